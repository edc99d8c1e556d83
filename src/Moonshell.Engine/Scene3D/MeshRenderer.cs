using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws its node's mesh with its material for every camera whose mask includes the node's layer.</summary>
public class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> Active = new();

    public Material? Material;
    public int SortingOrder;
    /// <summary>Slot of <see cref="LightmapSettings.Lightmaps"/> this renderer reads its baked light from; −1 for none.</summary>
    public int LightmapIndex = -1;
    /// <summary>Scale (x, y) and offset (z, w) of this renderer's area in its lightmap.</summary>
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);

    public static IReadOnlyList<MeshRenderer> All => Active;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
