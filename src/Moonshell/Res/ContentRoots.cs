using Moonshell.Engine.Core;

namespace Moonshell.Res;

/// <summary>
/// Where content lives on this machine. The App fills it from its arguments (<c>--content</c>, <c>--data</c>)
/// before the first path is asked for; tests point it at temporary folders.
/// </summary>
public sealed class ContentRoots
{
    /// <summary>Installed, read-only content: the folder holding the packaged-content sub-folder.</summary>
    public string ContentFolder { get; init; } = Application.ContentPath;

    /// <summary>The writable per-user folder: downloaded content, preferences, decoded sound banks.</summary>
    public string DataFolder { get; init; } = Application.PersistentDataPath;

    /// <summary>
    /// The application's data path. Its parent folder is the root that project-relative paths
    /// ("Assets/...") are resolved against; by default the folder of the executable.
    /// </summary>
    public string ApplicationDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// The roots named by <c>--content DIR</c> and <c>--data DIR</c> (or <c>--content=DIR</c>) among the
    /// program's arguments, the defaults for those not given; other arguments are left to their owners.
    /// </summary>
    public static ContentRoots FromArguments(IReadOnlyList<string> args)
    {
        string? content = null, data = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (Option(args, ref i, "--content") is { } c)
                content = c;
            else if (Option(args, ref i, "--data") is { } d)
                data = d;
        }
        var roots = new ContentRoots();
        return new ContentRoots
        {
            ContentFolder = content is null ? roots.ContentFolder : Path.GetFullPath(content),
            DataFolder = data is null ? roots.DataFolder : Path.GetFullPath(data),
        };
    }

    private static string? Option(IReadOnlyList<string> args, ref int i, string name)
    {
        var arg = args[i];
        if (arg.StartsWith(name + "=", StringComparison.Ordinal))
            return arg[(name.Length + 1)..];
        if (arg != name)
            return null;
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{name} needs a folder.");
        return args[++i];
    }

    /// <summary>
    /// A <c>file://</c> address of a local folder or file, with forward slashes; the characters that would
    /// end the path part of an address ("%", "#", "?") are escaped.
    /// </summary>
    public static string ToFileUrl(string path)
    {
        var full = Path.GetFullPath(path).Replace('\\', '/').Replace("%", "%25").Replace("#", "%23").Replace("?", "%3F");
        if (!full.StartsWith('/'))
            full = "/" + full; // drive-letter paths: file:///C:/...
        return "file://" + full;
    }
}
