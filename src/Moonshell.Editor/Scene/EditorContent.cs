using Moonshell.Engine.Content;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The editor's own content folder (content/editor beside the program): the node templates of its world and
/// its UI, the scene files that put them together, their materials and the sample levels.
/// </summary>
public static class EditorContent
{
    /// <summary>The folder; references without a package inside its templates mean its own files.</summary>
    public static AssetFolder Folder { get; } = new(Path.Combine(AppContext.BaseDirectory, "content", "editor"));
}
