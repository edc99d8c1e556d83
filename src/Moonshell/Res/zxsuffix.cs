using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Adds and removes the package suffix ".dat".</summary>
[ScriptClass]
public static class zxsuffix
{
    [ScriptHidden]
    public const string PackageSuffix = ".dat";

    /// <summary>The name with ".dat" added when it does not end with it already; an empty name or nil stays as it is.</summary>
    public static string? addassetbundle(string? filePath) =>
        string.IsNullOrEmpty(filePath) || filePath.EndsWith(PackageSuffix, StringComparison.Ordinal)
            ? filePath
            : filePath + PackageSuffix;

    /// <summary>The name without its trailing ".dat"; other names stay as they are.</summary>
    public static string? delassetbundle(string? filePath) =>
        filePath is not null && filePath.EndsWith(PackageSuffix, StringComparison.Ordinal)
            ? filePath[..^PackageSuffix.Length]
            : filePath;
}
