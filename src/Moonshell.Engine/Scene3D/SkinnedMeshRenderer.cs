using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four of <see cref="Bones"/> by its weights, from where
/// the mesh's bind poses say it sat. The skinning runs on the CPU, once per frame and only when a camera sees the
/// renderer's bounds (<see cref="LocalBoundsCenter"/> and <see cref="LocalBoundsSize"/>, in the space of
/// <see cref="RootBone"/>, or of its own node when it has none). Without bones it draws the mesh rigidly.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? SharedMesh;
    public Transform[] Bones = [];
    public Transform? RootBone;
    public Vector3 LocalBoundsCenter;
    public Vector3 LocalBoundsSize = Vector3.One;

    [NonSerialized] private DrawVertex[] _vertices = [];
    [NonSerialized] private Vector3[] _normals = [];
    [NonSerialized] private Matrix4x4[] _boneMatrices = [];
    [NonSerialized] private int _skinnedFrame = int.MinValue;
    [NonSerialized] private Mesh? _skinnedMesh;

    public (Vector3 Min, Vector3 Max) LocalBox => (LocalBoundsCenter - LocalBoundsSize / 2, LocalBoundsCenter + LocalBoundsSize / 2);

    public Matrix4x4 BoundsToWorld => (EngineObject.IsAlive(RootBone) ? RootBone! : Transform).LocalToWorldMatrix;

    /// <summary>The vertices in world space as last skinned (skinning them now when this frame has not).</summary>
    public ReadOnlySpan<DrawVertex> SkinnedVertices
    {
        get
        {
            SkinOncePerFrame();
            return _vertices.AsSpan(0, SharedMesh?.Vertices.Length ?? 0);
        }
    }

    internal void Draw(DrawList list) => Draw(list, Material);

    /// <summary>The skinned triangles drawn with another material (a projector's, a shadow's silhouette).</summary>
    internal void Draw(DrawList list, Material? material)
    {
        SkinOncePerFrame();
        var mesh = SharedMesh!;
        var n = mesh.Vertices.Length;
        list.AddTriangles(_vertices.AsSpan(0, n), mesh.Normals.Length == n ? _normals.AsSpan(0, n) : default, mesh.Triangles, material?.MainTexture, material);
    }

    private void SkinOncePerFrame()
    {
        if (_skinnedFrame != Time.FrameCount || !ReferenceEquals(_skinnedMesh, SharedMesh)) Skin();
    }

    /// <summary>Moves the vertices to where the bones are now, even when this frame has done so already.</summary>
    public void Skin()
    {
        if (SharedMesh is not { } mesh) return;
        _skinnedFrame = Time.FrameCount;
        _skinnedMesh = mesh;
        var n = mesh.Vertices.Length;
        if (_vertices.Length < n)
        {
            _vertices = new DrawVertex[n];
            _normals = new Vector3[n];
        }
        var bones = mesh.BindPoses.Length;
        if (bones == 0 || mesh.BoneWeights.Length != n || Bones.Length < bones)
        {
            var m = Transform.LocalToWorldMatrix;
            Skinning.Rigid(mesh, m, SceneRenderSystem.NormalMatrix(m), _vertices, _normals);
            return;
        }
        if (_boneMatrices.Length < bones) _boneMatrices = new Matrix4x4[bones];
        for (var b = 0; b < bones; b++)
            _boneMatrices[b] = EngineObject.IsAlive(Bones[b]) ? mesh.BindPoses[b] * Bones[b].LocalToWorldMatrix : Transform.LocalToWorldMatrix;
        Skinning.Skin(mesh, _boneMatrices, _vertices, _normals);
    }
}
