using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as a picture: its rectangle in texture pixels (measured from the
/// texture's bottom-left corner, y up, as UI lengths are), pivot, nine-slice border
/// (left, bottom, right, top), pixels per unit and the transparent margins trimmed off when the
/// region was packed.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector4 padding)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.padding = padding;
        Name = texture.Name;
    }

    /// <param name="pivot">Normalised pivot within the rectangle.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100,
        Vector4 border = default, Vector4 padding = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), "The sprite rectangle must lie inside its texture.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, padding);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture2D texture { get; }
    /// <summary>The full rectangle, transparent margins included.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public Vector2 normalizedPivot => pivot;
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }
    /// <summary>Transparent margins (left, bottom, right, top) that are not in the texture.</summary>
    public Vector4 padding { get; }

    /// <summary>The part of the texture that holds pixels: the rectangle less its margins.</summary>
    public Rect textureRect => new(rect.X + padding.X, rect.Y + padding.Y,
        rect.Width - padding.X - padding.Z, rect.Height - padding.Y - padding.W);

    /// <summary>Texture coordinates of the texture rectangle: (left u, bottom v, right u, top v).</summary>
    public Vector4 outerUV
    {
        get
        {
            var r = textureRect;
            var min = TexCoord(r.X, r.Y);
            var max = TexCoord(r.X + r.Width, r.Y + r.Height);
            return new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Texture coordinates of the rectangle inside the border.</summary>
    public Vector4 innerUV
    {
        get
        {
            var r = textureRect;
            var min = TexCoord(r.X + Math.Max(0, border.X - padding.X), r.Y + Math.Max(0, border.Y - padding.Y));
            var max = TexCoord(r.X + r.Width - Math.Max(0, border.Z - padding.Z), r.Y + r.Height - Math.Max(0, border.W - padding.W));
            return new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Texture coordinate of a point given in pixels from the texture's bottom-left corner.</summary>
    public Vector2 TexCoord(float x, float y) => new(x / texture.Width, y / texture.Height);

    /// <summary>Alpha (0–1) at a point of the texture, in pixels from its bottom-left corner, sampled bilinearly.</summary>
    public float SampleAlpha(float x, float y) => texture.GetPixelBilinear(x / texture.Width, y / texture.Height).A;
}
