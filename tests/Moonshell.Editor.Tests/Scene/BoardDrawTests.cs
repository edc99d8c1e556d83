using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Tiles of one colour share one material, so a board draws in a few batches however many tiles it has.</summary>
public sealed class BoardDrawTests() : EditorTest()
{
    private int BoardDraws()
    {
        // High over the board, so every tile is in view.
        _editor.Editor.battleCamera!.Transform.Position = new Vector3(6, 400, 6);
        _editor.Host.Step();
        string list = _editor.Editor.battleCamera.Name;
        return _editor.Host.Renderer.LastDraws.Count(d => d.List == list);
    }

    [Fact]
    public void A_board_of_one_colour_is_one_draw_and_each_run_of_another_colour_adds_few()
    {
        Assert.Equal(100, Level.map.Transform.ChildCount);
        Assert.Equal(1, BoardDraws());

        CellProp cell = Level.GetCellProp(50005);
        cell.Type = CellType.Obstacle;
        _editor.Editor.RefOneCell(cell);
        // The grey tile splits the white run, and its obstacle marker is a draw of its own.
        Assert.InRange(BoardDraws(), 3, 4);
        Assert.Same(Level.GetCellProp(50004).node!.GetComponentInChildren<Engine.Scene3D.MeshRenderer>()!.Material,
            Level.GetCellProp(50006).node!.GetComponentInChildren<Engine.Scene3D.MeshRenderer>()!.Material);
    }

    [Fact]
    public void Each_selected_cell_has_one_frame_renderer_and_the_frames_draw_in_one_batch()
    {
        _editor.Hold(Engine.Core.KeyCode.LeftShift);
        foreach (int idx in new[] { 10001, 20001, 30002 })
            _editor.Click(_editor.CellOnScreen(idx));
        _editor.Release(Engine.Core.KeyCode.LeftShift);

        var frames = _editor.Editor.rootselect!.Transform.Children.Where(t => t.Node.ActiveSelf).ToList();
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.Single(f.Node.GetComponentsInChildren<Engine.Scene3D.MeshRenderer>()));
        Engine.Rendering.Material frame = frames[0].Node.GetComponent<Engine.Scene3D.MeshRenderer>()!.Material!;
        BoardDraws();
        // Four bars of two triangles a frame.
        Assert.Equal([3 * 8], _editor.Host.Renderer.LastDraws.Where(d => d.Material == frame).Select(d => d.Triangles));
    }
}
