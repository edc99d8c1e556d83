using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Device;

/// <summary>Keeps the baked animations that instanced characters play from.</summary>
public sealed class AnimationManager : Behaviour
{
}

/// <summary>Gathers the instanced characters into shared draws, one per layer.</summary>
public sealed class AnimationInstancingManager : Behaviour
{
}

/// <summary>
/// A character drawn by instancing from baked animation frames: the animation it plays, cross-faded from the one
/// before, its speed and rendering layer, and its own shader values on top of the shared material.
/// </summary>
public sealed class AnimationInstancing : Behaviour
{
    private readonly Dictionary<string, Vector4> _properties = new(StringComparer.Ordinal);
    private float _fadeTime;

    public string Animation { get; private set; } = "";

    /// <summary>The animation faded out of, while the fade lasts.</summary>
    public string? FadingFrom { get; private set; }

    /// <summary>Seconds into the current animation, at its speed.</summary>
    public float Time { get; private set; }

    /// <summary>Share of the current animation in the pose, 0–1.</summary>
    public float Weight { get; private set; } = 1;

    public float Speed = 1;

    public int Layer;

    /// <summary>Shader values of this character; floats are kept in the first component.</summary>
    public IReadOnlyDictionary<string, Vector4> Properties => _properties;

    public void CrossFade(string? name, float fadeTime)
    {
        FadingFrom = fadeTime > 0 && Animation.Length > 0 ? Animation : null;
        Animation = name ?? "";
        Time = 0;
        _fadeTime = Math.Max(0, fadeTime);
        Weight = FadingFrom is null ? 1 : 0;
    }

    public void SetFloat(string? name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    public void SetVector(string? name, Vector4 value)
    {
        if (!string.IsNullOrEmpty(name)) _properties[name] = value;
    }

    protected override void Update()
    {
        var step = Engine.Core.Time.DeltaTime * Speed;
        Time += step;
        if (FadingFrom is null) return;
        Weight = Math.Min(1, Weight + Engine.Core.Time.DeltaTime / _fadeTime);
        if (Weight >= 1) FadingFrom = null;
    }
}
