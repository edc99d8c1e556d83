using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Vertex skinning on the CPU: each vertex through the weighted sum of its bones' matrices.</summary>
public static class Skinning
{
    /// <summary>
    /// Writes the mesh's vertices (and normals, when it has them) moved by <paramref name="boneMatrices"/>, each the
    /// bone's bind pose times its placement now, into <paramref name="vertices"/> and <paramref name="normals"/>.
    /// </summary>
    public static void Skin(Mesh mesh, ReadOnlySpan<Matrix4x4> boneMatrices, Span<DrawVertex> vertices, Span<Vector3> normals)
    {
        var positions = mesh.Vertices;
        var weights = mesh.BoneWeights;
        var meshNormals = mesh.Normals;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        var hasNormals = meshNormals.Length == positions.Length;
        for (var i = 0; i < positions.Length; i++)
        {
            ref readonly var w = ref weights[i];
            // Blending the matrices first costs one transform per vertex instead of four.
            var m = boneMatrices[w.Bone0] * w.Weight0;
            if (w.Weight1 != 0) m += boneMatrices[w.Bone1] * w.Weight1;
            if (w.Weight2 != 0) m += boneMatrices[w.Bone2] * w.Weight2;
            if (w.Weight3 != 0) m += boneMatrices[w.Bone3] * w.Weight3;
            vertices[i] = new DrawVertex(Vector3.Transform(positions[i], m), i < colors.Length ? colors[i] : Color32.White, i < uv.Length ? uv[i] : Vector2.Zero);
            if (hasNormals) normals[i] = Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], m));
        }
    }

    /// <summary>The mesh placed whole by <paramref name="localToWorld"/>, for meshes without bones.</summary>
    public static void Rigid(Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 normalMatrix, Span<DrawVertex> vertices, Span<Vector3> normals)
    {
        var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices[i] = new DrawVertex(Vector3.Transform(mesh.Vertices[i], localToWorld), i < mesh.Colors.Length ? mesh.Colors[i] : Color32.White,
                i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
            if (hasNormals) normals[i] = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        }
    }
}
