using Moonshell.Engine.Core;

namespace Moonshell.Engine.Animation;

/// <summary>
/// The simple clip player (the legacy animation component): clips by name, played one at a time or cross-faded, each with its own speed and wrap
/// mode. <see cref="Clip"/> is the default clip, played on waking when <see cref="PlayAutomatically"/> is set.
/// It steps once a frame after every Update, on game time. A clip that plays <see cref="WrapMode.Once"/> stops at
/// its end, holding its last frame.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public AnimationClip? Clip;
    public List<AnimationClip> Clips = new();
    public bool PlayAutomatically = true;
    public WrapMode WrapMode;

    [NonSerialized] private readonly List<AnimationState> _states = new();
    [NonSerialized] private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    [NonSerialized] private readonly List<AnimationState> _posing = new();

    /// <summary>The state of the clip named <paramref name="name"/>; null when the player has none.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            Sync();
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            Sync();
            return _states;
        }
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    public bool IsAnyPlaying => States.Any(s => s.Enabled);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip from its start and stops every other; false when the player has no such clip.</summary>
    public bool Play(string name)
    {
        if (this[name] is not { } state) return false;
        foreach (var s in _states)
            if (s != state) Stop(s);
        state.Time = 0;
        state.Enabled = true;
        state.Weight = 1;
        state.FadeRate = 0;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds (from its start unless already playing) while the others fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (this[name] is not { } state) return;
        if (fadeLength <= 0)
        {
            Play(name);
            return;
        }
        if (!state.Enabled)
        {
            state.Time = 0;
            state.Weight = 0;
            state.Enabled = true;
        }
        foreach (var s in _states)
        {
            s.FadeTarget = s == state ? 1 : 0;
            s.FadeRate = 1 / fadeLength;
        }
    }

    public void Stop()
    {
        foreach (var s in States) Stop(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state) Stop(state);
    }

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/>, its own name when none.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
        Sync();
        var key = name ?? clip.Name;
        _states.RemoveAll(s => s.Name == key);
        _states.Add(new AnimationState(clip, key));
    }

    /// <summary>Runs every playing clip by <paramref name="seconds"/> and sets the pose, as a frame of that length would.</summary>
    public void Advance(float seconds)
    {
        Sync();
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Time += seconds * s.Speed;
            if (s.FadeRate > 0)
            {
                var delta = s.FadeRate * seconds;
                s.Weight = s.FadeTarget > s.Weight ? Math.Min(s.FadeTarget, s.Weight + delta) : Math.Max(s.FadeTarget, s.Weight - delta);
                if (s.Weight == s.FadeTarget) s.FadeRate = 0;
                if (s.Weight <= 0 && s.FadeTarget <= 0) { Stop(s); continue; }
            }
        }
        // Heaviest first: the first sets the pose, the others blend in by their share of what has been set so far.
        _posing.Clear();
        foreach (var s in _states)
            if (s.Enabled && s.Weight > 0) _posing.Add(s);
        if (_posing.Count > 1) _posing.Sort(static (a, b) => b.Weight.CompareTo(a.Weight));
        var total = 0f;
        foreach (var s in _posing)
        {
            total += s.Weight;
            var mode = ModeOf(s);
            Binding(s.Clip).Apply(mode.Sample(s.Time, s.Length), s.Weight / total);
            if (mode == WrapMode.Once && s.Time >= s.Length) Stop(s);
        }
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    internal void Tick() => Advance(Time.DeltaTime);

    private WrapMode ModeOf(AnimationState s)
    {
        var mode = s.WrapMode != WrapMode.Default ? s.WrapMode : WrapMode != WrapMode.Default ? WrapMode : s.Clip.WrapMode;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    private static void Stop(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0;
        s.FadeRate = 0;
    }

    private ClipBinding Binding(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out var b)) _bindings[clip] = b = new ClipBinding(clip, Node);
        return b;
    }

    /// <summary>States follow <see cref="Clips"/> and <see cref="Clip"/>, which templates and scripts may change.</summary>
    private void Sync()
    {
        if (Clip is not null) Track(Clip);
        for (var i = 0; i < Clips.Count; i++) Track(Clips[i]);
    }

    private void Track(AnimationClip clip)
    {
        if (!EngineObject.IsAlive(clip)) return;
        foreach (var s in _states)
            if (ReferenceEquals(s.Clip, clip)) return;
        _states.Add(new AnimationState(clip, clip.Name));
    }
}
