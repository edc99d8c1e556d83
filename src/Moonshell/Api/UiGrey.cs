using Moonshell.Engine.Rendering;
using Moonshell.Res;

namespace Moonshell.Api;

/// <summary>The grey UI material, authored in content and loaded by name; its shader reads the grey amount from <see cref="FactorProperty"/>.</summary>
public static class UiGrey
{
    public const string Package = "uishaders";
    public const string Asset = "uigreymat";
    public const string FactorProperty = "_GreyFactor";

    /// <summary>The material loaded at once from its package; null when the package or the asset is missing, or the asset is no material.</summary>
    public static Material? Load() => zxload.addsync(Package, Asset) as Material;
}
