namespace Moonshell.Engine.Scene3D;

/// <summary>How a 3D sound falls off between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>As in the air: min / distance, halving with each doubling; no further fall past the maximum.</summary>
    Logarithmic,

    /// <summary>A straight line from full at the minimum to silence at the maximum.</summary>
    Linear,
}

public static class AudioRolloff
{
    /// <summary>The share (0–1) of a sound's volume heard at <paramref name="distance"/>.</summary>
    public static float Gain(AudioRolloffMode mode, float minDistance, float maxDistance, float distance)
    {
        var min = Math.Max(minDistance, 1e-4f);
        var max = Math.Max(maxDistance, min);
        if (!(distance > min)) return 1;
        return mode == AudioRolloffMode.Linear
            ? distance >= max ? 0 : (max - distance) / (max - min)
            : min / Math.Min(distance, max);
    }
}
