namespace Moonshell.Engine.Animation;

/// <summary>What a curve of a clip moves.</summary>
public enum CurveTarget
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    LocalEulerAngles,
    /// <summary>A number, whole number or switch of a component (its public field or property).</summary>
    Property,
}

/// <summary>
/// One curve of a clip: the node it moves, as a path of names below the animated node ("" for that node),
/// and what it moves there; a property curve also names the component type and its member.
/// </summary>
public sealed record ClipCurve(string Path, CurveTarget Target, AnimationCurve Curve, string? Component = null, string? Property = null);
