/*
 * Compares two ways of turning the same 500 cubes into draw-list vertices: a local routine that
 * computes light and colour per vertex, and the engine's own AddMesh. Setup builds the cubes once,
 * all sharing one mesh and one material, and both benchmarks walk the same renderers and refill
 * the same list. Each clears that list first, or the vertices of earlier calls would pile up in
 * it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// Filling one camera's draw list with 500 lit cubes (12,000 vertices): as the engine does now, with
/// world normals for the lit shader, against the per-vertex CPU lighting it did before (the baseline).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SceneDrawListBenchmarks
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.55f, -0.75f));

    private HeadlessHost _host = null!;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly DrawList _list = new();
    /// <summary>
    /// Kept between calls so that the baseline does not allocate per mesh; it only grows, to the
    /// larger of the need and twice its length.
    /// </summary>
    private DrawVertex[] _scratch = new DrawVertex[256];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        var cube = Mesh.Cube();
        var material = new Material(Shader.Find(Shader.Lit)) { Color = new Color(0.9f, 0.5f, 0.2f) };
        for (var i = 0; i < 500; i++)
        {
            var node = new Node("Cube" + i);
            node.AddComponent<MeshFilter>().Mesh = cube;
            var r = node.AddComponent<MeshRenderer>();
            r.Material = material;
            // Lays the cubes out 25 to a row in 20 rows: cube 27 stands at (2, 1, 0).
            node.Transform.Position = new Vector3(i % 25, i / 25, 0);
            node.Transform.EulerAngles = new Vector3(i * 7 % 360, i * 13 % 360, 0);
            _renderers.Add(r);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int CpuLitVertices()
    {
        _list.Clear();
        foreach (var r in _renderers) AddMeshLitOnCpu(_list, r.GetComponent<MeshFilter>()!.Mesh!, r);
        return _list.Vertices.Count;
    }

    [Benchmark]
    public int WorldNormalsForTheLitShader()
    {
        _list.Clear();
        foreach (var r in _renderers) SceneRenderSystem.AddMesh(_list, r.GetComponent<MeshFilter>()!.Mesh!, r);
        return _list.Vertices.Count;
    }

    private void AddMeshLitOnCpu(DrawList list, Mesh mesh, MeshRenderer r)
    {
        var n = mesh.Vertices.Length;
        if (_scratch.Length < n) _scratch = new DrawVertex[Math.Max(n, _scratch.Length * 2)];
        var m = r.Transform.LocalToWorldMatrix;
        var tint = r.Material?.Color ?? Color.White;
        // Normals are read by vertex index below, so a mesh whose normal count differs from its
        // vertex count is left unlit.
        var lit = r.Material is { } mat && mat.Shader.Name != Shader.Unlit && mesh.Normals.Length == n;
        for (var i = 0; i < n; i++)
        {
            var c = i < mesh.Colors.Length ? mesh.Colors[i].ToColor() * tint : tint;
            if (lit)
            {
                // Transforming by the model matrix itself keeps normals right under rotation and
                // uniform scale; Setup only moves and turns the cubes.
                var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m));
                // Brightness runs from 0.6 for faces turned away to 1 for those facing the light;
                // a dot product of 0.5 gives 0.8.
                var k = 0.6f + 0.4f * MathF.Max(0, Vector3.Dot(normal, LightDirection));
                c = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            _scratch[i] = new DrawVertex(Vector3.Transform(mesh.Vertices[i], m), c, uv);
        }
        // The buffer can be longer than this mesh, so only the first n entries are passed on.
        list.AddTriangles(_scratch.AsSpan(0, n), mesh.Triangles, r.Material?.MainTexture, r.Material);
    }
}
