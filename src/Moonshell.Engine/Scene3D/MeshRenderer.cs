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

    public static IReadOnlyList<MeshRenderer> All => Active;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
