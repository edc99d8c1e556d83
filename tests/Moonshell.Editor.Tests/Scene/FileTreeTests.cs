/*
 * Checks the file tree of the left panel, both as UIFileController builds it and as double-clicks
 * on its rows use it. The tests start their own EditorDriver after preparing the folder, because
 * the folder given at the start decides whether the tree shows. Preferences are replaced by a
 * store in memory for as long as a test lives, so the remembered folder neither comes from nor
 * reaches the real ones. The last test takes the sample levels of the repository through opening
 * and saving and compares the bytes.
 */
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Ui;
using Moonshell.Net.Files;
using Moonshell.Net.Preferences;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>The left panel's file tree: what it lists, what it remembers, and double-clicking a level to open it.</summary>
public sealed class FileTreeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Set before any editor starts, as the field is initialised before the test method runs;
    /// disposing it ends the override.
    /// </summary>
    private readonly IDisposable _preferences = filetool.OverridePreferences(new MemoryTextPreferences());

    public void Dispose()
    {
        _preferences.Dispose();
        _folder.Dispose();
    }

    private static List<string> Names(TreeViewNode node) => [.. node.children.Select(c => c.text)];

    [Fact]
    public void Without_a_remembered_folder_the_tree_is_hidden()
    {
        using var editor = new EditorDriver("");
        Assert.False(editor.Editor.uiTree!.Node.ActiveSelf);
    }

    [Fact]
    public void Folders_come_first_with_their_content_and_the_root_is_remembered_without_its_slash()
    {
        // sub2 is made before sub1 so that the order asserted below must come from sorting and not
        // from creation.
        Directory.CreateDirectory(_folder.File("sub2"));
        Directory.CreateDirectory(_folder.File("sub1"));
        File.WriteAllText(_folder.File("sub1/b.json"), "{}");
        File.WriteAllText(_folder.File("a.json"), "{}");
        File.WriteAllText(_folder.File("notes.txt"), "");
        File.WriteAllText(_folder.File(".DS_Store"), "");
        using var editor = new EditorDriver("");

        UIFileController.CreateFileTree(editor.Editor.uiTree, _folder.Path + "/");

        TreeViewNode root = editor.Editor.uiTree!.root!;
        // The tree has no filter by extension, so notes.txt is listed, but .DS_Store is left out.
        Assert.Equal(["sub1", "sub2", "a.json", "notes.txt"], Names(root));
        Assert.Equal(["b.json"], Names(root.children[0]));
        // The path was passed with a slash at its end and is stored without it.
        Assert.Equal(_folder.Path, filetool.Preferences.GetText(UIFileController.PreferenceKey));

        // A folder that does not exist hides the tree and keeps the remembered one.
        UIFileController.CreateFileTree(editor.Editor.uiTree, _folder.File("missing"));
        Assert.False(editor.Editor.uiTree.Node.ActiveSelf);
        Assert.Equal(_folder.Path, filetool.Preferences.GetText(UIFileController.PreferenceKey));
    }

    [Fact]
    public void The_level_folder_opens_as_the_tree_and_a_double_click_on_an_edit_file_opens_the_level()
    {
        SaveTool.WriteEditCfg(LevelFixtures.Rich(), _folder.Path);
        File.WriteAllText(_folder.File("readme.txt"), "");
        using var editor = new EditorDriver(_folder.Path);
        // This editor was started with a folder, so the tree is shown without a call to
        // CreateFileTree.
        Assert.True(editor.Editor.uiTree!.Node.ActiveSelf);

        // Rows of 22 below the tree's top at 80: the root, then edit_第一关.json, then readme.txt.
        editor.Click(100, 80 + 22 * 2 + 11);
        editor.Click(100, 80 + 22 * 2 + 11);
        // The text file is tried first, while no level is open, so null proves that its double
        // click opened nothing. Its row 2 has its middle at y = 80 + 44 + 11 = 135.
        Assert.Null(editor.Editor.nowLevel);

        // Row 1 has its middle at y = 80 + 22 + 11 = 113; two clicks on the same point count as a
        // double click.
        editor.Click(100, 80 + 22 + 11);
        editor.Click(100, 80 + 22 + 11);
        LevelData level = Assert.IsType<LevelData>(editor.Editor.nowLevel);
        Assert.Equal("第一关", level.Name);
        Assert.Equal(20, level.map.Transform.ChildCount);
        // Comparing the saved texts covers all that the edit file holds, without naming the fields
        // one by one.
        Assert.Equal(SaveTool.GetEditLevelText(LevelFixtures.Rich()), SaveTool.GetEditLevelText(level));
    }

    public static TheoryData<string> SampleLevels()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever the culture of the machine.
        foreach (string file in Directory.EnumerateFiles(SampleFolder(), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(SampleLevels))]
    public void Each_sample_level_opens_and_saves_again_byte_for_byte(string name)
    {
        using var editor = new EditorDriver(SampleFolder());
        string path = Path.Combine(SampleFolder(), name);
        // Opens the file directly, without the tree, and then lets one frame pass before the level
        // is read.
        Panels.UIController.ImportLevelData(path);
        editor.Host.Step();
        LevelData level = editor.Editor.nowLevel!;
        Assert.Equal(level.width * level.hight, level.map.Transform.ChildCount);

        SaveTool.WriteEditCfg(level, _folder.Path);
        // WriteEditCfg picks the file name from the level, so a sample must be named as its level
        // would be saved. Bytes are compared, so encoding and line endings count as well.
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(_folder.File(name)));
    }

    private static string SampleFolder() => RepositoryContent.Folder("editor/levels");
}
