namespace Moonshell.Engine.Animation;

/// <summary>A state of an animator layer: the clip it plays, how fast, and whether it starts over at the end.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1, bool Loop = true)
{
    /// <summary>Seconds of one pass; a state without a clip lasts one second, so that normalised times still advance.</summary>
    public float Length => Clip is { Length: > 0 } c ? c.Length : 1f;
}

/// <summary>States and the transitions between them; <see cref="DefaultState"/> is where the layer starts.</summary>
public sealed record AnimatorLayer(string Name, string DefaultState, IReadOnlyList<AnimatorState> States, IReadOnlyList<AnimatorTransition> Transitions)
{
    public AnimatorState? Find(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }
}
