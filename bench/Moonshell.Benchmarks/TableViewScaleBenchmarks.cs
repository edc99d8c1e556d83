using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Benchmarks;

/// <summary>
/// One scroll frame of the same table view holding 100,000 records against 100: a frame should cost
/// what is visible, not the record count. Both scroll by 53 units a frame through a 720-unit viewport
/// and wrap at their end; each builds its own world.
/// </summary>
[ShortRunJob]
public class TableViewScaleBenchmarks
{
    const float ItemHeight = 100, Step = 53;
    static readonly Vector2 ViewSize = new(400, 720);

    HeadlessHost _host = null!;
    ScriptEnv _env = null!;
    RectTransform _content = null!;
    int _records;
    float _offset;

    [GlobalSetup(Target = nameof(HundredRecords))]
    public void SetupHundred() => Setup(100);

    [GlobalSetup(Target = nameof(HundredThousandRecords))]
    public void SetupHundredThousand() => Setup(100_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _env.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HundredRecords() => ScrollOneFrame();

    [Benchmark]
    public void HundredThousandRecords() => ScrollOneFrame();

    void ScrollOneFrame()
    {
        _offset += Step;
        if (_offset > _records * ItemHeight - ViewSize.Y) _offset = 0;
        _content.LocalPosition = new Vector3(0, _offset, 0);
        _host.Step(1 / 60f);
    }

    void Setup(int records)
    {
        _records = records;
        _host = new HeadlessHost(1280, 720);
        GameNode.Launch();
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        var root = new Node("List");
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SetParent(canvasNode.Transform, false);
        rootRect.sizeDelta = ViewSize;

        var viewport = new Node("Viewport").AddComponent<RectTransform>();
        viewport.SetParent(rootRect, false);
        viewport.SetGeometry(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 1), ViewSize);
        viewport.Node.AddComponent<RectMask2D>();

        _content = new Node("Content").AddComponent<RectTransform>();
        _content.SetParent(viewport, false);
        _content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero);

        var scroll = root.AddComponent<ScrollRect>();
        scroll.movementType = MovementType.Unrestricted;
        scroll.horizontal = false;
        scroll.content = _content;
        scroll.viewport = viewport;
        root.SetActive(true);

        _env = new ScriptEnv();
        _env.DoString($"records = {{}} for i = 1, {records} do records[i] = {{ tag = i }} end", "records");
        var template = new Node("Item").AddComponent<RectTransform>();
        template.SetParent(scroll.Transform, false);
        template.sizeDelta = new Vector2(ViewSize.X - 20, ItemHeight - 8);
        template.anchorMin = template.anchorMax = new Vector2(0, 1);
        template.Node.AddComponent<Image>();
        var view = _content.Node.AddComponent<TableView>();
        view.maskView = viewport;
        view.moveContainer = _content;
        view.minItem = template.Node.AddComponent<TableItem>();
        view.buseloadani = false;
        view.ItemRendered = (id, index, record) => record.Get<long>("tag");
        _host.Step();
        view.SetDatas(_env.Globals.Get<ScriptTable>("records"), breset: true);
        _host.StepFrames(3);
    }
}
