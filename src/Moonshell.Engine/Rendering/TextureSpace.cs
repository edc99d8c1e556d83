using System.Numerics;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// The one place that knows how texture pixels are stored (row 0 is the top row) and where
/// texture coordinate (0, 0) lies (the top-left corner), so pictures can be addressed y-up.
/// </summary>
public static class TextureSpace
{
    /// <summary>Texture coordinate of a point in pixels from the bottom-left corner.</summary>
    public static Vector2 Uv(Texture2D texture, float x, float yFromBottom) =>
        new(x / texture.Width, 1f - yFromBottom / texture.Height);

    /// <summary>Texture coordinate of a normalised point measured from the bottom-left corner.</summary>
    public static Vector2 UvUp(float u, float vUp) => new(u, 1f - vUp);

    /// <summary>Texture coordinate of a point in pixels from the top-left corner (storage order).</summary>
    public static Vector2 UvFromTop(Texture2D texture, float x, float yFromTop) =>
        new(x / texture.Width, yFromTop / texture.Height);

    /// <summary>Alpha 0–1 at a point in pixels from the bottom-left corner, bilinear between texel centres.</summary>
    public static float SampleAlpha(Texture2D texture, float x, float yFromBottom)
    {
        int w = texture.Width, h = texture.Height;
        var pixels = texture.Pixels;
        float fx = Math.Clamp(x - 0.5f, 0, w - 1), fy = Math.Clamp(yFromBottom - 0.5f, 0, h - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        float tx = fx - x0, ty = fy - y0;
        float A(int px, int py) => pixels[((h - 1 - py) * w + px) * 4 + 3] / 255f;
        float bottom = A(x0, y0) + (A(x1, y0) - A(x0, y0)) * tx;
        float top = A(x0, y1) + (A(x1, y1) - A(x0, y1)) * tx;
        return bottom + (top - bottom) * ty;
    }
}
