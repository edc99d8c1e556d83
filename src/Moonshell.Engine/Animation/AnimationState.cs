namespace Moonshell.Engine.Animation;

/// <summary>How one clip of an <see cref="ClipPlayer"/> plays: its time, speed, blend weight and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }
    public float Length => Clip.Length;
    /// <summary>Seconds played, unwrapped.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1;
    /// <summary>Its share of the pose, 0–1.</summary>
    public float Weight { get; internal set; }
    /// <summary>The mode past the end; <see cref="WrapMode.Default"/> takes the player's, then the clip's.</summary>
    public WrapMode WrapMode { get; set; }
    public bool Enabled { get; internal set; }
    public float NormalizedTime => Length > 0 ? Time / Length : 0;

    /// <summary>Weight this state moves towards, per second, while fading.</summary>
    internal float FadeTarget;
    internal float FadeRate;
}
