namespace Moonshell.Engine.Animation;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter: set or not (triggers and switches), or compared with a threshold (numbers).</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another, taken when every
/// condition holds and, with an exit time, once the state has played that far (normalised: 1 is one whole
/// clip); the states blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float Duration = 0, float? ExitTime = null);
