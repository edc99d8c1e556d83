/*
 * Exercises the spawn point part of the cell panel by clicking and typing as a user would, then
 * compares the panel, the level model and the cell's "mon" marker. A test usually selects a cell,
 * adds spawn points with the panel's button, and works on the entries of
 * UIController.waveItemActives, which follow the selected cell. The same list is refilled on each
 * selection, so a test that needs earlier items has to copy it first. The final test drags the
 * marker itself and works out the expected position from the camera.
 */
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Spawn points, monster kinds and the copy window of the cell panel, driven by clicks and typing.</summary>
public sealed class SpawnPanelTests() : EditorTest()
{
    private const string Panel = "right/sv/v/c/";
    private const int First = 20001, Second = 30001;


    private void Select(int idx) => _editor.Click(_editor.CellOnScreen(idx));

    /// <summary>
    /// Throws with the path when the node is missing, so a renamed panel node is named in the
    /// failure.
    /// </summary>
    private void ClickIn(Node root, string path) =>
        _editor.ClickInPanel(UIController.GetChild(root, path) ?? throw new ArgumentException(path));

    /// <summary>
    /// The click gives the field focus, the first step delivers the text, and Return followed by
    /// another step commits it. Without the steps the model would be read before the input arrived.
    /// </summary>
    private void TypeIn(Node root, string path, string text)
    {
        ClickIn(root, path);
        _editor.Host.Input.Type(text);
        _editor.Host.Step();
        _editor.Host.Input.KeyTap(KeyCode.Return);
        _editor.Host.Step();
    }

    [Fact]
    public void Adding_a_spawn_point_shows_its_marker_and_its_fields_and_kinds_edit_the_model()
    {
        Select(First);
        _editor.ClickUi(Panel + "addwave/btn_add");
        CellProp cell = Level.GetCellProp(First);
        MonsterPoint point = Assert.Single(cell.monsterPoints);
        Assert.True(UIController.GetChild(cell.node, "mon")!.ActiveSelf);

        Node item = Assert.Single(UIController.waveItemActives);
        TypeIn(item, "title/input", "3");
        TypeIn(item, "param/path/input", "2");
        // Text that is not a number leaves the factor at 0, while the two valid fields keep 3 and
        // 2.
        TypeIn(item, "param/factor/input", "abc");
        Assert.Equal((3, 2, 0), (point.waveidx, point.pathid, point.factor));

        ClickIn(item, "param/sv/v/c/addmonster/btn_add");
        MonsterProp kind = Assert.Single(point.monsterProps);
        Node kindItem = UIController.GetChildren(item, "param/sv/v/c")[0];
        TypeIn(kindItem, "param/num/input", "12");
        Assert.Equal(12, kind.num);

        ClickIn(kindItem, "title/btn_name");
        TypeIn(UIController.inputwnd!, "wnd/input", "史莱姆");
        ClickIn(UIController.inputwnd!, "wnd/btn_yes");
        Assert.Equal("史莱姆", kind.name);
        Assert.Equal("史莱姆", UIController.GetChild(kindItem, "title/name")!.GetComponent<Text>()!.text);
        // The count comes from the level model: the one kind with 12 monsters sits in the point
        // moved to wave 3.
        Assert.Equal(12, Level.GetMonsterCountByWaveIdx(3));
    }

    [Fact]
    public void Showing_another_cell_reuses_the_items_in_their_order_on_screen()
    {
        Select(First);
        _editor.ClickUi(Panel + "addwave/btn_add");
        _editor.ClickUi(Panel + "addwave/btn_add");
        // A copy, because the selections below change the live list.
        List<Node> items = [.. UIController.waveItemActives];
        // Pointer coordinates grow downwards, so the smaller Y is the higher item.
        float firstY = EditorDriver.CentreOf(items[0]).Y, secondY = EditorDriver.CentreOf(items[1]).Y;
        Assert.True(firstY < secondY, "the second spawn point shows below the first");

        Select(Second);
        Assert.Empty(UIController.waveItemActives);
        _editor.ClickUi(Panel + "addwave/btn_add");
        // The second cell gets the very node that showed the first cell's first point, so items
        // are pooled and must not keep state from their earlier cell.
        Assert.Same(items[0], Assert.Single(UIController.waveItemActives));

        Select(First);
        Assert.Equal(items, UIController.waveItemActives);
    }

