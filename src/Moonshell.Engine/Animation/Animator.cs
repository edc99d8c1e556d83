using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its node: each layer plays one state, follows the first transition
/// whose conditions hold (from any state first, then from its own), blends into the next state over the
/// transition's duration, and poses the nodes below. It steps once a frame after every Update, so parameters set
/// in an Update count in the same frame: the frame's time is added, a finished blend ends, then at most one
/// transition starts (a new state begins at time 0), and the pose is set. Play and triggers are ignored while
/// the node is inactive in the hierarchy; enabling the animator starts every layer afresh in its default state.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;
    /// <summary>Factor on the time every layer runs by.</summary>
    public float Speed = 1;
    public AnimatorUpdateMode UpdateMode;
    public AnimatorCullingMode CullingMode;

    /// <summary>Slack for times summed from frame steps, so that a blend of whole frames ends on its last frame.</summary>
    private const float Tolerance = 1e-5f;

    [NonSerialized] private AnimatorController? _bound;
    [NonSerialized] private LayerRun[] _layers = [];
    [NonSerialized] private readonly Dictionary<string, float> _values = new();
    [NonSerialized] private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    [NonSerialized] private List<MeshRenderer> _renderers = new();

    private sealed class LayerRun(AnimatorLayer layer, AnimatorState state)
    {
        public readonly AnimatorLayer Layer = layer;
        public AnimatorState Current = state;
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float Blend;
        public float BlendDuration;
    }

    /// <summary>The controller; setting it starts its layers in their default states.</summary>
    public AnimatorController? RuntimeController
    {
        get => Controller;
        set
        {
            Controller = value;
            Rebind();
        }
    }

    public int LayerCount => _layers.Length;

    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Layer(layer) is { } run ? Info(run.Current, run.Time) : default;

    /// <summary>The state being blended into; default when there is no blend.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Layer(layer) is { Next: { } next } run ? Info(next, run.NextTime) : default;

    public bool HasState(int layer, string name) => Layer(layer)?.Layer.Find(name) is not null;

    public void SetTrigger(string name) => SetValue(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public bool GetBool(string name) => Value(name) != 0;
    public float GetFloat(string name) => Value(name);
    public int GetInteger(string name) => (int)Value(name);

    /// <summary>
    /// Plays <paramref name="state"/> from <paramref name="normalizedTime"/> (0 start, 1 end) on layer
    /// <paramref name="layer"/>, or on the first layer that has it when −1, cutting any blend; nothing when no
    /// layer has it or the node is inactive.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0)
    {
        EnsureBound();
        if (!Node.ActiveInHierarchy) return;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var run = _layers[i];
            if (run.Layer.Find(state) is not { } found) continue;
            run.Current = found;
            run.Time = normalizedTime * found.Length;
            run.Next = null;
            return;
        }
    }

    /// <summary>Runs the state machine by <paramref name="seconds"/> as a frame of that length would, whatever the culling.</summary>
    public void Advance(float seconds) => Step(seconds, pose: true);

    protected internal override void OnEnable()
    {
        Rebind();
        AnimationSystem.Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    internal void Tick()
    {
        EnsureBound();
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (CullingMode == AnimatorCullingMode.AlwaysAnimate || IsSeen())
            Step(dt, pose: true);
        else if (CullingMode == AnimatorCullingMode.CullUpdateTransforms)
            Step(dt, pose: false);
    }

    private void Step(float seconds, bool pose)
    {
        EnsureBound();
        var step = seconds * Speed;
        foreach (var run in _layers)
        {
            run.Time += step * run.Current.Speed;
            if (run.Next is { } next)
            {
                run.NextTime += step * next.Speed;
                run.Blend += step;
                if (run.Blend >= run.BlendDuration - Tolerance)
                {
                    run.Current = next;
                    run.Time = run.NextTime;
                    run.Next = null;
                }
            }
            if (run.Next is null) TryTransition(run);
        }
        if (!pose) return;
        foreach (var run in _layers)
        {
            Pose(run.Current, run.Time, 1);
            if (run.Next is { } next) Pose(next, run.NextTime, run.BlendDuration > 0 ? run.Blend / run.BlendDuration : 1);
        }
    }

    private void TryTransition(LayerRun run)
    {
        // By index: these run every frame for every animator, and interface enumerators would allocate.
        var transitions = run.Layer.Transitions;
        AnimatorTransition? taken = null;
        for (var i = 0; i < transitions.Count && taken is null; i++)
            if (transitions[i].From is null && transitions[i].To != run.Current.Name && Holds(transitions[i], run)) taken = transitions[i];
        for (var i = 0; i < transitions.Count && taken is null; i++)
            if (transitions[i].From == run.Current.Name && Holds(transitions[i], run)) taken = transitions[i];
        if (taken is null) return;
        for (var i = 0; i < taken.Conditions.Count; i++)
            if (Type(taken.Conditions[i].Parameter) == AnimatorParameterType.Trigger) _values[taken.Conditions[i].Parameter] = 0;
        var to = run.Layer.Find(taken.To)!;
        if (taken.Duration <= 0)
        {
            run.Current = to;
            run.Time = 0;
            return;
        }
        run.Next = to;
        run.NextTime = 0;
        run.Blend = 0;
        run.BlendDuration = taken.Duration;
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        if (t.ExitTime is { } exit && run.Time / run.Current.Length < exit - Tolerance) return false;
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            var v = Value(c.Parameter);
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Pose(AnimatorState state, float time, float weight)
    {
        if (state.Clip is not { } clip) return;
        if (!_bindings.TryGetValue(clip, out var binding))
            _bindings[clip] = binding = new ClipBinding(clip, Node);
        var mode = state.Loop ? (clip.WrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop) : WrapMode.ClampForever;
        binding.Apply(mode.Sample(time, clip.Length), weight);
    }

    private bool IsSeen()
    {
        if (_renderers.Count == 0) return true;
        for (var i = 0; i < _renderers.Count; i++)
            if (EngineObject.IsAlive(_renderers[i]) && _renderers[i].LastDrawnFrame >= Time.FrameCount - 1) return true;
        return false;
    }

    private static AnimatorStateInfo Info(AnimatorState state, float time) =>
        new(state.Name, state.Length, time / state.Length, state.Speed, state.Loop);

    private LayerRun? Layer(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    private void EnsureBound()
    {
        if (!ReferenceEquals(_bound, Controller) || Controller is not null && Controller.IsDestroyed && _layers.Length > 0) Rebind();
    }

    private void Rebind()
    {
        _bound = Controller;
        _bindings.Clear();
        _values.Clear();
        var live = EngineObject.IsAlive(Controller) ? Controller : null;
        _layers = live is null ? [] : [.. live.Layers.Select(l => new LayerRun(l, l.Find(l.DefaultState)!))];
        if (live is not null)
            foreach (var p in live.Parameters) _values[p.Name] = p.Type == AnimatorParameterType.Trigger ? 0 : p.Default;
        _renderers = Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    private AnimatorParameterType? Type(string name)
    {
        if (Controller is null) return null;
        var parameters = Controller.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return parameters[i].Type;
        return null;
    }

    private void SetValue(string name, float value, AnimatorParameterType expected)
    {
        EnsureBound();
        if (expected == AnimatorParameterType.Trigger && value != 0 && !Node.ActiveInHierarchy) return;
        if (Type(name) is { } type && (type == expected || type != AnimatorParameterType.Trigger && expected != AnimatorParameterType.Trigger))
            _values[name] = type == AnimatorParameterType.Int ? MathF.Truncate(value) : type == AnimatorParameterType.Bool ? (value != 0 ? 1 : 0) : value;
    }

    private float Value(string name)
    {
        EnsureBound();
        return _values.TryGetValue(name, out var v) ? v : 0;
    }
}
