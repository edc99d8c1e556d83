using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Which built-in mesh a <see cref="PrimitiveMesh"/> gives its node.</summary>
public enum PrimitiveShape { Cube, Quad }

/// <summary>
/// Gives its node's <see cref="MeshFilter"/> a built-in mesh when it wakes. Meshes are not content assets, so a
/// node template names its shape here instead of referencing a mesh. One shared mesh per shape, since no
/// renderer changes the vertices it draws.
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private static readonly Dictionary<PrimitiveShape, Mesh> Shared = [];

    public PrimitiveShape Shape = PrimitiveShape.Cube;

    protected internal override void Awake()
    {
        var filter = Node.GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>();
        filter.Mesh ??= MeshOf(Shape);
    }

    public static Mesh MeshOf(PrimitiveShape shape)
    {
        if (!Shared.TryGetValue(shape, out var mesh) || !EngineObject.IsAlive(mesh))
            Shared[shape] = mesh = shape == PrimitiveShape.Quad ? Mesh.Quad() : Mesh.Cube();
        return mesh;
    }
}
