using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Which built-in mesh a <see cref="PrimitiveMesh"/> gives its node.</summary>
public enum PrimitiveShape
{
    Cube,
    /// <summary>A unit square in x, y facing −z.</summary>
    Quad,
    /// <summary>A unit square in x, z facing up (+y): ground, tiles, decals seen from above.</summary>
    Plane,
}

/// <summary>
/// Gives its node's <see cref="MeshFilter"/> a built-in mesh when it wakes: a node template names a simple shape
/// here instead of referencing a mesh asset, sized and placed in the node's own space as a box collider is. One shared mesh per shape, size and centre, since no renderer changes the vertices it draws.
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private static readonly Dictionary<(PrimitiveShape, Vector3, Vector3), Mesh> Shared = [];

    public PrimitiveShape Shape = PrimitiveShape.Cube;
    /// <summary>The middle of the mesh in the node's space.</summary>
    public Vector3 Center = Vector3.Zero;
    /// <summary>The mesh's extent along each axis (a plane's y and a quad's z are ignored).</summary>
    public Vector3 Size = Vector3.One;

    protected internal override void Awake()
    {
        var filter = Node.GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>();
        filter.Mesh ??= MeshOf(Shape, Size, Center);
    }

    public static Mesh MeshOf(PrimitiveShape shape) => MeshOf(shape, Vector3.One, Vector3.Zero);

    public static Mesh MeshOf(PrimitiveShape shape, Vector3 size, Vector3 center)
    {
        if (Shared.TryGetValue((shape, size, center), out var mesh) && EngineObject.IsAlive(mesh))
            return mesh;
        mesh = shape switch
        {
            PrimitiveShape.Quad => Mesh.Quad(),
            PrimitiveShape.Plane => Plane(),
            _ => Mesh.Cube(),
        };
        if (size != Vector3.One || center != Vector3.Zero)
            mesh.Vertices = [.. mesh.Vertices.Select(v => v * size + center)];
        Shared[(shape, size, center)] = mesh;
        return mesh;
    }

    private static Mesh Plane() => new()
    {
        Name = "Plane",
        Vertices = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        Triangles = [0, 1, 2, 2, 3, 0],
    };
}
