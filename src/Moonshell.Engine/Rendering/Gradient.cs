/*
 * Evaluates a colour from two independent key lists, one for RGB and one for alpha, which may
 * differ in length and timing. Each list is scanned for the first key at or after the requested
 * time and blended with the key before it; times outside the keys hold the nearest end key.
 */
namespace Moonshell.Engine.Rendering;

[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>Colour over a 0–1 range, blended linearly between keys sorted by time; white without keys.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = [];
    public GradientAlphaKey[] AlphaKeys = [];

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Alpha comes only from the alpha keys; the alpha of a colour key is dropped.
        return new Color(c.R, c.G, c.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float t)
    {
        if (ColorKeys.Length == 0) return Color.White;
        if (t <= ColorKeys[0].Time) return ColorKeys[0].Color;
        for (var i = 1; i < ColorKeys.Length; i++)
        {
            var (a, b) = (ColorKeys[i - 1], ColorKeys[i]);
            if (t <= b.Time) return Color.Lerp(a.Color, b.Color, Fraction(a.Time, b.Time, t));
        }
        return ColorKeys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        if (AlphaKeys.Length == 0) return 1f;
        if (t <= AlphaKeys[0].Time) return AlphaKeys[0].Alpha;
        for (var i = 1; i < AlphaKeys.Length; i++)
        {
            var (a, b) = (AlphaKeys[i - 1], AlphaKeys[i]);
            if (t <= b.Time) return a.Alpha + (b.Alpha - a.Alpha) * Fraction(a.Time, b.Time, t);
        }
        return AlphaKeys[^1].Alpha;
    }

    /// <summary>
    /// With keys at 0.2 and 0.6, time 0.3 gives 0.25. A span without length yields 1, the later
    /// key, instead of dividing by zero.
    /// </summary>
    private static float Fraction(float from, float to, float t) => to > from ? (t - from) / (to - from) : 1f;
}
