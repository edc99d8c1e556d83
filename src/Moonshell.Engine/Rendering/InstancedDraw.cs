using System.Numerics;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// Many copies of one mesh in one draw. Each copy's matrix takes the mesh to world space (row-vector form) and
/// carries in its last column, which an affine placement leaves at (0, 0, 0, 1), four values of the copy's own
/// that the material's shader reads (for baked characters: two frame rows, the first one's share, the dissolve).
/// </summary>
public struct InstancedDraw
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>The copies' matrices; only the first <see cref="Count"/> count.</summary>
    public Matrix4x4[] Instances;
    public int Count;
}
