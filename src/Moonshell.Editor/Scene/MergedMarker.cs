using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Scene;

/// <summary>
/// Folds a marker template authored as several flat parts (the selection frame's four bars) into one mesh on
/// the template itself, drawn with the parts' one material. The draw is the same triangles in the same order,
/// but a selection of a thousand cells is a thousand renderers to cull and draw each frame instead of four thousand.
/// </summary>
internal static class MergedMarker
{
    /// <summary>Merges template's parts when each is a plain primitive with the shared material; else leaves it as authored.</summary>
    public static void Merge(Node template)
    {
        if (template.GetComponent<MeshRenderer>() is not null || template.Transform.ChildCount == 0)
            return;
        var parts = new List<(Mesh Mesh, MeshRenderer Renderer)>();
        foreach (Transform child in template.Transform.Children)
        {
            Node part = child.Node;
            // Only parts that sit exactly on the template draw the same from its node.
            if (!part.ActiveSelf || child.ChildCount > 0 || part.Layer != template.Layer || child.LocalMatrix != Matrix4x4.Identity)
                return;
            // A part that does more than draw (a collider, a behaviour) keeps its node.
            if (!part.Components.All(c => c is Transform or MeshFilter or PrimitiveMesh || c.GetType() == typeof(MeshRenderer)))
                return;
            if (DrawnMesh(part) is not { } mesh || part.GetComponent<MeshRenderer>() is not { Enabled: true } renderer)
                return;
            if (parts.Count > 0 && !SameLook(parts[0].Renderer, renderer))
                return;
            parts.Add((mesh, renderer));
        }

        // Each part drawn with normals and without colours of its own, so the merged mesh carries the same values.
        if (!parts.TrueForAll(p => KeepsItsLookMerged(p.Mesh)))
            return;
        MeshRenderer first = parts[0].Renderer;
        template.AddComponent<MeshFilter>().Mesh = Concatenate(parts.Select(p => p.Mesh));
        MeshRenderer merged = template.AddComponent<MeshRenderer>();
        merged.Material = first.Material;
        merged.SortingOrder = first.SortingOrder;
        merged.LightmapIndex = first.LightmapIndex;
        merged.LightmapScaleOffset = first.LightmapScaleOffset;
        while (template.Transform.ChildCount > 0)
            EngineObject.DestroyImmediate(template.Transform.GetChild(0).Node);
    }

    /// <summary>The mesh the part draws once awake: its filter's, or the one its primitive will give the filter.</summary>
    private static Mesh? DrawnMesh(Node part)
    {
        if (part.GetComponent<MeshFilter>() is not { } filter)
            return null;
        if (filter.Mesh is not null)
            return filter.Mesh;
        return part.GetComponent<PrimitiveMesh>() is { } shape ? PrimitiveMesh.MeshOf(shape.Shape, shape.Size, shape.Center) : null;
    }

    private static bool KeepsItsLookMerged(Mesh mesh) =>
        mesh.Vertices.Length > 0 && mesh.Colors.Length == 0 && mesh.Normals.Length == mesh.Vertices.Length
        && (mesh.Uv.Length == 0 || mesh.Uv.Length == mesh.Vertices.Length);

    private static bool SameLook(MeshRenderer a, MeshRenderer b) =>
        ReferenceEquals(a.Material, b.Material) && a.SortingOrder == b.SortingOrder
        && a.LightmapIndex == b.LightmapIndex && a.LightmapScaleOffset == b.LightmapScaleOffset;

    private static Mesh Concatenate(IEnumerable<Mesh> meshes)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Mesh mesh in meshes)
        {
            int start = vertices.Count;
            vertices.AddRange(mesh.Vertices);
            // A part without texture coordinates draws them as zero.
            uv.AddRange(mesh.Uv.Length == mesh.Vertices.Length ? mesh.Uv : new Vector2[mesh.Vertices.Length]);
            normals.AddRange(mesh.Normals);
            triangles.AddRange(mesh.Triangles.Select(t => t + start));
        }
        return new Mesh { Name = "merged marker", Vertices = [.. vertices], Uv = [.. uv], Normals = [.. normals], Triangles = [.. triangles] };
    }
}
