using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Heroes;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Paths;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>
/// A whole session with mouse and keys: cells typed and bound, a spawn point with a monster kind, a path tied to
/// its wave, heroes under the room rule, a spawn point copied to another cell; both files saved and compared
/// with the same level built in code; then undone to the empty level and redone, byte for byte.
/// </summary>
public sealed class DesignerSessionTests() : EditorTest()
{
    private const string Panel = "right/sv/v/c/";

    private (string Edit, string Game) Files() => (SaveTool.GetEditLevelText(Level), SaveTool.GetLevelText(Level));

    private void ClickIn(Node root, string path) =>
        _editor.ClickInPanel(UIController.GetChild(root, path) ?? throw new ArgumentException(path));

    private void TypeIn(Node root, string path, string text)
    {
        ClickIn(root, path);
        _editor.Host.Input.Type(text);
        _editor.Host.Step();
        _editor.Host.Input.KeyTap(KeyCode.Return);
        _editor.Host.Step();
    }

    private void Ctrl(KeyCode key)
    {
        _editor.Host.Input.KeyDown(KeyCode.LeftControl);
        _editor.Host.Step();
        _editor.Host.Input.KeyTap(key);
        _editor.Host.Step();
        _editor.Host.Input.KeyUp(KeyCode.LeftControl);
        _editor.Host.Step();
    }

    private Vector2 Cell(int idx) => _editor.CellOnScreen(idx);

    [Fact]
    public void A_level_made_with_every_tool_saves_as_built_in_code_and_undoes_and_redoes_byte_for_byte()
    {
        (string Edit, string Game) empty = Files();
        Node ui = _editor.Editor.rootui!;

        // Two obstacles 100000 high, bound into one group.
        _editor.Click(Cell(20001));
        _editor.Hold(KeyCode.LeftShift);
        _editor.Click(Cell(20001));
        _editor.Click(Cell(30001));
        _editor.Release(KeyCode.LeftShift);
        _editor.ClickUi(Panel + "celltype/drop");
        _editor.Click(1133, 250 + 4 + 26 + 13);
        TypeIn(ui, Panel + "cellparam/obstacle/hight/input", "100000");
        _editor.ClickUi(Panel + "btn_bind");

        // A spawn point of wave 2 on path 1, with five monsters of kind 101.
        _editor.ClickUi(Panel + "addwave/btn_add");
        Node wave = UIController.waveItemActives[0];
        TypeIn(wave, "title/input", "2");
        TypeIn(wave, "param/path/input", "1");
        ClickIn(wave, "param/sv/v/c/addmonster/btn_add");
        Node kind = UIController.GetChildren(wave, "param/sv/v/c")[0];
        TypeIn(kind, "param/type/input", "101");
        TypeIn(kind, "param/num/input", "5");
        ClickIn(wave, "title/btn_copy");
        ClickIn(UIController.copywnd!, "wnd/copy");

        // Path 1 through two cells, then the path window finds it from wave 2.
        _editor.ClickUi("up/btn_addpath");
        _editor.Click(Cell(10001));
        _editor.Click(Cell(10002));
        _editor.ClickUi("up/btn_addpath");
        _editor.ClickUi("up/btn_path");
        _editor.ClickUi("mid/pathwnd/wnd/btn_select");
        _editor.ClickUi("mid/pathwnd/wnd/btn_select");
        Assert.Empty(PathController.selectPath);
        TypeIn(ui, "mid/pathwnd/wnd/input", "2");
        Assert.Equal([1], PathController.selectPath.Select(p => p.id));
        Assert.Equal("5", UIController.GetChild(ui, "mid/pathwnd/wnd/monstercount")!.GetComponent<Engine.Ui.Text>()!.text);
        _editor.ClickUi("up/btn_path");

        // Two heroes; a third next to the second is refused.
        _editor.Drag(EditorDriver.CentreOf(DrageController.herotypes[0]), Cell(10003));
        _editor.Drag(EditorDriver.CentreOf(DrageController.herotypes[1]), Cell(40003));
        _editor.Drag(EditorDriver.CentreOf(DrageController.herotypes[2]), Cell(30003));
        Assert.Equal(2, Level.recommendHeroes.Count);

        // The copied spawn point pasted onto a new spawn point of another cell.
        _editor.Click(Cell(40002));
        _editor.ClickUi(Panel + "addwave/btn_add");
        ClickIn(UIController.waveItemActives[0], "title/btn_copy");
        ClickIn(UIController.copywnd!, "wnd/paste");

        Ctrl(KeyCode.S);
        _editor.Host.Input.KeyTap(KeyCode.Return);
        _editor.Host.Step();
        Assert.Null(FileChooserWindow.Current);

        var expected = new LevelData(10, 10, null);
        CellProp a = expected.GetCellProp(20001), b = expected.GetCellProp(30001), c = expected.GetCellProp(40002);
        foreach (CellProp cell in new[] { a, b })
        {
            cell.Type = CellType.Obstacle;
            cell.cellObstacle.hight = 100000;
        }
        CellBox.SetAllBindingCells([a, b]);
        var point = new MonsterPoint { waveidx = 2, pathid = 1 };
        var monster = new MonsterProp { monsterId = 101, num = 5 };
        point.monsterProps.Add(monster);
        a.monsterPoints.Add(point);
        c.monsterPoints.Add(point.CopyMonsterPoint(null));
        var path = new PathData();
        path.AddPoint(10001);
        path.AddPoint(10002);
        expected.AddPath(path);
        expected.recommendHeroes.Add(new RecommendHero(10003, 1));
        expected.recommendHeroes.Add(new RecommendHero(40003, 2));
        string edit = File.ReadAllText(_folder.File("edit_新建关卡.json"));
        string game = File.ReadAllText(_folder.File("map_0.txt"));
        Assert.Equal(SaveTool.GetEditLevelText(expected), edit);
        Assert.Equal(SaveTool.GetLevelText(expected), game);

        int steps = 0;
        while (Files() != empty && steps < 100)
        {
            Ctrl(KeyCode.Z);
            steps++;
        }
        Assert.Equal(empty, Files());
        Assert.True(steps > 10, $"only {steps} steps were recorded");
        for (int i = 0; i < steps; i++)
            Ctrl(KeyCode.Y);
        Assert.Equal((edit, game), Files());
    }
}
