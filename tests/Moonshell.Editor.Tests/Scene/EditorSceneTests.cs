/*
 * Checks the editor scene as a user meets it: mouse and key input goes in through the _editor
 * driver, and the results are read from the model, the node tree, the camera and the saved files.
 * xUnit makes a new instance for each test, so the base class gives each one its own folder and
 * editor, here started without a level. Tests that need a board call CreateLevel first and then
 * click cells by index. Selection reads the model's list while FramedCells reads the frames on the
 * board, so the two can be checked apart.
 */
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>The editor scene driven with mouse and keys on the headless host: levels, selection, panel edits, saving.</summary>
public sealed class EditorSceneTests() : EditorTest(withLevel: false)
{
    // Screen points of the controls, from the layout (1280 × 720, top-left origin).
    private static readonly Vector2 NewLevel = new(134, 700);
    /// <summary>
    /// The points are fixed numbers, so a control that moves in the layout needs its point changed
    /// here, or the click lands on something else.
    /// </summary>
    private static readonly Vector2 LevelWindowClose = new(826, 496);
    private static readonly Vector2 FileButton = new(265, 20);
    private static readonly Vector2 SaveEditFile = new(320, 137);
    private static readonly Vector2 SaveGameFile = new(320, 173);
    private static readonly Vector2 ChooserOk = new(818, 582);
    private static readonly Vector2 CellTypeDrop = new(1133, 237);
    private const float DropRow = 26, DropTop = 250 + 4;

    /// <summary>
    /// Gives the middle of a row in the open drop-down list: index 0 is at y = 254 + 13 = 267,
    /// index 1 at 254 + 26 + 13 = 293. It holds only while the list is open and not scrolled.
    /// </summary>
    private static Vector2 DropItem(int index) => new(CellTypeDrop.X, DropTop + DropRow * index + DropRow / 2);

    private void CreateLevel()
    {
        // The button makes the level by itself; the level window is then closed without
        // confirming, and the level stays with its default values.
        _editor.Click(NewLevel);
        _editor.Click(LevelWindowClose);
    }

    /// <summary>
    /// Keeps the order of the model's list, so the asserts check the order of selection as well as
    /// its members.
    /// </summary>
    private List<int> Selection() => _editor.Editor.nowCell.Select(c => c.Idx).ToList();

    [Fact]
    public void The_scene_has_the_named_world_and_ui_nodes()
    {
        string[] world = ["cell", "map", "rootcamera/mapcamera", "rootselect/select", "monpoint", "note", "obs", "background/Plane", "path"];
        string[] ui = ["up/btns/btn_file", "down/slider", "down/levelitem", "left/UITree", "mid/leveledit", "mid/filewnd", "mid/errorwnd", "right/sv/v/c/celltype/drop"];
        foreach (string path in world)
            Assert.NotNull(UIController.GetChild(_editor.Editor.rootworld, path));
        foreach (string path in ui)
            Assert.NotNull(UIController.GetChild(_editor.Editor.rootui, path));
        Assert.Equal(new Vector3(1.2f), _editor.Editor.rootselect!.Transform.LocalScale);
        Assert.Null(_editor.Editor.nowLevel);
    }

    [Fact]
    public void A_new_level_gets_a_board_of_tiles_that_ray_casts_hit()
    {
        CreateLevel();
        // IsType fails on null too, so this also proves that a level became the current one.
        LevelData level = Assert.IsType<LevelData>(_editor.Editor.nowLevel);
        Assert.Equal((10, 10), (level.width, level.hight));
        // One tile stands for each cell: 10 × 10 = 100.
        Assert.Equal(100, level.map.Transform.ChildCount);
        Assert.False(UIController.GetChild(_editor.Editor.rootui, "mid/leveledit")!.ActiveSelf);
        Assert.Single(_editor.Editor.allLevel);
    }

