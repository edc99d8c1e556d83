/*
 * Turns a node either by interpolating Euler angles in degrees or by composing or blending
 * quaternions. ComputeRange picks the route from lookAt and mode and stores the start and change;
 * Evaluate then follows that route through alongEuler, and ContinueRange moves the start while
 * keeping the change.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// A rotation tween driven by Euler angles: to given angles by a <see cref="RotateMode"/>, or towards a
/// world point (look-at), optionally turning about one axis only.
/// </summary>
internal sealed class RotationTweener : Tweener<Quaternion>
{
    internal Vector3 givenEuler;
    internal RotateMode mode;
    internal bool lookAt;
    internal Vector3 lookPoint, lookUp;
    internal AxisConstraint constraint;
    private Vector3 startEuler, eulerChange;
    /// <summary>
    /// Selects the degree-based route in Evaluate, so it must be set before Evaluate is used to
    /// derive endValue.
    /// </summary>
    private bool alongEuler;

    internal override void ComputeRange(Quaternion current, bool relative)
    {
        if (lookAt)
        {
            ComputeLookAt(current);
            return;
        }
        switch (mode)
        {
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                // The angles are the turn itself, so "relative" and "from" have nothing to change.
                alongEuler = false;
                startValue = current;
                eulerChange = givenEuler;
                // Evaluate reads startValue and eulerChange, so both are assigned first.
                endValue = Evaluate(1f, 1f);
                break;
            default:
                {
                    Vector3 now = EulerMath.ToEuler(current);
                    // With Y now at 30 and 90 given, a relative tween runs 30 to 120; isFrom swaps
                    // the ends, giving 120 to 30.
                    Vector3 given = relative ? now + givenEuler : givenEuler;
                    Vector3 from = isFrom ? given : now;
                    Vector3 to = isFrom ? now : given;
                    SetEulerRange(from, to - from, shortest: mode == RotateMode.Fast);
                    break;
                }
        }
    }

    private void ComputeLookAt(Quaternion current)
    {
        var transform = (Transform)AccessorTarget!;
        Vector3 forward = lookPoint - transform.Position;
        // Closer than about 1e-6 units the direction is undefined, so the current rotation is
        // kept.
        Quaternion look = forward.LengthSquared() < 1e-12f ? current : EulerMath.LookRotation(forward, lookUp);
        if (constraint is AxisConstraint.X or AxisConstraint.Y or AxisConstraint.Z)
        {
            Vector3 now = EulerMath.ToEuler(current);
            Vector3 target = EulerMath.ToEuler(look);
            Vector3 change = Vector3.Zero;
            if (constraint == AxisConstraint.X) change.X = target.X - now.X;
            else if (constraint == AxisConstraint.Y) change.Y = target.Y - now.Y;
            else change.Z = target.Z - now.Z;
            // The axes left out have zero change and hold their current angles.
            SetEulerRange(now, change, shortest: true);
            return;
        }
        alongEuler = false;
        startValue = current;
        endValue = look;
        changeValue = TweenMath<Quaternion>.Required.Change(current, look);
    }

    internal override void ContinueRange(Quaternion current)
    {
        // The change stays as computed, so a 90 degree turn that ended at 90 next runs to 180.
        startValue = current;
        if (alongEuler) startEuler = EulerMath.ToEuler(current);
        endValue = Evaluate(1f, 1f);
    }

    private void SetEulerRange(Vector3 from, Vector3 change, bool shortest)
    {
        alongEuler = true;
        if (shortest) change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
        startEuler = from;
        eulerChange = change;
        startValue = EulerMath.FromEuler(from);
        endValue = EulerMath.FromEuler(from + change);
    }

    /// <summary>
    /// Wraps into the range above -180 up to 180: 350 becomes -10, and -180 becomes 180.
    /// </summary>
    private static float Shortest(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    internal override Quaternion Evaluate(float progress, float fraction)
    {
        // Scaling degrees preserves full turns: a change of 720 spins twice, although its end
        // quaternions describe the same orientation.
        if (alongEuler) return EulerMath.FromEuler(startEuler + eulerChange * progress);
        if (lookAt) return base.Evaluate(progress, fraction);
        Quaternion turn = EulerMath.FromEuler(eulerChange * progress);
        // Concatenate applies its first argument first: turning after the start rotation uses the
        // outer axes, turning before it uses the node's own.
        return mode == RotateMode.WorldAxisAdd
            ? Quaternion.Concatenate(startValue, turn)
            : Quaternion.Concatenate(turn, startValue);
    }

    internal override void ReturnToPool() => TweenPool<RotationTweener>.Return(this);

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        givenEuler = Vector3.Zero;
        mode = RotateMode.Fast;
        lookAt = false;
        lookPoint = Vector3.Zero;
        lookUp = Vector3.UnitY;
        constraint = AxisConstraint.None;
        startEuler = eulerChange = Vector3.Zero;
        alongEuler = false;
    }
}
