using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Builds a graphic's mesh: indexed vertices, or a triangle stream of three vertices per
/// triangle for modifiers that rewrite geometry. One instance is reused for every rebuild.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void PopulateUIVertex(ref UiVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UiVertex vertex, int i) => _vertices[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) =>
        _vertices.Add(new UiVertex(position, color, uv0));

    public void AddVert(UiVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices as the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UiVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexStream(List<UiVertex> vertices, List<int> indices)
    {
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        foreach (int i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a triangle list: every three vertices form one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UiVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("A triangle stream holds three vertices per triangle.", nameof(stream));
        int start = _vertices.Count;
        _vertices.AddRange(stream);
        for (int i = 0; i < stream.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Writes the mesh as a triangle list (three vertices per triangle) into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UiVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < _indices.Count) stream.Capacity = _indices.Count;
        foreach (int i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Copies the mesh out for drawing.</summary>
    public void FillMesh(List<UiVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        vertices.AddRange(_vertices);
        indices.AddRange(_indices);
    }
}
