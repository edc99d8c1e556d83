/*
 * Times particle movement over a 1/60 s frame. Setup fills a system with a single burst, then
 * copies the particles' positions and velocities into arrays for the plain loop. No benchmark
 * resets this state, so each call moves the points on from where the last one left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// One frame of 10,000 live particles: a plain loop moving the same points under gravity (the baseline),
/// the system's own step, and its step with the camera-facing quads built into a draw list.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Count = 10_000;
    private const float Step = 1f / 60;

    private HeadlessHost _host = null!;
    private ParticleSystem _system = null!;
    private Camera _camera = null!;
    private readonly DrawList _list = new();
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _camera = new Node("Cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -30);
        var node = new Node("ps");
        // Kept inactive until the settings and the burst are in, so the system does not start on
        // its defaults.
        node.SetActive(false);
        _system = node.AddComponent<ParticleSystem>();
        _system.MaxParticles = Count;
        _system.EmissionRateOverTime = 0;
        // About 31 years of simulated time: no particle expires during a run, and with emission at
        // 0 the count stays put.
        _system.StartLifetime = new ParticleRange(1e9f);
        // PlainLoop repeats this 0.01 in its own pull, so change both together.
        _system.GravityModifier = 0.01f;
        _system.Shape.Type = ParticleShapeType.Sphere;
        _system.Shape.Radius = 10;
        _system.Bursts.Add(new ParticleBurst(0, Count));
        node.SetActive(true);
        // Has to run before the copies, as the burst at time 0 is emitted in this step.
        _host.Step(Step);
        _positions = _system.Particles.ToArray().Select(p => p.Position).ToArray();
        _velocities = _system.Particles.ToArray().Select(p => p.Velocity).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var pull = new Vector3(0, -ParticleSystem.Gravity * 0.01f * Step, 0);
        for (var i = 0; i < _positions.Length; i++)
        {
            // Velocity first, so the position moves by the already updated value.
            _velocities[i] += pull;
            _positions[i] += _velocities[i] * Step;
        }
        return _positions[0].Y;
    }

    [Benchmark]
    public int Simulate()
    {
        _system.Simulate(Step);
        return _system.ParticleCount;
    }

    [Benchmark]
    public int SimulateAndDraw()
    {
        _system.Simulate(Step);
        // Without this the quads of every earlier call would pile up in the list.
        _list.Clear();
        ParticleBatcher.Fill(_list, _camera);
        return _list.Vertices.Count;
    }
}
