/*
 * Turns a JSON document into the parameters, layers, states and transitions that Animator runs, or
 * takes those parts ready-made from code. The JSON constructor hands the root to Parse, which goes
 * down through one reader for each kind of object; each reader gathers its members in any order
 * and builds its result after its loop. Both ways of writing a layer meet in Layer, and references
 * between the parts are checked once all of them are read. Each reader is given a text saying
 * where it is in the document, such as "layer 2 state 1", which it puts in front of its error
 * messages.
 */
using System.Text.Json;
using Moonshell.Engine.Content;

namespace Moonshell.Engine.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs. Stored as JSON:
/// <c>{"parameters": [{"name": "walk", "type": "Trigger"}], "layers": [{"name": "Base Layer", "defaultState": "idle",
/// "states": [{"name": "idle", "clip": {"asset": "idle"}, "speed": 1, "loop": true}],
/// "transitions": [{"from": "idle", "to": "walk", "conditions": [{"parameter": "walk", "mode": "If"}], "duration": 0.2, "exitTime": 0.5}]}]}</c>.
/// One layer may be written at the top ("defaultState", "states", "transitions"); a state written as a name alone
/// plays the clip of that name in the same package. "from": "any" leaves any other state.
/// </summary>
public sealed class AnimatorController : AnimationData
{
    /// <summary>
    /// Filled only during construction. C# runs field initialisers before the base constructor and
    /// the constructor body, so both lists exist by the time Parse adds to them.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    /// <summary>
    /// The base constructor parses the bytes first, since Read works on the finished Document.
    /// Running Parse inside Read means that a wrong JSON type, such as a number where GetString or
    /// EnumerateArray is called, surfaces as a ContentFormatException naming the source.
    /// </summary>
    public AnimatorController(byte[] json, string source, IAssetResolver? owner = null) : base(json, source) =>
        Read(source, root => Parse(root, source, owner));

