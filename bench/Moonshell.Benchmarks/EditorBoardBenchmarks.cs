using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Benchmarks;

/// <summary>
/// One editor frame showing a 200 × 200 level (40,000 tiles, each its own node with a renderer and a collider)
/// while the camera moves, against the same tiles drawn as one static mesh (the baseline); and hiding and
/// showing that board, as switching levels does.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EditorBoardBenchmarks
{
    private HeadlessHost _host = null!;
    private EditStart _editor = null!;
    private LevelData _level = null!;
    private Node _static = null!;
    private float _step;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _editor) = EditorBench.Open(200, 200);
        _level = _editor.nowLevel!;
        _static = StaticBoard(_level);
        _static.SetActive(false);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void StaticMeshFrame()
    {
        _level.map.SetActive(false);
        _static.SetActive(true);
        MoveCameraAndStep();
    }

    [Benchmark]
    public void TileNodesFrame()
    {
        _static.SetActive(false);
        _level.map.SetActive(true);
        MoveCameraAndStep();
    }

    [Benchmark]
    public void HideAndShowBoard()
    {
        _level.map.SetActive(false);
        _level.map.SetActive(true);
    }

    private void MoveCameraAndStep()
    {
        _step = (_step + 0.5f) % 100;
        _editor.battleCamera!.Transform.LocalPosition = new Vector3(3 + _step, 60, 2 + _step);
        _host.Step();
    }

    /// <summary>Every tile's mesh, placed as its node is, in one mesh on one node.</summary>
    private static Node StaticBoard(LevelData level)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Transform tile in level.map.Transform.Children)
        {
            Mesh mesh = tile.Node.GetComponent<MeshFilter>()!.Mesh!;
            int start = vertices.Count;
            Matrix4x4 place = tile.LocalToWorldMatrix;
            vertices.AddRange(mesh.Vertices.Select(v => Vector3.Transform(v, place)));
            triangles.AddRange(mesh.Triangles.Select(t => t + start));
        }
        var node = new Node("static board");
        node.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [.. vertices], Triangles = [.. triangles] };
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit));
        return node;
    }
}