    [Fact]
    public void Click_Shift_and_Ctrl_select_pan_and_zoom_as_a_designer_expects()
    {
        CreateLevel();
        // An index packs the two cell coordinates as first × 10000 + second, so 30002 is the cell
        // (3, 2).
        const int a = 20001, b = 10001, c = 30002;

        _editor.Click(_editor.CellOnScreen(a));
        Assert.Equal([a], Selection());
        _editor.Click(_editor.CellOnScreen(b));
        Assert.Equal([b], Selection());

        // Shift going down empties the selection; clicks while it is held add cells, a second click removes one.
        _editor.Hold(KeyCode.LeftShift);
        Assert.Empty(Selection());
        _editor.Click(_editor.CellOnScreen(a));
        _editor.Click(_editor.CellOnScreen(c));
        _editor.Click(_editor.CellOnScreen(b));
        // The order is that of the clicks, not of the indexes; taking c out below must leave a and
        // b in their places.
        Assert.Equal([a, c, b], Selection());
        _editor.Click(_editor.CellOnScreen(c));
        Assert.Equal([a, b], Selection());
        _editor.Release(KeyCode.LeftShift);
        // Only active frames count, because a frame no longer needed is hidden and kept as a child
        // for reuse.
        Assert.Equal(2, _editor.Editor.rootselect!.Transform.Children.Count(t => t.Node.ActiveSelf));

        // Ctrl drags the camera and its wheel zooms; neither touches the selection.
        Camera camera = _editor.Editor.battleCamera!;
        Vector3 before = camera.Transform.LocalPosition;
        _editor.Hold(KeyCode.LeftControl);
        _editor.Drag(new Vector2(600, 300), new Vector2(700, 300));
        // World units per screen pixel for a camera 60 units away with a 5° field of view. Half
        // the angle is 5π/360 radians, so the view is 120 × tan(2.5°) ≈ 5.24 units high; over 720
        // pixels that is about 0.0073 a pixel. The drag of 100 pixels to the right must therefore
        // move the camera about 0.73 units to the left, as if the board were pulled along.
        float perPixel = 60 * 2 * MathF.Tan(5 * MathF.PI / 360) / EditorDriver.Height;
        Assert.Equal(before.X - 100 * perPixel, camera.Transform.LocalPosition.X, 3);
        _editor.Scroll(-1);
        // One wheel step back widens the field of view from 5 to 5.2 degrees.
        Assert.Equal(5.2f, camera.FieldOfView, 4);
        _editor.Release(KeyCode.LeftControl);
        Assert.Equal([a, b], Selection());

        // This click puts the camera back, undoing both the drag and the zoom: the position is the
        // one read before Ctrl went down and the angle is 5 again.
        _editor.Click(new Vector2(48, 700));
        Assert.Equal(before, camera.Transform.Position - Vector3.Zero);
        Assert.Equal(5f, camera.FieldOfView, 4);
    }

    [Fact]
    public void Changing_the_type_in_the_panel_changes_every_selected_cell_and_both_saved_files_match_the_model()
    {
        CreateLevel();
        const int a = 20001, b = 10001, c = 30002;
        // This click selects a without Shift, and pressing Shift afterwards empties the selection.
        // Only b and c are therefore selected when the type changes, and a is the cell that must
        // stay as it was.
        _editor.Click(_editor.CellOnScreen(a));
        _editor.Hold(KeyCode.LeftShift);
        _editor.Click(_editor.CellOnScreen(b));
        _editor.Click(_editor.CellOnScreen(c));
        _editor.Release(KeyCode.LeftShift);

        // The first click opens the list, and only then is there a row for DropItem to hit.
        _editor.Click(CellTypeDrop);
        _editor.Click(DropItem((int)CellType.Obstacle));

        LevelData level = _editor.Editor.nowLevel!;
        // The cells come in the order they were first clicked: a, b, c. The untouched a is still
        // None.
        Assert.Equal([CellType.None, CellType.Obstacle, CellType.Obstacle], level.allCell.Select(cell => cell.Type));
        Node tile = level.GetCellProp(b).node!;
        // The colour shows that the change reached the tile on the board and not just the model; a
        // keeps the first colour.
        Assert.Equal(EditStart.typecolor[1], tile.GetComponentInChildren<MeshRenderer>(true)!.Material!.Color);
        Assert.Equal(EditStart.typecolor[0], level.GetCellProp(a).node!.GetComponentInChildren<MeshRenderer>(true)!.Material!.Color);
        Assert.True(UIController.GetChild(tile, "obs")!.ActiveSelf);

        _editor.Click(FileButton);
        _editor.Click(SaveEditFile);
        Assert.NotNull(FileChooserWindow.Current);
        // The chooser starts in the test's own folder, so accepting it with OK writes both files
        // there.
        Assert.Equal(_folder.Path, FileChooserWindow.Current!.Folder);
        _editor.Click(ChooserOk);
        Assert.Null(FileChooserWindow.Current);
        _editor.Click(FileButton);
        _editor.Click(SaveGameFile);
        _editor.Click(ChooserOk);

        var expected = new LevelData(10, 10, null);
        // The returned cells are dropped: the calls are made so that the expected model holds the
        // same three cells in the same order as the clicked one, since the saved texts are
        // compared whole.
        foreach (int idx in new[] { a, b, c })
            expected.GetCellProp(idx);
        expected.GetCellProp(b).Type = CellType.Obstacle;
        expected.GetCellProp(c).Type = CellType.Obstacle;
        Assert.Equal(SaveTool.GetEditLevelText(expected), File.ReadAllText(_folder.File("edit_新建关卡.json")));
        Assert.Equal(SaveTool.GetLevelText(expected), File.ReadAllText(_folder.File("map_0.txt")));
        Assert.StartsWith("已保存 ", UIController.Status);
    }

