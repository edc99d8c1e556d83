/*
 * Turns the visible instanced characters into draws in two passes. Fill first sorts the copies
 * that pass the layer and frustum tests into groups by material, then copies each group into an
 * array and adds one draw for it. Groups and arrays are static and reused, so the next Fill
 * overwrites the arrays handed out by this one.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Gathers the instanced characters a camera sees into one instanced draw per material: each copy's placement with
/// its frame rows, blend and dissolve packed into the matrix's spare column. Arrays are kept from frame to frame.
/// </summary>
internal static class InstancedBatcher
{
    private static readonly List<(Material Material, Mesh Mesh, List<Matrix4x4> Copies)> Groups = new();
    private static readonly List<Matrix4x4[]> Arrays = new();

    /// <summary>
    /// Skips the frustum test, so true can still lead to a Fill that adds no draws.
    /// </summary>
    public static bool HasWork(Camera cam)
    {
        foreach (var c in InstancedCharacter.All)
            if (c.Animations is not null && (cam.CullingMask & (1 << c.Layer)) != 0) return true;
        return false;
    }

    /// <summary>
    /// Searches only the slots claimed in this pass; later ones still hold materials from earlier
    /// passes.
    /// </summary>
    private static int IndexOf(Material material, int used)
    {
        for (var i = 0; i < used; i++)
            if (ReferenceEquals(Groups[i].Material, material)) return i;
        return -1;
    }

    public static void Fill(DrawList list, Camera cam)
    {
        list.ViewProjection = cam.ViewProjection;
        list.DepthTest = true;
        list.Target = cam.TargetTexture;
        var culling = cam.CullingMatrix;
        foreach (var g in Groups) g.Copies.Clear();
        var used = 0;
        foreach (var c in InstancedCharacter.All)
        {
            if (c.Animations is not { } set || (cam.CullingMask & (1 << c.Layer)) == 0 || c.DrawMaterial() is not { } material) continue;
            var world = c.Transform.LocalToWorldMatrix;
            if (!SceneRenderSystem.IsVisible((set.BoundsMin, set.BoundsMax), world * culling)) continue;
            var (current, previous, weight) = c.Frames();
            // The fourth column of an affine row-vector matrix is always 0, 0, 0, 1, so it can
            // carry data, but only after the culling product above has used it.
            world.M14 = current;
            world.M24 = previous;
            world.M34 = weight;
            world.M44 = c.Dissolve;
            var at = IndexOf(material, used);
            if (at < 0)
            {
                // The first copy sets the group's mesh, so copies sharing a material must share a
                // mesh.
                if (used == Groups.Count) Groups.Add((material, set.Mesh, new List<Matrix4x4>()));
                else Groups[used] = (material, set.Mesh, Groups[used].Copies);
                at = used++;
            }
            Groups[at].Copies.Add(world);
        }
        for (var i = 0; i < used; i++)
        {
            var (material, mesh, copies) = Groups[i];
            if (Arrays.Count <= i) Arrays.Add([]);
            // Growth at least doubles: 11 copies with an array of 10 give 22. Count then marks how
            // many entries are current.
            if (Arrays[i].Length < copies.Count) Arrays[i] = new Matrix4x4[Math.Max(copies.Count, Arrays[i].Length * 2)];
            copies.CopyTo(Arrays[i]);
            list.Instanced.Add(new InstancedDraw { Mesh = mesh, Material = material, Instances = Arrays[i], Count = copies.Count });
        }
    }
}
