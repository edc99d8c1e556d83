/*
 * Drives the file chooser that the editor draws in its own window and checks what it lists and
 * what it answers. Open fills the test's folder with known entries, clears _answer and shows a
 * chooser whose callback stores the chosen path there. The tests then act through keys, clicks or
 * the path field and look at _answer and FileChooserWindow.Current, which is null once the chooser
 * has closed. The last test turns the window off and takes its answers from a configured service
 * instead.
 */
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>The chooser drawn in the window: what it lists, its keys, its path field, and the answer without a window.</summary>
public sealed class FileChooserTests() : EditorTest(withLevel: false)
{
    /// <summary>
    /// Null means that no callback has run since the last Open; the callbacks write the chosen path
    /// here.
    /// </summary>
    private string? _answer;

    private FileChooserWindow Open(FileChooserMode mode, string extension = "json")
    {
        // May run twice in one test: creating a folder that exists does nothing, and the files are
        // written over with the same content.
        Directory.CreateDirectory(_folder.File("b-folder"));
        Directory.CreateDirectory(_folder.File("a-folder/inner"));
        File.WriteAllText(_folder.File("level.json"), "{}");
        File.WriteAllText(_folder.File("LEVEL2.JSON"), "{}");
        File.WriteAllText(_folder.File("notes.txt"), "");
        File.WriteAllText(_folder.File("a-folder/deep.json"), "{}");
        _answer = null;
        FileChooserWindow.Open(mode, extension, _folder.Path, chosen => _answer = chosen);
        _editor.Host.Step();
        return FileChooserWindow.Current!;
    }

    /// <summary>
    /// The key is only queued by KeyTap; the frame that follows lets the chooser act on it before
    /// the test looks at the result.
    /// </summary>
    private void Press(KeyCode key)
    {
        _editor.Host.Input.KeyTap(key);
        _editor.Host.Step();
    }

    private static List<string> Names(FileChooserWindow chooser) => [.. chooser.Entries.Select(e => Path.GetFileName(e.Path))];

    [Fact]
    public void Folders_come_first_then_the_files_that_pass_the_filter_in_either_case()
    {
        FileChooserWindow chooser = Open(FileChooserMode.File);
        // notes.txt fails the json filter, LEVEL2.JSON passes it despite its capitals, and
        // deep.json is missing because only the folder itself is listed, not its subfolders.
        Assert.Equal(["a-folder", "b-folder", "level.json", "LEVEL2.JSON"], Names(chooser));
        chooser.Close("");

        chooser = Open(FileChooserMode.Folder);
        Assert.Equal(["a-folder", "b-folder"], Names(chooser));
    }

    [Fact]
    public void Arrows_Enter_and_Backspace_walk_the_folders_and_Enter_on_a_file_takes_it()
    {
        FileChooserWindow chooser = Open(FileChooserMode.File);
        Press(KeyCode.DownArrow);
        // Nothing is selected at first, so the first Down lands on entry 0 instead of passing it.
        Assert.Equal(0, chooser.SelectedIndex);
        Press(KeyCode.Return);
        Assert.Equal(_folder.File("a-folder"), chooser.Folder);
        Assert.Equal(["inner", "deep.json"], Names(chooser));

        Press(KeyCode.Backspace);
        Assert.Equal(_folder.Path, chooser.Folder);

        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.DownArrow);
        // Going back up cleared the selection, so three Downs reach 0, 1 and 2; Up goes to 1 and
        // Down returns to 2, which is level.json after the two folders.
        Assert.Equal(2, chooser.SelectedIndex);
        Press(KeyCode.Return);
        Assert.Equal(_folder.File("level.json"), _answer);
        Assert.Null(FileChooserWindow.Current);
    }

    [Fact]
    public void A_double_click_on_a_file_takes_it_and_Escape_answers_nothing()
    {
        FileChooserWindow chooser = Open(FileChooserMode.File);
        // Row 3 is LEVEL2.JSON: two folders and level.json stand before it.
        Node row = chooser.Node.Transform.Find("wnd/list/content")!.GetChild(3).Node;
        _editor.Click(EditorDriver.CentreOf(row));
        // A single click does not answer; the second click on the same row makes it a double
        // click.
        Assert.Null(_answer);
        _editor.Click(EditorDriver.CentreOf(row));
        Assert.Equal(_folder.File("LEVEL2.JSON"), _answer);

        Open(FileChooserMode.Folder);
        Press(KeyCode.Escape);
        // Open had set _answer back to null, so this shows that Escape does call the callback and
        // does not just close the chooser.
        Assert.Equal("", _answer);
        Assert.Null(FileChooserWindow.Current);
    }

    [Fact]
    public void A_typed_path_is_taken_when_it_names_a_folder_and_refused_with_a_reason_when_it_does_not()
    {
        FileChooserWindow chooser = Open(FileChooserMode.Folder);
        Node field = chooser.Node.Transform.Find("wnd/path")!.Node;

        void TypePath(string text) => _editor.ReplaceText(field, text);

        TypePath(_folder.File("missing"));
        // A refused path leaves the chooser open with its message, so another can be typed into
        // the same field.
        Assert.NotNull(FileChooserWindow.Current);
        Assert.StartsWith("文件夹不存在", chooser.Node.Transform.Find("wnd/message")!.Node.GetComponent<Text>()!.text);

        TypePath(_folder.File("b-folder"));
        // The typed folder is taken as soon as it is entered, with no click on OK.
        Assert.Equal(_folder.File("b-folder"), _answer);
    }

    [Fact]
    public void Without_the_window_the_configured_answer_comes_at_once()
    {
        var configured = new HeadlessFileChooser { FolderAnswer = _folder.Path, FileAnswer = _folder.File("level.json") };
        // The override lasts until the end of the method, when the using puts the former services
        // back.
        using var services = Services.Override(fileChooser: configured);
        // The in-window choice comes back with the next world.
        EditorDialogs.InWindow = false;
        EditorDialogs.ChooseFolder(folder => _answer = folder);
        // No frame is stepped between the call and the assert, so the answer must come inside the
        // call itself.
        Assert.Equal(_folder.Path, _answer);
        EditorDialogs.ChooseFile("json", file => _answer = file);
        Assert.Equal(_folder.File("level.json"), _answer);
        Assert.Null(FileChooserWindow.Current);
    }
}
