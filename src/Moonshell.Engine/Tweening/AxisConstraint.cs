namespace Moonshell.Engine.Tweening;

/// <summary>Limits a rotation tween to one Euler axis. Values match the script codes.</summary>
public enum AxisConstraint
{
    None = 0,
    X = 2,
    Y = 4,
    Z = 8,
    /// <summary>Only meaningful for four-component values; rotations treat it as <see cref="None"/>.</summary>
    W = 16,
}
