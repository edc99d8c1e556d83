using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Turns each enabled camera's view of the mesh renderers into a draw list, cameras by depth.</summary>
internal static class SceneRenderSystem
{
    private static readonly List<Camera> Sorted = new();
    private static DrawVertex[] _scratch = new DrawVertex[256];
    private static Vector3[] _normals = new Vector3[256];
    private static bool _installed;
    private static readonly RenderFrame OneOff = new() { ClearsScreen = false };
    private static readonly Stack<DrawList> OneOffPool = new();
    private static readonly Func<string, DrawList> RentOneOff = name =>
    {
        var list = OneOffPool.Count > 0 ? OneOffPool.Pop() : new DrawList();
        list.Clear();
        list.Name = name;
        OneOff.Lists.Add(list);
        return list;
    };

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        EngineLoop.AddSystem(FrameStage.Render, 0, Render);
        EngineLoop.WorldReset += () => { Camera.ResetAll(); MeshRenderer.ResetAll(); ParticleSystem.ResetAll(); LineRenderer.ResetAll(); TrailRenderer.ResetAll(); Projector.ResetAll(); PostProcessVolume.ResetAll(); InstancedCharacter.ResetAll(); };
    }

    private static void Render()
    {
        Sorted.Clear();
        Sorted.AddRange(Camera.AllCameras);
        Sorted.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        if (Projector.All.Count > 0) ProjectorBatcher.FillCasters(RenderQueue.Rent);
        foreach (var cam in Sorted) FillCamera(cam, RenderQueue.Rent);
    }

    /// <summary>Every list a camera draws: its meshes, then what goes over them, then its post-processing.</summary>
    private static void FillCamera(Camera cam, Func<string, DrawList> rent)
    {
        var post = PostProcessPass.Begin(cam);
        var meshes = rent(cam.Name);
        Fill(meshes, cam);
        if (InstancedBatcher.HasWork(cam)) InstancedBatcher.Fill(rent(cam.Name + " instanced"), cam);
        if (ProjectorBatcher.HasWork(cam)) ProjectorBatcher.Fill(rent(cam.Name + " projectors"), cam);
        if (ParticleBatcher.HasWork(cam)) ParticleBatcher.Fill(rent(cam.Name + " particles"), cam);
        if (StripBatcher.HasWork(cam)) StripBatcher.Fill(rent(cam.Name + " lines"), cam);
        if (post is { } p) PostProcessPass.End(p, meshes, rent);
    }

    /// <summary>One camera drawn on its own, straight to the renderer.</summary>
    public static void RenderNow(Camera cam)
    {
        if (Projector.All.Count > 0) ProjectorBatcher.FillCasters(RentOneOff);
        FillCamera(cam, RentOneOff);
        Camera.AddOneOffDraws(cam, RentOneOff);
        try
        {
            EngineLoop.Renderer?.Render(OneOff);
        }
        finally
        {
            foreach (var list in OneOff.Lists) OneOffPool.Push(list);
            OneOff.Lists.Clear();
        }
    }

    private static void Fill(DrawList list, Camera cam)
    {
        list.ViewProjection = cam.ViewProjection;
        list.DepthTest = true;
        list.ClearDepth = cam.ClearFlags != CameraClearFlags.Nothing;
        list.Target = cam.TargetTexture;
        if (cam.ClearFlags == CameraClearFlags.SolidColor) list.ClearColor = cam.BackgroundColor;
        cam.RaisePreCull();
        var culling = cam.CullingMatrix;
        foreach (var r in MeshRenderer.All)
        {
            if ((cam.CullingMask & (1 << r.Node.Layer)) == 0) continue;
            if (r is SkinnedMeshRenderer skinned)
            {
                if (skinned.SharedMesh is { } shared && shared.Vertices.Length > 0 && IsVisible(skinned.LocalBox, skinned.BoundsToWorld * culling))
                {
                    skinned.Draw(list);
                    r.LastDrawnFrame = Time.FrameCount;
                }
                continue;
            }
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.Vertices.Length == 0) continue;
            if (!IsVisible(mesh.Bounds, r.Transform.LocalToWorldMatrix * culling)) continue;
            AddMesh(list, mesh, r);
            r.LastDrawnFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// False when all eight corners of the box lie outside one clip plane (depth 0 to w); boxes that merely
    /// straddle corners of the frustum are kept, which is the cheap, safe side.
    /// </summary>
    internal static bool IsVisible((Vector3 Min, Vector3 Max) box, Matrix4x4 toClip)
    {
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) down++;
            if (c.Y > c.W) up++;
            if (c.Z < 0) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
    }

    /// <summary>The box a renderer draws inside, in the space <c>ToWorld</c> places; none when it has nothing to draw.</summary>
    internal static ((Vector3 Min, Vector3 Max) Box, Matrix4x4 ToWorld)? ShapeOf(MeshRenderer r)
    {
        if (r is SkinnedMeshRenderer skinned)
            return skinned.SharedMesh is { Vertices.Length: > 0 } ? (skinned.LocalBox, skinned.BoundsToWorld) : null;
        return r.GetComponent<MeshFilter>()?.Mesh is { Vertices.Length: > 0 } mesh ? (mesh.Bounds, r.Transform.LocalToWorldMatrix) : null;
    }

    internal static void AddMesh(DrawList list, Mesh mesh, MeshRenderer r) => AddMesh(list, mesh, r.Transform.LocalToWorldMatrix, r.Material);

    /// <summary>The mesh's triangles in world space, drawn with <paramref name="material"/>.</summary>
    internal static void AddMesh(DrawList list, Mesh mesh, Matrix4x4 m, Material? material)
    {
        var n = mesh.Vertices.Length;
        if (_scratch.Length < n)
        {
            _scratch = new DrawVertex[Math.Max(n, _scratch.Length * 2)];
            _normals = new Vector3[_scratch.Length];
        }
        // The material's colour, light and bending are the shader's; vertices carry the mesh's own values in world space.
        var hasNormals = mesh.Normals.Length == n;
        var normalMatrix = hasNormals ? NormalMatrix(m) : default;
        for (var i = 0; i < n; i++)
        {
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color32.White;
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            _scratch[i] = new DrawVertex(Vector3.Transform(mesh.Vertices[i], m), c, uv);
            if (hasNormals) _normals[i] = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        }
        list.AddTriangles(_scratch.AsSpan(0, n), hasNormals ? _normals.AsSpan(0, n) : default, mesh.Triangles, material?.MainTexture, material);
    }

    /// <summary>Keeps normals perpendicular to their surfaces under non-uniform scale: the inverse transpose.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
}
