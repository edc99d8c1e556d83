/*
 * Checks the path tool from pointer input through to the level model, the scene nodes and the
 * saved file. The level, driver and temporary folder come from the EditorTest base; a path is
 * drawn by clicking one button to start, clicking cells, and clicking the same button to finish.
 * Results are then read from Level.paths, from each path's node and from the path window's
 * toggles. The positions below are fixed, so a layout change in the scene must be followed here.
 */
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Paths;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Drawing paths on the board with the path tool, picking them and relating them to waves.</summary>
public sealed class PathToolTests() : EditorTest()
{
    private static readonly Vector2 PathWindowButton = new(810, 20);
    private static readonly Vector2 AddPathButton = new(896, 20);
    private static readonly Vector2 SelectAllButton = new(405, 423);
    private static readonly Vector2 DeleteButton = new(405, 455);
    private static readonly Vector2 WaveField = new(415, 513);


    /// <summary>
    /// Reads the window rather than the model: it keeps the toggles that are on and returns the
    /// text of their "id" child, in child order.
    /// </summary>
    private List<string> ShownItems() =>
        [.. UIController.GetChildren(PathController.rootToggle, "").Where(i => i.GetComponent<Engine.Ui.Toggle>()!.isOn)
            .Select(i => i.Transform.Find("id")!.Node.GetComponent<Engine.Ui.Text>()!.text)];

    /// <summary>
    /// The button toggles editing, so the second click has to come before any other board action. A
    /// new path is appended, which is why the last entry is the one just drawn.
    /// </summary>
    private PathData DrawPath(params int[] cells)
    {
        _editor.Click(AddPathButton);
        foreach (int cell in cells)
            _editor.Click(_editor.CellOnScreen(cell));
        _editor.Click(AddPathButton);
        return Level.paths[^1];
    }

    [Fact]
    public void Clicks_add_points_and_lines_a_repeat_is_ignored_and_a_right_click_takes_the_last_back()
    {
        _editor.Click(AddPathButton);
        Assert.True(_editor.Editor.pathEdit);
        Assert.Equal("完成编辑", UIController.GetChild(PathController.btn_addpath, "Text")!.GetComponent<Engine.Ui.Text>()!.text);
        PathData path = Assert.Single(Level.paths);
        Assert.Equal(1, path.id);

        // The last 10002 repeats a point that is not the latest one, so comparing with the
        // previous point alone would not pass.
        foreach (int cell in new[] { 10001, 10002, 20002, 10002 })
            _editor.Click(_editor.CellOnScreen(cell));
        Assert.Equal([10001, 10002, 20002], path.points);
        // Three points and the two lines joining them make 5 children.
        Assert.Equal(5, path.node.Transform.ChildCount);
        // Clicks while editing do not select cells.
        Assert.Empty(_editor.Editor.nowCell);

        _editor.RightClick(_editor.CellOnScreen(20002));
        Assert.Equal([10001, 10002], path.points);
        // Taking a point back removes its line too: two points and one line leave 3.
        Assert.Equal(3, path.node.Transform.ChildCount);
        // With two points left, child 1 is the line. The cells are neighbours, so its length
        // equals one cell side.
        Node lineToLast = path.node.Transform.GetChild(1).Node;
        Assert.Equal(CellTools.side, lineToLast.Transform.LocalScale.Z, 4);

        _editor.Click(AddPathButton);
        Assert.False(_editor.Editor.pathEdit);
        // The same click that added a point during editing selects the cell once editing is off.
        _editor.Click(_editor.CellOnScreen(20002));
        Assert.Equal([20002], _editor.Editor.nowCell.Select(c => c.Idx));
    }

    [Fact]
    public void Q_and_a_click_on_a_point_pick_its_path_and_delete_removes_the_last_selected()
    {
        PathData first = DrawPath(10001, 20001);
        PathData second = DrawPath(10002, 20002);
        _editor.Click(PathWindowButton);
        Assert.Equal(["1", "2"], ShownItems());

        _editor.Hold(KeyCode.Q);
        _editor.Click(_editor.CellOnScreen(20001));
        _editor.Release(KeyCode.Q);
        Assert.Equal(["1"], ShownItems());
        Assert.True(first.node.ActiveSelf);
        Assert.False(second.node.ActiveSelf);
        Assert.Equal([first], PathController.selectPath);

        // Selecting all keeps the path picked earlier in front, so delete takes only the second
        // one, from both the level and the scene.
        _editor.Click(SelectAllButton);
        Assert.Equal(["1", "2"], ShownItems());
        Assert.Equal([first, second], PathController.selectPath);
        _editor.Click(DeleteButton);
        Assert.Equal([first], Level.paths);
        Assert.True(second.node.IsDestroyed);
    }

    [Fact]
    public void A_wave_number_shows_its_monster_count_and_selects_its_paths()
    {
        DrawPath(10001);
        DrawPath(10002);
        DrawPath(10003);
        CellProp cell = Level.GetCellProp(30003);
        cell.monsterPoints.Add(new MonsterPoint { waveidx = 3, pathid = 1, monsterProps = { new MonsterProp { num = 4 } } });
        cell.monsterPoints.Add(new MonsterPoint { waveidx = 3, pathid = 3, monsterProps = { new MonsterProp { num = 2 } } });
        // Wave 5 and path 2 are there to be left out: wave 3 counts 4 + 2 = 6 monsters and uses
        // paths 1 and 3.
        cell.monsterPoints.Add(new MonsterPoint { waveidx = 5, pathid = 2 });
        _editor.Click(PathWindowButton);

        _editor.Enter(WaveField, "3");

        Assert.Equal(["1", "3"], ShownItems());
        Assert.Equal("6", UIController.GetChild(PathController.pathwnd, "wnd/monstercount")!.GetComponent<Engine.Ui.Text>()!.text);
        Assert.Equal("3，", UIController.GetChild(PathController.pathwnd, "wnd/waves")!.GetComponent<Engine.Ui.Text>()!.text);
    }

    [Fact]
    public void Drawn_paths_are_saved_and_come_back_on_import()
    {
        DrawPath(10001, 10002, 20002);
        DrawPath(30003, 30004);
        SaveTool.WriteEditCfg(Level, _folder.Path);

        // Built without the editor, so equal text shows that drawing adds nothing beyond the
        // points. Its size has to match the level the base class opens.
        var expected = new LevelData(10, 10, null);
        foreach (int[] points in new[] { new[] { 10001, 10002, 20002 }, new[] { 30003, 30004 } })
        {
            var path = new PathData();
            points.ToList().ForEach(path.AddPoint);
            expected.AddPath(path);
        }
        string file = _folder.File("edit_新建关卡.json");
        Assert.Equal(SaveTool.GetEditLevelText(expected), File.ReadAllText(file));

        UIController.ImportLevelData(file);
        LevelData imported = Level;
        Assert.NotSame(expected, imported);
        Assert.Equal(2, imported.paths.Count);
        Assert.Equal(5, imported.paths[0].node.Transform.ChildCount);
        // Import adds a level beside the open one instead of replacing it.
        Assert.Equal(2, _editor.Editor.allLevel.Count);
    }
}
