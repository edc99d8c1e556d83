using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Textures particles fall back on, drawn in code so that no content is needed.</summary>
public static class ParticleTextures
{
    private static Texture2D? _softDot;

    /// <summary>White, opaque in the middle and fading smoothly to clear at the rim.</summary>
    public static Texture2D SoftDot => _softDot ??= MakeSoftDot(32);

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D(size, size) { Name = "ParticleSoftDot" };
        var half = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var fade = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(255 * fade * fade * (3 - 2 * fade))));
            }
        t.Apply();
        return t;
    }
}