    [Fact]
    public void The_level_list_switches_between_open_levels_showing_only_the_current_map()
    {
        CreateLevel();
        LevelData first = _editor.Editor.nowLevel!;
        _editor.Click(_editor.CellOnScreen(20001));
        CreateLevel();
        LevelData second = _editor.Editor.nowLevel!;
        Assert.NotSame(first, second);
        // Making the second level hides the first map and empties the selection, whose cells
        // belonged to the first level.
        Assert.False(first.map.ActiveSelf);
        Assert.Empty(_editor.Editor.nowCell);

        List<Node> items = UIController.GetChildren(_editor.Editor.rootui, "down/sv/v/c");
        Assert.Equal(2, items.Count);
        // The list keeps the order of creation, so the first item brings back the first level, the
        // same object and not a reloaded copy.
        _editor.Click(EditorDriver.CentreOf(items[0]));
        Assert.Same(first, _editor.Editor.nowLevel);
        Assert.True(first.map.ActiveSelf);
        Assert.False(second.map.ActiveSelf);
        Assert.True(UIController.GetChild(items[0], "select")!.ActiveSelf);
        Assert.False(UIController.GetChild(items[1], "select")!.ActiveSelf);
    }

    /// <summary>Where the shown selection frames stand, as cell indexes, in the order they were put down.</summary>
    private List<int> FramedCells() =>
        [.. _editor.Editor.rootselect!.Transform.Children.Where(t => t.Node.ActiveSelf)
            .Select(t => CellTools.GetCellIdx(t.Position.X + 0.1f, t.Position.Z + 0.1f))];

    /// <summary>
    /// Follows the frames instead of the model's list, because frames are moved and reused as the
    /// selection changes and could fall out of step with it.
    /// </summary>
    [Fact]
    public void A_frame_stands_on_every_selected_cell_through_adding_taking_out_clearing_and_switching_levels()
    {
        CreateLevel();
        const int a = 20001, b = 10001, c = 30002, d = 40003, e = 50004;
        _editor.Hold(KeyCode.LeftShift);
        foreach (int idx in new[] { a, b, c, d })
            _editor.Click(_editor.CellOnScreen(idx));
        // FramedCells turns a frame's position back into an index. The 0.1 added to x and z moves
        // the point off the cell's corner, so a tiny rounding error cannot put it in the
        // neighbouring cell.
        Assert.Equal([a, b, c, d], FramedCells());

        // Taking one out of the middle moves the frames after it; adding again reuses the hidden one.
        _editor.Click(_editor.CellOnScreen(b));
        Assert.Equal([a, c, d], FramedCells());
        _editor.Click(_editor.CellOnScreen(b));
        Assert.Equal([a, c, d, b], FramedCells());
        _editor.Release(KeyCode.LeftShift);

        // A click without Shift on a selected cell takes it out; on another it selects that alone.
        _editor.Click(_editor.CellOnScreen(c));
        // The other cells stay selected here, unlike the next click, which hits the unselected e
        // and leaves e alone.
        Assert.Equal([a, d, b], FramedCells());
        _editor.Click(_editor.CellOnScreen(e));
        Assert.Equal([e], FramedCells());
        _editor.Hold(KeyCode.LeftShift);
        // Pressing Shift clears the frame on e before any cell is clicked.
        Assert.Empty(FramedCells());
        _editor.Click(_editor.CellOnScreen(d));
        _editor.Click(_editor.CellOnScreen(a));
        _editor.Release(KeyCode.LeftShift);
        Assert.Equal([d, a], FramedCells());

        CreateLevel();
        // The frames hang under one root that outlives a switch of level, so those of the old
        // level must be hidden when the new one opens.
        Assert.Empty(FramedCells());
        _editor.Click(_editor.CellOnScreen(b));
        Assert.Equal([b], FramedCells());
    }
}
