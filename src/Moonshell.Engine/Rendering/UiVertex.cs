/*
 * Holds mutable per-vertex data, with Simple supplying the defaults that the constructor builds
 * on.
 */
using System.Numerics;

namespace Moonshell.Engine.Rendering;

/// <summary>One vertex as UI meshes and mesh modifiers see it.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public static UiVertex Simple => new() { Color = Color32.White, Normal = -Vector3.UnitZ, Tangent = new Vector4(1, 0, 0, -1) };

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        // Must come first, since it overwrites every field; Normal, Tangent and Uv1 keep these
        // values.
        this = Simple;
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}
