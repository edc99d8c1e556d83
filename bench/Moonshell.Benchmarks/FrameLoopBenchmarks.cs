using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Benchmarks;

/// <summary>
/// What one frame of the core loop costs with 10,000 updating behaviours, against the same objects'
/// <c>Update</c> called in a plain virtual loop (and an inlined loop doing the same work); and a frame
/// with nothing to update.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _host = null!;
    private Counter[] _counters = null!;
    private Behaviour[] _behaviours = null!;

    public sealed class Counter : Behaviour
    {
        public int Ticks;
        public void Tick() => Ticks++;
        protected internal override void Update() => Ticks++;
    }

    [GlobalSetup(Targets = [nameof(PlainVirtualLoop), nameof(PlainLoop), nameof(FrameWithUpdates)])]
    public void SetupUpdating()
    {
        _host = new HeadlessHost();
        _counters = new Counter[Count];
        for (var i = 0; i < Count; i++) _counters[i] = new Node("n" + i).AddComponent<Counter>();
        _behaviours = _counters;
        _host.Step();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var b = _behaviours;
        for (var i = 0; i < b.Length; i++) b[i].Update();
    }

    [Benchmark]
    public void PlainLoop()
    {
        var c = _counters;
        for (var i = 0; i < c.Length; i++) c[i].Tick();
    }

    [Benchmark]
    public void FrameWithUpdates() => _host.Step();

    [Benchmark]
    public void EmptyFrame() => _host.Step();
}
