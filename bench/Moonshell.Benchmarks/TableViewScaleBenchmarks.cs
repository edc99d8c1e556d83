/*
 * Times the same table view scroll at two record counts, so that a cost growing with the count
 * would show up in the ratio. Setup does everything for both: it creates the host, takes the list
 * from TableViewBenchmarks.BuildList, fills a Lua table and binds it to the view. The benchmarks
 * differ only in the count passed there; their bodies are the same ScrollOneFrame call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Benchmarks;

/// <summary>
/// One scroll frame of the same table view holding 100,000 records against 100: a frame should cost
/// what is visible, not the record count. Both scroll by 53 units a frame through a 720-unit viewport
/// and wrap at their end; each builds its own world.
/// </summary>
[ShortRunJob]
public class TableViewScaleBenchmarks
{
    private const float ItemHeight = 100, Step = 53;
    private static readonly Vector2 ViewSize = new(400, 720);

    private HeadlessHost _host = null!;
    private ScriptEnv _env = null!;
    private RectTransform _content = null!;
    /// <summary>
    /// Set by Setup and read by ScrollOneFrame to find where the list ends.
    /// </summary>
    private int _records;
    private float _offset;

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

    private void ScrollOneFrame()
    {
        _offset += Step;
        // With 100 records the limit is 10,000 - 720 = 9,280: the offset reaches 9,275 after 175
        // steps and the next wraps to 0. With 100,000 it stays below 10,000,000, where a float
        // still holds whole numbers exactly.
        if (_offset > _records * ItemHeight - ViewSize.Y) _offset = 0;
        _content.LocalPosition = new Vector3(0, _offset, 0);
        _host.Step(1 / 60f);
    }

    private void Setup(int records)
    {
        _records = records;
        _host = new HeadlessHost(1280, 720);
        var scroll = TableViewBenchmarks.BuildList(ViewSize, out var viewport, out _content);
        scroll.content = _content;
        scroll.viewport = viewport;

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
        // The value is dropped; the handler only makes each binding read its record.
        view.ItemRendered = (id, index, record) => record.Get<long>("tag");
        // The view is fully wired before this frame, and the records arrive after it; the frames
        // that follow keep the first binding out of the measurement.
        _host.Step();
        view.SetDatas(_env.Globals.Get<ScriptTable>("records"), breset: true);
        _host.StepFrames(3);
    }
}
