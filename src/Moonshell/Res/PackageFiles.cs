using Moonshell.Net;

namespace Moonshell.Res;

/// <summary>
/// Where a package's stored file is: the downloaded copy when its file exists, otherwise the installed one.
/// Only the downloaded copy is tested, so an installed file that is missing fails when it is opened.
/// </summary>
public static class PackageFiles
{
    /// <summary>The stored file name of a package named <paramref name="packageName"/> ("ui_main.dat").</summary>
    public static string StoredName(string packageName) => filetool.getfilenamemd5(packageName);

    private static bool IsDownloaded(string storedName) => filetool.exists(pathtool.combine([pathtool.loadabrespath, storedName]));

    /// <summary>The file path the package opens from.</summary>
    public static string FilePath(string packageName)
    {
        var stored = StoredName(packageName);
        return pathtool.combine([IsDownloaded(stored) ? pathtool.loadabrespath : pathtool.loadabpackpath, stored]);
    }

    /// <summary>The address a web request fetches the package from.</summary>
    public static string Url(string packageName)
    {
        var stored = StoredName(packageName);
        return pathtool.combine([IsDownloaded(stored) ? pathtool.reqabrespath : pathtool.reqabpackpath, stored]);
    }
}
