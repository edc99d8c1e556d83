using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// A frame of 200 animated block figures seen by one camera: each drawn on its own (its mesh posed from the baked
/// frame on the CPU, then drawn as a mesh; the baseline) against all of them as instanced characters (one instanced
/// draw; the GPU poses them). Headless: this is the engine's share of the frame, the draw lists it builds.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class InstancingBenchmarks
{
    private const int Count = 200;

    private HeadlessHost _host = null!;

    private void Scene(Action<Node, int> character)
    {
        _host = new HeadlessHost(1280, 720);
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 5));
        for (var i = 0; i < Count; i++)
        {
            var node = new Node("c" + i);
            node.Transform.Position = new Vector3(i % 20 - 10, 0, i / 20 * 1.1f);
            character(node, i);
        }
        _host.StepFrames(3);
        Console.WriteLine($"// draws per frame: {_host.Renderer.LastDrawCalls}, triangles: {_host.Renderer.LastTriangles}");
    }

    [GlobalSetup(Target = nameof(SeparatelyDrawn))]
    public void SetupSeparate() => Scene((node, i) =>
    {
        node.AddComponent<MeshFilter>().Mesh = BlockFigure.RestMesh();
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit));
        node.AddComponent<CpuPosed>().Speed = 0.8f + i % 5 * 0.1f;
    });

    [GlobalSetup(Target = nameof(Instanced))]
    public void SetupInstanced() => Scene((node, i) =>
    {
        var c = node.AddComponent<InstancedCharacter>();
        c.Animations = BlockFigure.Shared;
        c.CrossFade("run", 0);
        c.Speed = 0.8f + i % 5 * 0.1f;
    });

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int SeparatelyDrawn()
    {
        _host.Step();
        return _host.Renderer.LastDrawCalls;
    }

    [Benchmark]
    public int Instanced()
    {
        _host.Step();
        return _host.Renderer.LastDrawCalls;
    }

    /// <summary>Without instancing, a character's mesh takes the baked frame's positions and normals every frame.</summary>
    public sealed class CpuPosed : Behaviour
    {
        private float _time;
        public float Speed = 1;

        protected internal override void Update()
        {
            _time += Time.DeltaTime * Speed;
            var set = BlockFigure.Shared;
            var frame = set.Find("run")!.FrameAt(_time);
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            set.PositionsAt(frame).CopyTo(mesh.Vertices);
            set.NormalsAt(frame).CopyTo(mesh.Normals);
            mesh.RecalculateBounds();
        }
    }
}
