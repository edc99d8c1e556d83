using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Turns each enabled camera's view of the mesh renderers into a draw list, cameras by depth.</summary>
internal static class SceneRenderSystem
{
    private static readonly List<Camera> Sorted = new();
    private static DrawVertex[] _scratch = new DrawVertex[256];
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

    /// <summary>Towards the light: from above, behind the viewer's left shoulder.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.55f, -0.75f));

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        EngineLoop.AddSystem(FrameStage.Render, 0, Render);
        EngineLoop.WorldReset += () => { Camera.ResetAll(); MeshRenderer.ResetAll(); };
    }

    private static void Render()
    {
        Sorted.Clear();
        Sorted.AddRange(Camera.AllCameras);
        Sorted.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in Sorted) Fill(RenderQueue.Rent(cam.Name), cam);
    }

    /// <summary>One camera drawn on its own, straight to the renderer.</summary>
    public static void RenderNow(Camera cam)
    {
        Fill(RentOneOff(cam.Name), cam);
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
        foreach (var r in MeshRenderer.All)
        {
            if ((cam.CullingMask & (1 << r.Node.Layer)) == 0) continue;
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.Vertices.Length == 0) continue;
            AddMesh(list, mesh, r);
        }
    }

    private static void AddMesh(DrawList list, Mesh mesh, MeshRenderer r)
    {
        var n = mesh.Vertices.Length;
        if (_scratch.Length < n) _scratch = new DrawVertex[Math.Max(n, _scratch.Length * 2)];
        var m = r.Transform.LocalToWorldMatrix;
        var tint = r.Material?.Color ?? Color.White;
        // Lit materials get a fixed directional light per vertex; unlit ones show their colour as is.
        var lit = r.Material is { } mat && mat.Shader.Name != Shader.Unlit && mesh.Normals.Length == n;
        for (var i = 0; i < n; i++)
        {
            var c = i < mesh.Colors.Length ? mesh.Colors[i].ToColor() * tint : tint;
            if (lit)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m));
                var k = 0.6f + 0.4f * MathF.Max(0, Vector3.Dot(normal, LightDirection));
                c = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            _scratch[i] = new DrawVertex(Vector3.Transform(mesh.Vertices[i], m), c, uv);
        }
        list.AddTriangles(_scratch.AsSpan(0, n), mesh.Triangles, r.Material?.MainTexture, r.Material);
    }
}
