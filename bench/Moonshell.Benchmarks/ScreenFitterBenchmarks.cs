using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Fitting;

namespace Moonshell.Benchmarks;

/// <summary>
/// A screen-size change on a UI of 1,000 nodes of which 200 are screen-area fitters under a canvas
/// with the adapted scaler: the adaptation (values, the walk that finds the fitters, their refresh)
/// against a plain loop that sets the same 200 rectangles' sizes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScreenFitterBenchmarks
{
    private const int Panels = 100;
    private const int PlainNodesPerPanel = 3;
    private HeadlessHost _host = null!;
    private RectTransform[] _fitted = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScalerEx>();
        _fitted = new RectTransform[2 * Panels];
        for (var i = 0; i < Panels; i++)
        {
            _fitted[2 * i] = Panel(canvas.Transform, "usable");
            _fitted[2 * i].Node.AddComponent<AdaptUI>();
            _fitted[2 * i + 1] = Panel(_fitted[2 * i], "full");
            _fitted[2 * i + 1].Node.AddComponent<AdaptIgnore>();
            for (var k = 0; k < PlainNodesPerPanel; k++) Panel(_fitted[2 * i + 1], "item");
        }
        _host.Step();
    }

    private static RectTransform Panel(Transform parent, string name)
    {
        var rt = new Node(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainSizes()
    {
        _flip = !_flip;
        var size = _flip ? new Vector2(1480, 720) : new Vector2(1280, 720);
        foreach (var rt in _fitted) rt.sizeDelta = size;
    }

    [Benchmark]
    public void AdaptationRefreshesFitters()
    {
        _flip = !_flip;
        ScreenAdaptation.Compute(_flip ? 2400 : 1280, _flip ? 1080 : 720, _flip ? 2400 : 1280, _flip ? 1080 : 720);
        ScreenAdaptation.RefreshFitters();
    }
}
