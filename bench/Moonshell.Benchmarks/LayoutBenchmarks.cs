/*
 * Builds a canvas with a view, a content rectangle and 1,000 rows under a vertical layout group,
 * then times moving or laying out those rows. Build serves both setups: the scrolling one also
 * gives the rows images and the view a mask and a scroll rect. The benchmarks that change
 * something toggle a shared flag, so each call differs from the one before and leaves real work to
 * do.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Benchmarks;

/// <summary>
/// Layout of a vertical group of 1,000 children: a full rebuild, a frame in which nothing is
/// dirty, and a frame of scrolling a scroll rect over 1,000 drawn rows; against a plain loop that
/// sets the same 1,000 rectangles' positions.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LayoutBenchmarks
{
    private const int Count = 1_000;
    private const float RowHeight = 20;
    private HeadlessHost _host = null!;
    private RectTransform _content = null!;
    private VerticalLayoutGroup _group = null!;
    private RectTransform[] _rows = null!;
    /// <summary>
    /// Set only when Build is called with drawn; ScrollFrame depends on that setup.
    /// </summary>
    private ScrollRect? _scroll;
    private bool _flip;

    private void Build(bool drawn)
    {
        _host = new HeadlessHost();
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var view = new Node("View").AddComponent<RectTransform>();
        view.SetParent(canvas.Transform, false);
        view.sizeDelta = new Vector2(300, 600);
        _content = new Node("Content").AddComponent<RectTransform>();
        _content.SetParent(view, false);
        // The content is 1,000 × 20 = 20,000 high against a view of 600, which leaves plenty to
        // scroll.
        _content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, Count * RowHeight));
        _content.anchoredPosition = Vector2.Zero;
        _group = _content.Node.AddComponent<VerticalLayoutGroup>();
        _group.childForceExpandHeight = false;
        _rows = new RectTransform[Count];
        for (var i = 0; i < Count; i++)
        {
            var row = new Node("Row").AddComponent<RectTransform>();
            row.SetParent(_content, false);
            row.Node.AddComponent<LayoutElement>().preferredHeight = RowHeight;
            if (drawn) row.Node.AddComponent<Image>();
            _rows[i] = row;
        }
        if (drawn)
        {
            view.Node.AddComponent<RectMask2D>();
            _scroll = view.Node.AddComponent<ScrollRect>();
            _scroll.content = _content;
            _scroll.horizontal = false;
        }
        // Frames run here so that the first layout of the new nodes is not part of what is timed.
        _host.Step();
        _host.Step();
    }

    [GlobalSetup(Targets = [nameof(PlainPositions), nameof(FullRebuild), nameof(FrameWithNothingDirty)])]
    public void SetupLayout() => Build(drawn: false);

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void SetupScroll() => Build(drawn: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainPositions()
    {
        // Without the flip, later calls would write the positions the rows already have.
        _flip = !_flip;
        float shift = _flip ? 1 : 0;
        var rows = _rows;
        // Positions go down from the top, by row centre: row 2 is at -10 - 2 × 20 = -50, or at -52
        // when the shift adds 1 to each row's pitch.
        for (var i = 0; i < rows.Length; i++)
            rows[i].anchoredPosition = new Vector2(0, -RowHeight / 2 - i * (RowHeight + shift));
    }

    [Benchmark]
    public void FullRebuild()
    {
        _flip = !_flip;
        // The new spacing moves all rows but the first, so the rebuild has new positions to write
        // each time.
        _group.spacing = _flip ? 1 : 0;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
    }

    /// <summary>
    /// Changes nothing before stepping, so it gives the cost of a frame over the standing
    /// hierarchy.
    /// </summary>
    [Benchmark]
    public void FrameWithNothingDirty() => _host.Step();

    [Benchmark]
    public void ScrollFrame()
    {
        _flip = !_flip;
        // Jumps between two inner positions, so each frame has to move the content and never rests
        // at either end.
        _scroll!.verticalNormalizedPosition = _flip ? 0.25f : 0.75f;
        _host.Step();
    }
}
