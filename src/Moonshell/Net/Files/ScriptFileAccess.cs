using Moonshell.Res;

namespace Moonshell.Net.Files;

/// <summary>
/// Where the file tools may act: inside the content and data roots, and in the folders and on the files
/// the user chose through a chooser in this run. The tools are the scripts' way to the disk and scripts are
/// outside input, so any other path is refused with an error that names it. Host code that needs other
/// places uses the file system directly.
/// </summary>
public static class ScriptFileAccess
{
    private static readonly object Gate = new();
    private static readonly List<string> ChosenFolders = [];
    private static readonly List<string> ChosenFiles = [];

    private static StringComparison Comparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Refuses <paramref name="path"/> unless the tools may act there; null and empty pass, the tools answer those themselves.</summary>
    /// <exception cref="FileAccessRefusedException">The path lies outside every place the tools may act in.</exception>
    public static void Check(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !IsAllowed(path))
            throw new FileAccessRefusedException(path);
    }

    /// <summary>As <see cref="Check"/> for the file behind a <c>file://</c> address; other addresses pass.</summary>
    public static void CheckAddress(string? url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile && !IsAllowed(uri.LocalPath))
            throw new FileAccessRefusedException(url!);
    }

    /// <summary>Whether the tools may act on <paramref name="path"/> (relative paths count from the working folder).</summary>
    public static bool IsAllowed(string path)
    {
        if (Full(path) is not { } full)
            return false;
        if (Inside(full, pathtool.Roots.ContentFolder) || Inside(full, pathtool.Roots.DataFolder))
            return true;
        lock (Gate)
            return ChosenFiles.Any(f => string.Equals(f, full, Comparison)) || ChosenFolders.Any(f => Inside(full, f));
    }

    /// <summary>Lets the tools act in a folder the user chose, and everything below it, for the rest of the run.</summary>
    public static void AllowFolder(string folder)
    {
        if (Full(folder) is { } full)
            lock (Gate) ChosenFolders.Add(full);
    }

    /// <summary>Lets the tools act on one file the user chose, for the rest of the run.</summary>
    public static void AllowFile(string file)
    {
        if (Full(file) is { } full)
            lock (Gate) ChosenFiles.Add(full);
    }

    // The checked form is the form the file system acts on: ".." and repeated separators are resolved first.
    private static string? Full(string path)
    {
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static bool Inside(string full, string root)
    {
        if (Full(root) is not { } top)
            return false;
        if (string.Equals(full, top, Comparison))
            return true;
        var prefix = Path.EndsInDirectorySeparator(top) ? top : top + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, Comparison);
    }
}
