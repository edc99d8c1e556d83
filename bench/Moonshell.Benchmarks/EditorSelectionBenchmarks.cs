using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Benchmarks;

/// <summary>
/// Selecting 1,000 cells of a 40 × 25 level by clicking each with Shift held (the selection grows to 1,000),
/// against the same 1,000 clicks without Shift (each replaces the selection): what a growing selection costs
/// on top of the clicks' frames.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EditorSelectionBenchmarks
{
    private const int Width = 40, Rows = 25;

    private HeadlessHost _host = null!;
    private EditStart _editor = null!;
    private readonly List<Vector2> _cells = new();

    [GlobalSetup]
    public void Setup()
    {
        (_host, _editor) = EditorBench.Open(Width, Rows);
        // High enough over the middle of the board to see all of it between the panels.
        _editor.battleCamera!.Transform.Position = new Vector3(Width * 0.6f, 100, Rows * 0.6f);
        _host.Step();
        for (int column = 0; column < Width; column++)
        {
            for (int row = 0; row < Rows; row++)
            {
                Vector2 centre = CellTools.GetCellCenterPos(column * 10000 + row);
                Vector3 screen = _editor.battleCamera.WorldToScreenPoint(new Vector3(centre.X, 0, centre.Y));
                _cells.Add(new Vector2(screen.X, screen.Y));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int ClickThousandCells() => ClickAll(shift: false);

    [Benchmark]
    public int ShiftClickThousandCells() => ClickAll(shift: true);

    private int ClickAll(bool shift)
    {
        if (shift)
        {
            _host.Input.KeyDown(KeyCode.LeftShift);
            _host.Step();
        }
        foreach (Vector2 cell in _cells)
        {
            _host.Input.MousePosition = cell;
            _host.Input.SetMouseButton(0, true);
            _host.Step();
            _host.Input.SetMouseButton(0, false);
            _host.Step();
        }
        int selected = _editor.nowCell.Count;
        if (shift)
        {
            _host.Input.KeyUp(KeyCode.LeftShift);
            _host.Step();
        }
        return selected;
    }
}
