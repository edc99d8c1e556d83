namespace Moonshell.Res;

/// <summary>
/// Where content lives on this machine. The App fills it from its arguments (<c>--content</c>, <c>--data</c>)
/// before the first path is asked for; tests point it at temporary folders.
/// </summary>
public sealed class ContentRoots
{
    /// <summary>Installed, read-only content: the folder holding the packaged-content sub-folder.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The writable per-user folder: downloaded content, preferences, decoded sound banks.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>
    /// The application's data path. Its parent folder is the root that project-relative paths
    /// ("Assets/...") are resolved against; by default the folder of the executable.
    /// </summary>
    public string ApplicationDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "moonshell-data");
        return Path.Combine(root, "Moonshell");
    }

    /// <summary>A <c>file://</c> address of a local folder or file, with forward slashes.</summary>
    public static string ToFileUrl(string path)
    {
        var full = Path.GetFullPath(path).Replace('\\', '/');
        if (!full.StartsWith('/'))
            full = "/" + full; // drive-letter paths: file:///C:/...
        return "file://" + full;
    }
}
