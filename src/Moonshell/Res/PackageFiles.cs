using Moonshell.Engine.Content;
using Moonshell.Net.Files;

namespace Moonshell.Res;

/// <summary>
/// Where a package's stored file is: the downloaded copy when its file exists, otherwise the installed one.
/// Only the downloaded copy is tested, so an installed file that is missing fails when it is opened.
/// Names come from manifests and scripts; one holding a path separator has no file, so it cannot reach
/// outside the content folders.
/// </summary>
public static class PackageFiles
{
    /// <summary>The stored file name of a package named <paramref name="packageName"/> ("ui_main.dat").</summary>
    public static string StoredName(string packageName) => filetool.getfilenamemd5(packageName);

    /// <summary>Whether the name can be stored as a file inside a content folder.</summary>
    public static bool IsPlainName(string? packageName) =>
        !string.IsNullOrEmpty(packageName) && packageName.IndexOfAny(['/', '\\', ':']) < 0;

    private static bool IsDownloaded(string storedName) => File.Exists(pathtool.combine([pathtool.loadabrespath, storedName]));

    /// <summary>The file path the package opens from; null for a name that is no plain file name.</summary>
    public static string? FilePath(string packageName)
    {
        if (!IsPlainName(packageName)) return null;
        var stored = StoredName(packageName);
        return pathtool.combine([IsDownloaded(stored) ? pathtool.loadabrespath : pathtool.loadabpackpath, stored]);
    }

    /// <summary>The address a web request fetches the package from; null for a name that is no plain file name.</summary>
    public static string? Url(string packageName)
    {
        if (!IsPlainName(packageName)) return null;
        var stored = StoredName(packageName);
        return pathtool.combine([IsDownloaded(stored) ? pathtool.reqabrespath : pathtool.reqabpackpath, stored]);
    }

    /// <summary>
    /// The package <paramref name="open"/> gives, or null when it is refused. Nothing is logged here: callers
    /// report a failure through the logger's switches, once.
    /// </summary>
    public static Package? OpenOrNull(Func<Package> open)
    {
        try
        {
            return open();
        }
        catch (ContentFormatException)
        {
            return null;
        }
    }
}