    /// <summary>A controller made in code.</summary>
    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorLayer> layers) : base("{}"u8.ToArray(), name)
    {
        // Parse does not run on this path, so its checks do not either: the caller must pass
        // layers whose default state and transition targets exist, because Animator looks both up
        // without testing for null. The base class gets an empty object, so Document holds none of
        // what is passed here.
        Name = name;
        _parameters.AddRange(parameters);
        _layers.AddRange(layers);
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Every clip its states play, each once, in the order the states name them.</summary>
    public IEnumerable<AnimationClip> Clips => _layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();

    private void Parse(JsonElement root, string source, IAssetResolver? owner)
    {
        // Kept until the loop ends, because a layer written at the top can only be built once its
        // states, transitions and default state have been seen, and they may come in any order.
        JsonElement? topStates = null, topTransitions = null;
        string? topDefault = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameters":
                    // The count before adding, plus one, numbers the entries from 1 in messages:
                    // with two parameters read, the next is "parameter 3".
                    foreach (var e in p.Value.EnumerateArray()) _parameters.Add(ReadParameter(e, $"{source}: parameter {_parameters.Count + 1}"));
                    break;
                case "layers":
                    foreach (var e in p.Value.EnumerateArray()) _layers.Add(ReadLayer(e, $"{source}: layer {_layers.Count + 1}", owner));
                    break;
                case "states": topStates = p.Value; break;
                case "transitions": topTransitions = p.Value; break;
                case "defaultState": topDefault = p.Value.GetString(); break;
                // An unknown key is an error here and in the readers below, so a misspelt optional
                // key cannot silently leave its default in place.
                default: throw new ContentFormatException($"{source}: unknown controller key \"{p.Name}\".");
            }
        }
        // Goes in front of the entries of "layers", whatever the order in the document. The order
        // matters to Animator: it poses layers from first to last, and Play without a layer number
        // takes the first that has the state.
        if (topStates is not null || topTransitions is not null)
            _layers.Insert(0, Layer("Base Layer", topDefault, topStates, topTransitions, source, owner));
        // Has to wait until everything is read, as "layers" may come before "parameters". Animator
        // relies on it: a parameter it does not know reads as 0, and it uses the target state of a
        // transition without a null test.
        foreach (var layer in _layers)
            foreach (var t in layer.Transitions)
            {
                foreach (var c in t.Conditions)
                    if (!_parameters.Exists(p => p.Name == c.Parameter))
                        throw new ContentFormatException($"{source}: a transition to \"{t.To}\" tests \"{c.Parameter}\", which is no parameter.");
                if (layer.Find(t.To) is null || t.From is not null && layer.Find(t.From) is null)
                    throw new ContentFormatException($"{source}: layer \"{layer.Name}\" has a transition between states it does not have (\"{t.From ?? "any"}\" to \"{t.To}\").");
            }
    }

    private static AnimatorParameter ReadParameter(JsonElement e, string where)
    {
        string? name = null;
        var type = AnimatorParameterType.Float;
        float value = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": name = p.Value.GetString(); break;
                case "type": type = Named<AnimatorParameterType>(p.Value, where + " \"type\""); break;
                // Values are stored as floats whatever the type, so true becomes 1 and false 0.
                // The declared type is not consulted, as "type" may come after "default"; for a
                // trigger, Animator ignores this value and starts at 0.
                case "default": value = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? (p.Value.GetBoolean() ? 1 : 0) : Number(p.Value, where + " \"default\""); break;
                default: throw new ContentFormatException($"{where}: unknown parameter key \"{p.Name}\".");
            }
        }
        return new AnimatorParameter(string.IsNullOrEmpty(name) ? throw new ContentFormatException($"{where} has no name.") : name, type, value);
    }

    private static AnimatorLayer ReadLayer(JsonElement e, string where, IAssetResolver? owner)
    {
        string name = "Layer";
        string? defaultState = null;
        JsonElement? states = null, transitions = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": name = p.Value.GetString() ?? name; break;
                case "defaultState": defaultState = p.Value.GetString(); break;
                case "states": states = p.Value; break;
                case "transitions": transitions = p.Value; break;
                default: throw new ContentFormatException($"{where}: unknown layer key \"{p.Name}\".");
            }
        }
        return Layer(name, defaultState, states, transitions, where, owner);
    }

    /// <summary>
    /// A missing "transitions" gives a layer that stays in its state until Play is called, but a
    /// layer without states is refused, since Animator must have one to start in.
    /// </summary>
    private static AnimatorLayer Layer(string name, string? defaultState, JsonElement? states, JsonElement? transitions, string where, IAssetResolver? owner)
    {
        var stateList = new List<AnimatorState>();
        if (states is { } s)
            foreach (var e in s.EnumerateArray()) stateList.Add(ReadState(e, $"{where} state {stateList.Count + 1}", owner));
        var transitionList = new List<AnimatorTransition>();
        if (transitions is { } t)
            foreach (var e in t.EnumerateArray()) transitionList.Add(ReadTransition(e, $"{where} transition {transitionList.Count + 1}"));
        if (stateList.Count == 0) throw new ContentFormatException($"{where}: layer \"{name}\" has no states.");
        // Without a default the first state listed is used: states "idle", "walk" start in "idle".
        // A default that is given must match a state's name exactly.
        defaultState ??= stateList[0].Name;
        if (!stateList.Exists(x => x.Name == defaultState))
            throw new ContentFormatException($"{where}: the default state \"{defaultState}\" is not a state of layer \"{name}\".");
        return new AnimatorLayer(name, defaultState, stateList, transitionList);
    }

    private static AnimatorState ReadState(JsonElement e, string where, IAssetResolver? owner)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var only = e.GetString() ?? "";
            var named = new AssetReference(null, only, null).Resolve(owner, typeof(AnimationClip), where) as AnimationClip;
            // With no clip the state counts as looping; otherwise the clip's own wrap mode
            // decides, as for the object form below.
            return new AnimatorState(only, named, 1, named is null || Loops(named));
        }
        string? name = null;
        AnimationClip? clip = null;
        float speed = 1;
        bool? loop = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": name = p.Value.GetString(); break;
                case "clip": clip = AssetReference.Read(p.Value, where).Resolve(owner, typeof(AnimationClip), where) as AnimationClip; break;
                case "speed": speed = Number(p.Value, where + " \"speed\""); break;
                case "loop": loop = p.Value.GetBoolean(); break;
                default: throw new ContentFormatException($"{where}: unknown state key \"{p.Name}\".");
            }
        }
        if (string.IsNullOrEmpty(name)) throw new ContentFormatException($"{where} has no name.");
        // An explicit "loop" wins over the clip, so it is kept nullable to tell false from absent.
        // A state that does not loop is held at its end by Animator, while a looping one repeats,
        // or swings back and forth if its clip is PingPong.
        return new AnimatorState(name, clip, speed, loop ?? (clip is null || Loops(clip)));
    }

    private static bool Loops(AnimationClip clip) => clip.WrapMode is WrapMode.Loop or WrapMode.PingPong;

    private static AnimatorTransition ReadTransition(JsonElement e, string where)
    {
        string? from = null, to = null;
        float duration = 0;
        float? exitTime = null;
        var conditions = new List<AnimatorCondition>();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "from": from = p.Value.GetString(); break;
                case "to": to = p.Value.GetString(); break;
                case "duration": duration = Number(p.Value, where + " \"duration\""); break;
                // Compared with time played divided by the state's length: 0.5 on a state 2
                // seconds long allows the transition from 1 second on. That time is not wrapped,
                // so 1.5 means halfway through the second round.
                case "exitTime": exitTime = Number(p.Value, where + " \"exitTime\""); break;
                case "conditions":
                    foreach (var c in p.Value.EnumerateArray()) conditions.Add(ReadCondition(c, $"{where} condition {conditions.Count + 1}"));
                    break;
                default: throw new ContentFormatException($"{where}: unknown transition key \"{p.Name}\".");
            }
        }
        if (string.IsNullOrEmpty(to)) throw new ContentFormatException($"{where} has no \"to\" state.");
        if (conditions.Count == 0 && exitTime is null)
            throw new ContentFormatException($"{where}: a transition needs a condition or an exit time, or it would be taken every frame.");
        // A missing, null or "any" source becomes null, which Animator tries before the
        // transitions of the current state and skips when the target is already playing. A
        // negative duration becomes 0, which switches at once without a blend.
        return new AnimatorTransition(from is null or "any" ? null : from, to, conditions, Math.Max(0, duration), exitTime);
    }

    private static AnimatorCondition ReadCondition(JsonElement e, string where)
    {
        string? parameter = null;
        // A condition with a parameter alone holds while that value is not 0, which suits triggers
        // and bools. The threshold plays no part in If and IfNot.
        var mode = AnimatorConditionMode.If;
        float threshold = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameter": parameter = p.Value.GetString(); break;
                case "mode": mode = Named<AnimatorConditionMode>(p.Value, where + " \"mode\""); break;
                case "threshold": threshold = Number(p.Value, where + " \"threshold\""); break;
                default: throw new ContentFormatException($"{where}: unknown condition key \"{p.Name}\".");
            }
        }
        return new AnimatorCondition(parameter ?? throw new ContentFormatException($"{where} names no parameter."), mode, threshold);
    }
}
