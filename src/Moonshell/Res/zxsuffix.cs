#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Adds and removes the package suffix ".dat".</summary>
[ScriptClass]
public static class zxsuffix
{
    [ScriptHidden]
    public const string PackageSuffix = ".dat";

    public static string? addassetbundle(string? filePath) =>
        string.IsNullOrEmpty(filePath) || filePath.EndsWith(PackageSuffix, StringComparison.Ordinal)
            ? filePath
            : filePath + PackageSuffix;

    public static string? delassetbundle(string? filePath) =>
        filePath is not null && filePath.EndsWith(PackageSuffix, StringComparison.Ordinal)
            ? filePath[..^PackageSuffix.Length]
            : filePath;
}
