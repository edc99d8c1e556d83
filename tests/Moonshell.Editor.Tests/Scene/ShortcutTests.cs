/*
 * Drives the editor by keyboard and checks the outcome in the model, the scene and the files on
 * disk. Each test creates its own driver, because one of them starts the roguelike scene instead
 * of the default one. Press sends a key through the host's input and steps frames so that the
 * editor reacts before the next assertion.
 */
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>The keyboard shortcuts, the hints that name them, and the roguelike variant of the scene.</summary>
public sealed class ShortcutTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private EditorDriver? _editor;

    /// <summary>
    /// The editor goes first because it works on the folder that is deleted after it. It is null if
    /// a test failed before creating it.
    /// </summary>
    public void Dispose()
    {
        _editor?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Ctrl stays down over the step that handles the key, since releasing it earlier would turn
    /// Ctrl+S into a plain S. The last step lets the release take effect.
    /// </summary>
    private void Press(KeyCode key, bool ctrl = false)
    {
        if (ctrl)
            _editor!.Host.Input.KeyDown(KeyCode.LeftControl);
        _editor!.Host.Input.KeyTap(key);
        _editor.Host.Step();
        if (ctrl)
            _editor.Host.Input.KeyUp(KeyCode.LeftControl);
        _editor.Host.Step();
    }

    [Fact]
    public void Shortcuts_make_a_level_draw_paths_reset_the_camera_and_save_both_files()
    {
        _editor = new EditorDriver(_folder.Path);
        Press(KeyCode.N, ctrl: true);
        Assert.Single(_editor.Editor.allLevel);
        // The level window is closed before the board is clicked.
        _editor.ClickUi("mid/leveledit/wnd/btn_close");

        Press(KeyCode.P);
        Assert.True(_editor.Editor.pathEdit);
        _editor.Click(_editor.CellOnScreen(10001));
        Press(KeyCode.P);
        Assert.False(_editor.Editor.pathEdit);
        Assert.Equal([10001], _editor.Editor.nowLevel!.paths[0].points);

        // Moves the camera off its default place so that the reset has something to undo.
        _editor.Editor.battleCamera!.Transform.LocalPosition = new Vector3(9, 60, 9);
        Press(KeyCode.Home);
        Assert.Equal(new Vector3(3, 60, 2), _editor.Editor.battleCamera.Transform.Position);

        Press(KeyCode.S, ctrl: true);
        // Ctrl+S only opens the chooser; Return accepts it, and one save then writes both the edit
        // file and the map file.
        Assert.NotNull(FileChooserWindow.Current);
        Press(KeyCode.Return);
        Assert.Null(FileChooserWindow.Current);
        Assert.True(File.Exists(_folder.File("edit_新建关卡.json")));
        Assert.True(File.Exists(_folder.File("map_0.txt")));
        Assert.Equal("新建关卡", UIController.GetChild(_editor.Editor.rootui, "up/title")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Pointing_at_a_tool_names_what_it_does_and_its_shortcut()
    {
        _editor = new EditorDriver(_folder.Path);
        _editor.MoveTo(EditorDriver.CentreOf(UIController.GetChild(_editor.Editor.rootui, "down/btn_reset")!));
        string tip = UIController.GetChild(_editor.Editor.rootui, "up/tip")!.GetComponent<Text>()!.text;
        Assert.StartsWith("Home", tip);
        // A point over the board, away from the tools, empties the hint again.
        _editor.MoveTo(new Vector2(640, 360));
        Assert.Equal("", UIController.GetChild(_editor.Editor.rootui, "up/tip")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_roguelike_map_scene_runs_the_same_editor_on_its_own_roots()
    {
        _editor = new EditorDriver(_folder.Path, EditorScene.RogueName);
        Assert.IsType<RougeEditStart>(_editor.Editor);
        Assert.Equal("roguelikeuimapworld", _editor.Editor.rootworld!.Name);
        Assert.Equal("roguelikeui", _editor.Editor.rootui!.Name);
        _editor.CreateLevel();
        _editor.Click(_editor.CellOnScreen(20001));
        Assert.Equal([20001], _editor.Editor.nowCell.Select(c => c.Idx));
    }
}