    [Fact]
    public void The_copy_window_copies_pastes_and_deletes_spawn_points_and_needs_a_selection()
    {
        // With no cell selected the copy window reports an error. That window is closed before the
        // test goes on to the board.
        _editor.Editor.nowCell.Clear();
        UIController.ShowCopywnd(0, null);
        Assert.True(UIController.errorwnd!.ActiveSelf);
        Assert.Equal("请先选中格子", UIController.GetChild(UIController.errorwnd, "wnd/Text")!.GetComponent<Text>()!.text);
        ClickIn(UIController.errorwnd, "wnd/btn_yes");

        Select(First);
        _editor.ClickUi(Panel + "addwave/btn_add");
        _editor.ClickUi(Panel + "addwave/btn_add");
        // Only the second point gets a wave, so the pasted waves have to read 0, 4, which checks
        // the order as well as the content.
        TypeIn(UIController.waveItemActives[1], "title/input", "4");
        _editor.ClickUi(Panel + "monup/btn_copy");
        Assert.True(UIController.copywnd!.ActiveSelf);
        ClickIn(UIController.copywnd, "wnd/copy");

        Select(Second);
        _editor.ClickUi(Panel + "monup/btn_copy");
        ClickIn(UIController.copywnd, "wnd/paste");
        CellProp second = Level.GetCellProp(Second);
        Assert.Equal([0, 4], second.monsterPoints.Select(p => p.waveidx));
        // Pasting makes new objects; a shared one would let an edit in one cell change the other.
        Assert.NotSame(Level.GetCellProp(First).monsterPoints[1], second.monsterPoints[1]);
        Assert.Equal(2, UIController.waveItemActives.Count);
        Assert.True(UIController.GetChild(second.node, "mon")!.ActiveSelf);

        _editor.ClickUi(Panel + "monup/btn_copy");
        ClickIn(UIController.copywnd, "wnd/delet");
        Assert.Empty(second.monsterPoints);
        Assert.Empty(UIController.waveItemActives);
        // The marker shows only while the cell has spawn points, so deleting the last one hides
        // it.
        Assert.False(UIController.GetChild(second.node, "mon")!.ActiveSelf);
    }

    [Fact]
    public void Spawn_points_made_in_the_panel_are_what_both_files_hold()
    {
        Select(First);
        _editor.ClickUi(Panel + "addwave/btn_add");
        Node item = UIController.waveItemActives[0];
        TypeIn(item, "title/input", "2");
        ClickIn(item, "param/sv/v/c/addmonster/btn_add");
        TypeIn(UIController.GetChildren(item, "param/sv/v/c")[0], "param/type/input", "101");

        var expected = new LevelData(10, 10, null);
        CellProp cell = expected.GetCellProp(First);
        // Only the wave and the monster id are set, so equal text also shows that the panel leaves
        // the other fields at their defaults.
        cell.monsterPoints.Add(new MonsterPoint { waveidx = 2, monsterProps = { new MonsterProp { monsterId = 101 } } });
        Assert.Equal(SaveTool.GetEditLevelText(expected), SaveTool.GetEditLevelText(Level));
        Assert.Equal(SaveTool.GetLevelText(expected), SaveTool.GetLevelText(Level));
    }

    [Fact]
    public void A_spawn_marker_drags_within_its_cell_and_its_position_is_stored_rounded()
    {
        Select(First);
        _editor.ClickUi(Panel + "addwave/btn_add");
        CellProp cell = Level.GetCellProp(First);
        Node marker = UIController.GetChild(cell.node, "mon")!;
        Vector3 start = marker.Transform.Position;
        Vector3 screen = _editor.Editor.battleCamera!.WorldToScreenPoint(start);
        // WorldToScreenPoint counts Y from the bottom and the pointer from the top, hence the
        // flip.
        var from = new Vector2(screen.X, EditorDriver.Height - screen.Y);
        // World units per pixel at distance 60 with a 5 degree view angle; 5π/360 is half that
        // angle in radians. The visible height is 120 × tan(2.5°), about 5.24 units, so on a 720
        // pixel high screen 30 pixels move the marker about 0.22.
        float perPixel = 60 * 2 * MathF.Tan(5 * MathF.PI / 360) / EditorDriver.Height;

        _editor.Drag(from, from + new Vector2(30, 0));
        Assert.Equal(MathF.Round(start.X + 30 * perPixel, 2), cell.monpos.X, 3);
        // The stored position is flat: its Y holds the world Z, which a sideways drag leaves
        // alone.
        Assert.Equal(MathF.Round(start.Z, 2), cell.monpos.Y, 3);
        Assert.StartsWith("刷怪点(3.22,", UIController.GetChild(_editor.Editor.rootui, Panel + "monup/title")!.GetComponent<Text>()!.text);

        // A move that would leave the cell leaves the marker where it was.
        Vector2 before = cell.monpos;
        // The marker has moved, so its screen position is taken again; the old one would no longer
        // start the drag on its centre.
        screen = _editor.Editor.battleCamera.WorldToScreenPoint(marker.Transform.Position);
        from = new Vector2(screen.X, EditorDriver.Height - screen.Y);
        _editor.Drag(from, from + new Vector2(100, 0));
        Assert.Equal(before, cell.monpos);
    }
}
