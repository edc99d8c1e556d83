using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>Triangles with positions, texture coordinates, colours and normals.</summary>
public sealed class Mesh : EngineObject
{
    public Vector3[] Vertices { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public Color32[] Colors { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    /// <summary>Up to four bones per vertex, for skinned meshes; empty for rigid ones.</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Per bone, the matrix from mesh space into that bone's space at bind time (the inverse of its bind placement).</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    private Vector3[]? _boundsOf;
    private Vector3 _min, _max;

    /// <summary>The box around the vertices in mesh space, recomputed when the vertex array is replaced.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!ReferenceEquals(_boundsOf, Vertices))
            {
                _boundsOf = Vertices;
                _min = Vertices.Length == 0 ? Vector3.Zero : new Vector3(float.MaxValue);
                _max = Vertices.Length == 0 ? Vector3.Zero : new Vector3(float.MinValue);
                foreach (var v in Vertices)
                {
                    _min = Vector3.Min(_min, v);
                    _max = Vector3.Max(_max, v);
                }
            }
            return (_min, _max);
        }
    }

    /// <summary>Call after changing vertices in place, so <see cref="Bounds"/> is measured again.</summary>
    public void RecalculateBounds() => _boundsOf = null;

    public void Clear()
    {
        Vertices = [];
        Uv = [];
        Colors = [];
        Normals = [];
        Triangles = [];
        BoneWeights = [];
        BindPoses = [];
    }

    /// <summary>A unit quad in the xy plane centred on the origin, facing -z (towards a default camera).</summary>
    public static Mesh Quad()
    {
        return new Mesh
        {
            Name = "Quad",
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var n = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            var o = v.Count;
            var c = normal * 0.5f;
            v.AddRange([c - right * 0.5f - up * 0.5f, c - right * 0.5f + up * 0.5f, c + right * 0.5f + up * 0.5f, c + right * 0.5f - up * 0.5f]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            n.AddRange([normal, normal, normal, normal]);
            tris.AddRange([o, o + 1, o + 2, o + 2, o + 3, o]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh { Name = "Cube", Vertices = v.ToArray(), Uv = uv.ToArray(), Normals = n.ToArray(), Triangles = tris.ToArray() };
    }
}
