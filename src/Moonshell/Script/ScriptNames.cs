using System.Globalization;
using Moonshell.Core;
using Moonshell.Res;

namespace Moonshell.Script;

/// <summary>
/// Where a script module lives: "ui.main.view" is the asset "Assets/allzclua/ui/main/view.bytes" of
/// the package "allzclua_ui.dat"; a name ending in ".txt" names a ".txt" asset instead.
/// </summary>
public static class ScriptNames
{
    public const string PackagePattern = "{0}_{1}";
    public const string AssetPattern = "Assets/{0}/{1}{2}";
    public const string BytesExtension = ".bytes";
    public const string TextExtension = ".txt";

    /// <summary>The module's path, asset name and package name (null for a module at the top level, which no package holds).</summary>
    public static (string Path, string Asset, string? Package) ForModule(string module)
    {
        var isText = module.EndsWith(TextExtension, StringComparison.Ordinal);
        var path = module.Replace(TextExtension, "", StringComparison.Ordinal).Replace('.', '/');
        var asset = string.Format(CultureInfo.InvariantCulture, AssetPattern, zxconfig.luafolder, path, isText ? TextExtension : BytesExtension);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var package = slash < 0
            ? null
            : zxsuffix.addassetbundle(string.Format(CultureInfo.InvariantCulture, PackagePattern, zxconfig.luafolder, path[..slash]));
        return (path, asset, package);
    }
}
