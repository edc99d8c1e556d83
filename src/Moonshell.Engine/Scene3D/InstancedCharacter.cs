using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A character drawn by instancing from baked animation frames: the animation it plays, cross-faded from the one
/// before, its speed and rendering layer, and its own shader values on top of the shared material. Characters of
/// one baked set with the same values share one draw; the dissolve ("_DisAmount") travels per copy and splits nothing.
/// </summary>
public class InstancedCharacter : Behaviour
{
    /// <summary>The shader value the dissolve drives, 0 whole to 1 gone.</summary>
    public const string DissolveProperty = "_DisAmount";

    private static readonly List<InstancedCharacter> Active = new();

    private readonly Dictionary<string, Vector4> _properties = new(StringComparer.Ordinal);
    private float _fadeTime;
    private Material? _own;
    private bool _ownStale;

    /// <summary>The frames this character plays from; none draws nothing.</summary>
    [NonSerialized] public BakedAnimation? Animations;

    public string Animation { get; private set; } = "";

    /// <summary>The animation faded out of, while the fade lasts.</summary>
    public string? FadingFrom { get; private set; }

    /// <summary>Seconds into the current animation, at its speed.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds into the animation faded out of.</summary>
    public float FadingTime { get; private set; }

    /// <summary>Share of the current animation in the pose, 0–1.</summary>
    public float Weight { get; private set; } = 1;

    public float Speed = 1;

    /// <summary>The layer cameras see the character on (its node's own layer does not count).</summary>
    public int Layer;

    /// <summary>Shader values of this character; floats are kept in the first component.</summary>
    public IReadOnlyDictionary<string, Vector4> Properties => _properties;

    public float Dissolve => _properties.TryGetValue(DissolveProperty, out var v) ? v.X : 0;

    public static IReadOnlyList<InstancedCharacter> All => Active;

    public void CrossFade(string? name, float fadeTime)
    {
        FadingFrom = fadeTime > 0 && Animation.Length > 0 ? Animation : null;
        FadingTime = Time;
        Animation = name ?? "";
        Time = 0;
        _fadeTime = Math.Max(0, fadeTime);
        Weight = FadingFrom is null ? 1 : 0;
    }

    public void SetFloat(string? name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    public void SetVector(string? name, Vector4 value)
    {
        if (string.IsNullOrEmpty(name)) return;
        _properties[name] = value;
        if (name != DissolveProperty) _ownStale = true;
    }

    /// <summary>The material this character draws with: the shared one, or its own when it has values of its own.</summary>
    internal Material? DrawMaterial()
    {
        if (Animations is not { } set) return null;
        if (_properties.Count == 0 || (_properties.Count == 1 && _properties.ContainsKey(DissolveProperty))) return set.Material;
        if (_own is null || _ownStale)
        {
            _own = new Material(set.Material);
            foreach (var (name, value) in _properties)
                if (name != DissolveProperty) _own.SetVector(name, value);
            _ownStale = false;
        }
        return _own;
    }

    /// <summary>The frame texture rows of the pose now: current, faded-out (the current one when none) and the current one's share.</summary>
    public (int Current, int Previous, float Weight) Frames()
    {
        var set = Animations;
        var clip = set?.Find(Animation) ?? (set is { Clips.Count: > 0 } ? set.Clips[0] : null);
        if (clip is null) return (0, 0, 1);
        var current = clip.FrameAt(Time);
        var previous = FadingFrom is not null && set!.Find(FadingFrom) is { } from ? from.FrameAt(FadingTime) : current;
        return (current, previous, Weight);
    }

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    protected internal override void Update()
    {
        var step = Core.Time.DeltaTime * Speed;
        Time += step;
        if (FadingFrom is null) return;
        FadingTime += step;
        Weight = Math.Min(1, Weight + Core.Time.DeltaTime / _fadeTime);
        if (Weight >= 1) FadingFrom = null;
    }

    internal static void ResetAll() => Active.Clear();
}
