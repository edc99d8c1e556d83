/*
 * Provides small mutable value types for colours, rectangles and UI vertices, and a texture that
 * keeps its pixels in memory with a version counter.
 */
using System.Numerics;

// Temporary stand-ins for the rendering core types; removed when the engine core is merged.
namespace Moonshell.Engine.Rendering;

public struct Color32(byte r, byte g, byte b, byte a)
{
    public byte R = r, G = g, B = b, A = a;
}

public struct Color(float r, float g, float b, float a)
{
    public float R = r, G = g, B = b, A = a;
    public static Color White => new(1, 1, 1, 1);
}

public struct Rect(float x, float y, float width, float height)
{
    public float X = x, Y = y, Width = width, Height = height;
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one only.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
}

public sealed class Texture2D(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    /// <summary>
    /// Four bytes per pixel, so a 2 by 3 texture takes 24.
    /// </summary>
    public byte[] Pixels { get; private set; } = new byte[width * height * 4];
    public int Version { get; private set; }
    /// <summary>
    /// The new buffer starts zeroed and the old pixels are not carried over; a reference to the
    /// earlier array no longer reaches this texture.
    /// </summary>
    public void Resize(int w, int h) { Width = w; Height = h; Pixels = new byte[w * h * 4]; Version++; }
    /// <summary>
    /// Writing into the pixel array leaves the version alone, so call this afterwards to signal the
    /// change.
    /// </summary>
    public void Apply() => Version++;
}

public class Material
{
    public string Name { get; set; } = "";
}
