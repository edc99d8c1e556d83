namespace Moonshell.Engine.Animation;

/// <summary>What a clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (for a clip: <see cref="Once"/>).</summary>
    Default,
    /// <summary>Plays to the end and stops there.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Runs back and forth between the ends.</summary>
    PingPong,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever,
}

public static class WrapModes
{
    /// <summary>The time within a clip of <paramref name="length"/> seconds that playing <paramref name="time"/> seconds shows.</summary>
    public static float Sample(this WrapMode mode, float time, float length)
    {
        if (!(length > 0)) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
                var t = time % length;
                return t < 0 ? t + length : t;
            case WrapMode.PingPong:
                var p = time % (2 * length);
                if (p < 0) p += 2 * length;
                return p <= length ? p : 2 * length - p;
            default:
                return Math.Clamp(time, 0, length);
        }
    }
}
