using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Draws what projectors throw: first each caster projector's silhouettes into its own texture (lists before the
/// cameras'), then per camera the receivers in a projector's frustum once more with the projector's material,
/// blended over their own depth.
/// </summary>
internal static class ProjectorBatcher
{
    public static bool HasWork(Camera cam) => Projector.All.Count > 0 && cam.CullingMask != 0;

    /// <summary>One list per projector with casters, drawn into its texture from where it stands.</summary>
    public static void FillCasters(Func<string, DrawList> rent)
    {
        foreach (var p in Projector.All)
        {
            if (p.CasterMask == 0) continue;
            var (target, silhouette) = p.CasterPass();
            var list = rent(SceneRenderSystem.ListName(p.Node.Name, " casters"));
            var toClip = p.ViewProjection;
            list.ViewProjection = toClip;
            list.Target = target;
            list.ClearColor = Color.Clear;
            list.DepthTest = false;
            list.DoubleSided = true;
            foreach (var r in MeshRenderer.All)
                if ((p.CasterMask & (1 << r.Node.Layer)) != 0 && Inside(r, toClip)) Add(list, r, silhouette);
        }
    }

    public static void Fill(DrawList list, Camera cam)
    {
        ParticleBatcher.PrepareBlended(list, cam);
        // Receivers are closed meshes seen from outside: their back faces stay hidden, as they do unprojected.
        list.DoubleSided = false;
        var culling = cam.CullingMatrix;
        foreach (var p in Projector.All)
        {
            var toClip = p.ViewProjection;
            Material? material = null;
            foreach (var r in MeshRenderer.All)
            {
                var layer = r.Node.Layer;
                if ((cam.CullingMask & (1 << layer)) == 0 || !p.ProjectsOnto(layer) || !Inside(r, toClip) || !Inside(r, culling)) continue;
                Add(list, r, material ??= p.DrawMaterial());
            }
        }
    }

    private static bool Inside(MeshRenderer r, System.Numerics.Matrix4x4 toClip) =>
        SceneRenderSystem.ShapeOf(r) is { } shape && SceneRenderSystem.IsVisible(shape.Box, shape.ToWorld * toClip);

    /// <summary>The renderer's triangles in world space, as they are now (skinned ones as bent this frame), drawn with <paramref name="material"/>.</summary>
    private static void Add(DrawList list, MeshRenderer r, Material material)
    {
        if (r is SkinnedMeshRenderer skinned) skinned.Draw(list, material);
        else SceneRenderSystem.AddMesh(list, r.GetComponent<MeshFilter>()!.Mesh!, r.Transform.LocalToWorldMatrix, material);
    }
}
