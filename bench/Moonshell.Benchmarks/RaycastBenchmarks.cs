using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// 1,000 ray casts (nearest hit) against 10,000 box colliders spread over a 100 × 100 board at random heights and
/// sizes: every collider tested in turn (the baseline, what the casts did before the collider tree) against
/// <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>, which walks the tree.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Colliders = 10_000, Rays = 1_000;

    private HeadlessHost _host = null!;
    private readonly List<BoxCollider> _boxes = new();
    private Ray[] _rays = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        var random = new Random(7);
        for (var i = 0; i < Colliders; i++)
        {
            var node = new Node("box" + i) { Layer = i % 4 };
            node.Transform.Position = new Vector3(i % 100 + (float)random.NextDouble() * 0.5f, (float)random.NextDouble() * 3, i / 100 + (float)random.NextDouble() * 0.5f);
            var box = node.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f + (float)random.NextDouble() * 0.6f);
            _boxes.Add(box);
        }
        // Rays from a camera's height towards points on the board, as taps on the screen cast them.
        _rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var origin = new Vector3(50, 30, -20);
            var target = new Vector3((float)random.NextDouble() * 100, 0, (float)random.NextDouble() * 100);
            _rays[i] = new Ray(origin, Vector3.Normalize(target - origin));
        }
        _host.Step();
        if (Scan() != Tree()) throw new InvalidOperationException("The tree and the scan disagree.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int Scan()
    {
        var hits = 0;
        foreach (var ray in _rays)
        {
            var best = float.PositiveInfinity;
            BoxCollider? nearest = null;
            foreach (var box in _boxes)
                if ((Physics.DefaultRaycastLayers & (1 << box.Node.Layer)) != 0 && box.Cast(ray, float.PositiveInfinity, out var d, out _) && d < best)
                    (best, nearest) = (d, box);
            if (nearest is not null) hits += nearest.RegistryIndex;
        }
        return hits;
    }

    [Benchmark]
    public int Tree()
    {
        var hits = 0;
        foreach (var ray in _rays)
            if (Physics.Raycast(ray, out var hit)) hits += hit.Collider.RegistryIndex;
        return hits;
    }
}
