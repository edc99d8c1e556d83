using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as a picture: the region in pixels (origin bottom-left), the pivot
/// relative to the region (0..1), the border that nine-slicing keeps unscaled (left, bottom, right,
/// top, pixels) and the pixels per world unit.
/// </summary>
public class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite rect must lie inside the {texture.Width}x{texture.Height} texture.");
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The region in texture coordinates (0..1, y up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
