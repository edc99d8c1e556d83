/*
 * Creates 500 cubes sharing one mesh and one material, plus a camera whose CurlyScene supplies a
 * culling matrix, and times filling one draw list from them. Both benchmarks clear the shared list
 * first and fetch the mesh the same way, so they differ only in the visibility test. The vertex
 * counts they return should match while all cubes are in view.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;

namespace Moonshell.Benchmarks;

/// <summary>
/// What the per-renderer visibility test costs: 500 cubes, all in view, added to a draw list without a test
/// (the baseline) and after testing each against the curved world's widened culling matrix.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CullingBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly DrawList _list = new();
    /// <summary>
    /// Built once in Setup, so the timings cover using the matrix but not making it.
    /// </summary>
    private Matrix4x4 _culling;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        var cube = Mesh.Cube();
        var material = new Material(Shader.Find(Shader.Lit));
        for (var i = 0; i < 500; i++)
        {
            var node = new Node("Cube" + i);
            node.AddComponent<MeshFilter>().Mesh = cube;
            var r = node.AddComponent<MeshRenderer>();
            r.Material = material;
            // A grid of 25 columns and 20 rows at depth 40: x runs from -12 to 12 and y from -10
            // to 9, so cube 499 lands at (12, 9).
            node.Transform.Position = new Vector3(i % 25 - 12, i / 25 - 10, 40);
            _renderers.Add(r);
        }
        var cam = new Node("Cam").AddComponent<Camera>();
        _culling = cam.Node.AddComponent<CurlyScene>().BuildCullingMatrix(cam);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int AddEveryMesh()
    {
        _list.Clear();
        foreach (var r in _renderers) SceneRenderSystem.AddMesh(_list, r.GetComponent<MeshFilter>()!.Mesh!, r);
        return _list.Vertices.Count;
    }

    [Benchmark]
    public int TestThenAddVisible()
    {
        _list.Clear();
        foreach (var r in _renderers)
        {
            var mesh = r.GetComponent<MeshFilter>()!.Mesh!;
            // The mesh bounds are local to the node, so its world matrix must come before the
            // culling matrix in the product.
            if (SceneRenderSystem.IsVisible(mesh.Bounds, r.Transform.LocalToWorldMatrix * _culling))
                SceneRenderSystem.AddMesh(_list, mesh, r);
        }
        return _list.Vertices.Count;
    }
}
