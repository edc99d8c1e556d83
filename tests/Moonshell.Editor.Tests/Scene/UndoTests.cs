/*
 * Drives the level editor through simulated clicks and keys, and checks that undo and redo restore
 * the level exactly. The long test snapshots both serialised files and the selection after its
 * steps, then walks that list backwards with Ctrl+Z and forwards with the two redo shortcuts. The
 * short test follows the unsaved mark in the title. Clicks land on fixed screen positions, so a
 * change to the panel layout breaks these tests even when undo still works.
 */
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Undo and redo over every edit, byte for byte in both files, with the selection and the dirty mark.</summary>
public sealed class UndoTests() : EditorTest()
{
    private static readonly Vector2 CellTypeDrop = new(1133, 237);
    private static readonly Vector2 BindButton = new(1058, 61);
    private static readonly Vector2 AddPathButton = new(896, 20);
    private static readonly Vector2 ClickEffectField = new(1175, 92);


    /// <summary>
    /// Serialises the live level anew at the call; the string pair compares by value, so equal
    /// snapshots mean equal text in both files.
    /// </summary>
    private (string Edit, string Game) Files() => (SaveTool.GetEditLevelText(Level), SaveTool.GetLevelText(Level));

    private string Title => UIController.GetChild(_editor.Editor.rootui, "up/title")!.GetComponent<Engine.Ui.Text>()!.text;

    /// <summary>Opens the cell type dropdown (bottom edge at 250, rows of 26) and picks an item.</summary>
    private void ChooseType(int item)
    {
        _editor.Click(CellTypeDrop);
        // The 13 is half a row, so the click lands mid-row: item 0 gives y 267, item 2 gives y
        // 319.
        _editor.Click(CellTypeDrop.X, 250 + 4 + 26 * item + 13);
    }

    /// <summary>
    /// The modifiers go down a frame before the key is tapped and come up a frame after it, so the
    /// tap is seen while they are held.
    /// </summary>
    private void Ctrl(KeyCode key, bool shift = false)
    {
        _editor.Host.Input.KeyDown(KeyCode.LeftControl);
        if (shift)
            _editor.Host.Input.KeyDown(KeyCode.LeftShift);
        _editor.Host.Step();
        _editor.Host.Input.KeyTap(key);
        _editor.Host.Step();
        _editor.Host.Input.KeyUp(KeyCode.LeftControl);
        if (shift)
            _editor.Host.Input.KeyUp(KeyCode.LeftShift);
        _editor.Host.Step();
    }

    [Fact]
    public void Every_edit_undoes_back_to_the_empty_level_and_redoes_forward_byte_for_byte()
    {
        var states = new List<(string Edit, string Game)> { Files() };
        var selections = new List<int[]> { Array.Empty<int>() };
        void Took()
        {
            states.Add(Files());
            // Copies the indices into a new array, because nowCell goes on changing with later
            // clicks.
            selections.Add([.. _editor.Editor.nowCell.Select(c => c.Idx)]);
        }

        _editor.Click(_editor.CellOnScreen(20001));
        Took();
        // Both shift clicks share one snapshot, so a single Ctrl+Z below has to return to the
        // state before the pair.
        _editor.Hold(KeyCode.LeftShift);
        _editor.Click(_editor.CellOnScreen(20001));
        _editor.Click(_editor.CellOnScreen(30001));
        _editor.Release(KeyCode.LeftShift);
        Took();
        ChooseType((int)CellType.Obstacle);
        Took();
        _editor.Click(BindButton);
        Took();
        _editor.Enter(ClickEffectField, "火花");
        Took();
        _editor.Click(AddPathButton);
        Took();
        _editor.Click(_editor.CellOnScreen(10002));
        _editor.Click(AddPathButton);
        Took();
        // Without distinct snapshots, an undo that did nothing could still match its neighbour and
        // pass.
        Assert.Equal(states.Count, states.Distinct().Count());
        Assert.EndsWith(" *", Title);

        // Starts at the second to last snapshot, since the last is the present state: eight
        // snapshots take seven undos.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Ctrl(KeyCode.Z);
            Assert.Equal(states[i], Files());
            Assert.Equal(selections[i], _editor.Editor.nowCell.Select(c => c.Idx));
        }
        // One undo more than there are edits must leave the first state alone.
        Ctrl(KeyCode.Z);
        Assert.Equal(states[0], Files());
        // The tiles went back too: no obstacle is drawn, every tile is white again.
        Assert.All(Level.map.Transform.Children, t =>
            Assert.Equal(Engine.Rendering.Color.White, t.Node.GetComponent<MeshRenderer>()!.Material!.Color));

        for (int i = 1; i < states.Count; i++)
        {
            if (i % 2 == 0)
                Ctrl(KeyCode.Y);
            else
                Ctrl(KeyCode.Z, shift: true);
            Assert.Equal(states[i], Files());
        }
        // Equal text alone would not show that the live objects came back, so the box and the
        // path's first node are checked too.
        Assert.Equal(2, Level.GetCellProp(20001).Box.cellList.Count);
        Assert.Equal(CellTools.GetCellPos(10002).X + 0.6f, Level.paths[0].node.Transform.GetChild(0).Position.X, 4);
    }

    [Fact]
    public void The_title_marks_unsaved_edits_until_the_edit_file_is_saved()
    {
        Assert.Equal("新建关卡", Title);
        _editor.Click(_editor.CellOnScreen(20001));
        Assert.Equal("新建关卡 *", Title);

        _editor.Click(265, 20);
        _editor.Click(320, 137);
        _editor.Click(818, 582);
        Assert.Equal("新建关卡", Title);

        // Undoing the one edit made after the save clears the mark again, so undo can lead back to
        // the saved state and not just add another change.
        ChooseType((int)CellType.Obj);
        Assert.Equal("新建关卡 *", Title);
        Ctrl(KeyCode.Z);
        Assert.Equal("新建关卡", Title);
    }
}
