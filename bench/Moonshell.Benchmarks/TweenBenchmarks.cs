using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Tweening;

namespace Moonshell.Benchmarks;

/// <summary>
/// One frame of 1,000 simultaneous float tweens, against writing the same eased values straight into the
/// same fields. The tweens loop forever, so every measured frame does the full work.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private const float Frame = 1f / 60f;

    private sealed class Box
    {
        public float Value;
    }

    private Box[] boxes = [];
    private float elapsed;

    [GlobalSetup(Targets = [nameof(Direct)])]
    public void SetUpDirect() => boxes = MakeBoxes();

    [GlobalSetup(Targets = [nameof(Tweens)])]
    public void SetUpTweens()
    {
        boxes = MakeBoxes();
        TweenEngine.Clear(destroy: true);
        TweenEngine.SetCapacity(Count, 10);
        foreach (var box in boxes)
            TweenEngine.To(box, static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 100f, 1f)
                .SetLoops(-1, LoopType.Yoyo);
    }

    [GlobalSetup(Targets = [nameof(TweensThroughClosures)])]
    public void SetUpClosures()
    {
        boxes = MakeBoxes();
        TweenEngine.Clear(destroy: true);
        TweenEngine.SetCapacity(Count, 10);
        foreach (var box in boxes)
            TweenEngine.To(() => box.Value, v => box.Value = v, 100f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    [GlobalCleanup(Targets = [nameof(Tweens), nameof(TweensThroughClosures)])]
    public void CleanUp() => TweenEngine.Clear(destroy: true);

    private static Box[] MakeBoxes()
    {
        var boxes = new Box[Count];
        for (int i = 0; i < Count; i++) boxes[i] = new Box();
        return boxes;
    }

    /// <summary>The same work written by hand: a yoyo clock and the default out-quadratic ease.</summary>
    [Benchmark(Baseline = true)]
    public float Direct()
    {
        elapsed += Frame;
        float phase = elapsed % 2f;
        float t = phase <= 1f ? phase : 2f - phase;
        float eased = t * (2f - t);
        var all = boxes;
        for (int i = 0; i < all.Length; i++) all[i].Value = 0f + 100f * eased;
        return all[0].Value;
    }

    [Benchmark]
    public float Tweens()
    {
        TweenEngine.Tick(Frame, Frame);
        return boxes[0].Value;
    }

    [Benchmark]
    public float TweensThroughClosures()
    {
        TweenEngine.Tick(Frame, Frame);
        return boxes[0].Value;
    }
}
