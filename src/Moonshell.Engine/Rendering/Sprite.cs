using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as a picture: the region in pixels (origin bottom-left), the pivot
/// relative to the region (0..1), the border that nine-slicing keeps unscaled (left, bottom, right,
/// top, pixels), the pixels per world unit, and the transparent margins (left, bottom, right, top)
/// trimmed off the region when it was packed.
/// </summary>
public class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default, Vector4 padding = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite rect must lie inside the {texture.Width}x{texture.Height} texture.");
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        if (padding.X < 0 || padding.Y < 0 || padding.Z < 0 || padding.W < 0 || padding.X + padding.Z >= rect.Width || padding.Y + padding.W >= rect.Height)
            throw new ArgumentOutOfRangeException(nameof(padding), padding, "Transparent margins must leave part of the sprite.");
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Padding = padding;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture2D Texture { get; }

    /// <summary>The full region, transparent margins included.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Transparent margins (left, bottom, right, top) that hold no texels.</summary>
    public Vector4 Padding { get; }

    /// <summary>The region in texture coordinates (0..1, y up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The part of the region that holds texels: the region less its margins.</summary>
    public Rect TextureRect => new(Rect.X + Padding.X, Rect.Y + Padding.Y,
        Rect.Width - Padding.X - Padding.Z, Rect.Height - Padding.Y - Padding.W);

    /// <summary>Texture coordinates of <see cref="TextureRect"/>: (left u, bottom v, right u, top v).</summary>
    public Vector4 OuterUV
    {
        get
        {
            var r = TextureRect;
            return new Vector4(r.X / Texture.Width, r.Y / Texture.Height, r.XMax / Texture.Width, r.YMax / Texture.Height);
        }
    }

    /// <summary>Texture coordinates of the part inside the border, in the order of <see cref="OuterUV"/>.</summary>
    public Vector4 InnerUV
    {
        get
        {
            var r = TextureRect;
            float left = r.X + Math.Max(0, Border.X - Padding.X), bottom = r.Y + Math.Max(0, Border.Y - Padding.Y);
            float right = r.XMax - Math.Max(0, Border.Z - Padding.Z), top = r.YMax - Math.Max(0, Border.W - Padding.W);
            return new Vector4(left / Texture.Width, bottom / Texture.Height, right / Texture.Width, top / Texture.Height);
        }
    }

    /// <summary>Alpha (0–1) at a point in texture pixels from its bottom-left corner, sampled bilinearly.</summary>
    public float SampleAlpha(float x, float y) => Texture.GetPixelBilinear(x / Texture.Width, y / Texture.Height).A;
}
