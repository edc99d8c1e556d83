using Moonshell.Editor.Panels;
using Moonshell.Engine.Ui;
using Moonshell.Net.Files;

namespace Moonshell.Editor.Files;

/// <summary>
/// The file tree of the editor's left panel: the folders and files below one root folder, remembered between
/// runs in the preference "editLevelCfgPath". Double-clicking an edit file (".json") imports it as a level.
/// </summary>
public static class UIFileController
{
    public const string PreferenceKey = "editLevelCfgPath";

    /// <summary>Entries beyond this many are left out, so opening a huge folder cannot stall the editor.</summary>
    public const int MaxEntries = 5000;

    /// <summary>What a tree node stands for: a full path, and whether it is a file.</summary>
    public sealed record FileTreeData(string Path, bool IsFile);

    private static string? loadPath;

    /// <summary>Path of the node clicked last.</summary>
    public static string selectPath = "";

    private static string LoadPath => loadPath ??= filetool.Preferences.GetText(PreferenceKey) ?? "";

    /// <summary>The files directly in spath, without ".DS_Store" files; none when it cannot be read.</summary>
    public static List<string>? GetChildFile(string? spath) =>
        List(spath, static p => Directory.EnumerateFiles(p).Where(f => !f.EndsWith(".DS_Store", StringComparison.Ordinal)));

    /// <summary>The folders directly in spath; none when it cannot be read.</summary>
    public static List<string>? GetChildFloder(string? spath) => List(spath, Directory.EnumerateDirectories);

    /// <summary>Adds path's sub-folders (each filled in turn), then its files, below rootData.</summary>
    public static void SetChildUITreData(TreeViewNode rootData, string path)
    {
        int budget = MaxEntries;
        Fill(rootData, path, ref budget);
    }

    private static void Fill(TreeViewNode rootData, string path, ref int budget)
    {
        foreach (string folder in Sorted(GetChildFloder(path)))
        {
            if (budget-- <= 0)
                return;
            TreeViewNode child = rootData.AddChild(new TreeViewNode(Path.GetFileName(folder), new FileTreeData(folder, false)));
            Fill(child, folder, ref budget);
        }
        foreach (string file in Sorted(GetChildFile(path)))
        {
            if (budget-- <= 0)
                return;
            rootData.AddChild(new TreeViewNode(Path.GetFileName(file), new FileTreeData(file, true)));
        }
    }

    private static List<string>? List(string? spath, Func<string, IEnumerable<string>> list)
    {
        if (string.IsNullOrEmpty(spath) || !Directory.Exists(spath))
            return null;
        try
        {
            return [.. list(spath)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder the user may not read shows empty rather than ending the tree.
            return null;
        }
    }

    /// <summary>
    /// Shows the tree of path (the remembered folder when empty) and remembers it; a folder that does not exist
    /// hides the tree and keeps the remembered one.
    /// </summary>
    public static void CreateFileTree(TreeView? uiTree, string? path)
    {
        if (uiTree is null)
            return;
        if (string.IsNullOrEmpty(path))
            path = LoadPath;
        // The editor's own tree, not a script: the user's folder is read as it is.
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
        {
            uiTree.Node.SetActive(false);
            return;
        }
        if (path.Length > 1 && path.EndsWith('/'))
            path = path[..^1];
        uiTree.Node.SetActive(true);
        var root = new TreeViewNode(Path.GetFileName(path) is { Length: > 0 } name ? name : path, new FileTreeData(path, false)) { expanded = true };
        SetChildUITreData(root, path);
        uiTree.onClick.RemoveAllListeners();
        uiTree.onDoubleClick.RemoveAllListeners();
        uiTree.onClick.AddListener(node => selectPath = (node.data as FileTreeData)?.Path ?? "");
        uiTree.onDoubleClick.AddListener(DoubleOnclick);
        uiTree.SetRoot(root);
        loadPath = path;
        filetool.Preferences.SetText(PreferenceKey, path);
    }

    public static void RecreateFileTree(TreeView? uiTree, string? path) => CreateFileTree(uiTree, path);

    /// <summary>An edit file imports as a new level; anything else does nothing.</summary>
    public static void DoubleOnclick(TreeViewNode node)
    {
        if (node.data is FileTreeData { IsFile: true } data && data.Path.EndsWith(".json", StringComparison.Ordinal))
            UIController.ImportLevelData(data.Path);
    }

    /// <summary>Forgets the remembered folder so the next tree reads the preference again.</summary>
    internal static void Reset()
    {
        loadPath = null;
        selectPath = "";
    }

    // Listing order differs between file systems; names sorted read the same everywhere.
    private static IEnumerable<string> Sorted(List<string>? paths) =>
        (paths ?? []).OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);
}
