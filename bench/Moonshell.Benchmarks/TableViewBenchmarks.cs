/*
 * Scrolls two long lists by the same fixed step and times a whole host frame for each. Either
 * setup calls Build, which creates the host and then the list through BuildList, and adds its own
 * rows: one real child per record, or a single template for a TableView fed from a Lua table. Both
 * benchmarks then go through ScrollOneFrame, which moves the content and steps the host.
 * TableViewScaleBenchmarks also uses BuildList, so a change to the list's geometry affects both
 * classes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Benchmarks;

/// <summary>
/// One frame of a vertical list of 10,000 records scrolling by 53 units per frame in a clipped
/// 400 × 720 viewport: a table view re-binding its ten pooled image items with a C# render handler
/// that reads the record, against the baseline of a plain scroll rect holding 10,000 image children
/// placed once (the same look without virtualisation). Each benchmark builds its own world.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TableViewBenchmarks
{
    private const int Records = 10_000;
    private const float ItemHeight = 100, Step = 53;
    private static readonly Vector2 ViewSize = new(400, 720);

    private HeadlessHost _host = null!;
    /// <summary>
    /// Stays null for the plain scroll rect, which needs no script, hence the null check in
    /// Cleanup.
    /// </summary>
    private ScriptEnv? _env;
    private RectTransform _content = null!;
    private float _offset;
    /// <summary>
    /// Running sum of the tags read by the render handler; returning it from the benchmark keeps
    /// those reads from being dead work.
    /// </summary>
    private long _tags;

    [GlobalSetup(Target = nameof(ScrollRectWithRealChildren))]
    public void SetupScrollRect()
    {
        var scroll = Build(out var viewport);
        scroll.content = _content;
        scroll.viewport = viewport;
        for (var i = 0; i < Records; i++)
        {
            var item = Item(_content.Transform, Color.White);
            item.anchorMin = item.anchorMax = new Vector2(0, 1);
            // Rows hang down from the content's top edge, each placed by its centre: row 0 at y =
            // -50, row 1 at -150, both at x = 200, half the viewport's width.
            item.LocalPosition = new Vector3(ViewSize.X / 2, -ItemHeight / 2 - i * ItemHeight, 0);
        }
        // The zero leaves the width to the stretched anchors, while the height becomes 10,000 ×
        // 100 = 1,000,000 units.
        _content.sizeDelta = new Vector2(0, Records * ItemHeight);
        _host.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(TableViewRecycling))]
    public void SetupTableView()
    {
        var scroll = Build(out var viewport);
        scroll.content = _content;
        scroll.viewport = viewport;
        var view = _content.Node.AddComponent<TableView>();
        _env = new ScriptEnv();
        _env.DoString($"records = {{}} for i = 1, {Records} do records[i] = {{ tag = i }} end", "records");
        // The template sits under the scroll area rather than the content, so it doesn't move as
        // the content scrolls.
        var template = Item(scroll.Transform, Color.White);
        template.anchorMin = template.anchorMax = new Vector2(0, 1);
        view.maskView = viewport;
        view.moveContainer = _content;
        // Mask, container and template are all assigned before the first frame and before SetDatas
        // hands over the records.
        view.minItem = template.Node.AddComponent<TableItem>();
        view.buseloadani = false;
        view.ItemRendered = (id, index, record) =>
        {
            // Reading the field makes each binding pay for a script table lookup, as a handler
            // that uses its record would.
            _tags += record.Get<long>("tag");
            GameNode.GetGameObject(id)!.GetComponent<Image>()!.color = (index & 1) == 0 ? Color.White : new Color(0.8f, 0.9f, 1f);
        };
        _host.Step();
        view.SetDatas(_env.Globals.Get<ScriptTable>("records"), breset: true);
        _host.StepFrames(3);
        // Shows that the pool is far smaller than the record count, without which the comparison
        // would mean little.
        Console.WriteLine($"// table view items: {view.pool.Count} for {view.recordCount} records");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _env?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ScrollRectWithRealChildren() => ScrollOneFrame();

    [Benchmark]
    public long TableViewRecycling()
    {
        ScrollOneFrame();
        return _tags;
    }

    private void ScrollOneFrame()
    {
        _offset += Step;
        // Wraps once the viewport's bottom would pass the last row. The limit is 1,000,000 - 720 =
        // 999,280: after 18,854 steps the offset is 999,262, and the next, 999,315, goes back to
        // 0.
        if (_offset > Records * ItemHeight - ViewSize.Y) _offset = 0;
        _content.LocalPosition = new Vector3(0, _offset, 0);
        _host.Step(1 / 60f);
    }

    private ScrollRect Build(out RectTransform viewport)
    {
        // The host has to exist before BuildList launches the game nodes and creates any node.
        _host = new HeadlessHost(1280, 720);
        return BuildList(ViewSize, out viewport, out _content);
    }

    /// <summary>A vertical scroll area of the given size on a new canvas, its content anchored to the top; the host must exist.</summary>
    internal static ScrollRect BuildList(Vector2 viewSize, out RectTransform viewport, out RectTransform content)
    {
        GameNode.Launch();
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();

        var root = new Node("List");
        // Kept inactive while the hierarchy is put together, and switched on only when the scroll
        // rect has its settings. Callers still have to assign content and viewport on the returned
        // scroll rect.
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SetParent(canvasNode.Transform, false);
        rootRect.sizeDelta = viewSize;

        var viewportNode = new Node("Viewport");
        viewport = viewportNode.AddComponent<RectTransform>();
        viewport.SetParent(rootRect, false);
        viewport.SetGeometry(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 1), viewSize);
        viewportNode.AddComponent<RectMask2D>();

        var contentNode = new Node("Content");
        content = contentNode.AddComponent<RectTransform>();
        content.SetParent(viewport, false);
        // Anchored across the viewport's top edge with a zero size, so the content follows the
        // viewport's width and its height is left for the caller or the table view to set.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero);

        var scroll = root.AddComponent<ScrollRect>();
        scroll.movementType = MovementType.Unrestricted;
        scroll.horizontal = false;
        root.SetActive(true);
        return scroll;
    }

    private static RectTransform Item(Transform parent, Color color)
    {
        var node = new Node("Item");
        var rect = node.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // Leaves 20 units free across the viewport and 8 units between the rows that are placed
        // 100 apart.
        rect.sizeDelta = new Vector2(ViewSize.X - 20, ItemHeight - 8);
        node.AddComponent<Image>().color = color;
        return rect;
    }
}
