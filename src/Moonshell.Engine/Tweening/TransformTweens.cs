using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// Tween shortcuts for node transforms. Each tween targets the transform, so it stops when the node is
/// destroyed and <see cref="TweenEngine.Kill"/> with the transform finds it. World positions are read and
/// written through the parent, so a moving parent is followed.
/// </summary>
public static class TransformTweens
{
    // ---- Position ----

    public static Tweener<Vector3> DoMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
        => TweenEngine.To<Vector3>(transform, static o => ((Transform)o).Position,
            static (o, v) => ((Transform)o).Position = v, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoMoveX(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).Position.X,
            static (o, v) => { var t = (Transform)o; var p = t.Position; p.X = v; t.Position = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoMoveY(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).Position.Y,
            static (o, v) => { var t = (Transform)o; var p = t.Position; p.Y = v; t.Position = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoMoveZ(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).Position.Z,
            static (o, v) => { var t = (Transform)o; var p = t.Position; p.Z = v; t.Position = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<Vector3> DoLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
        => TweenEngine.To<Vector3>(transform, static o => ((Transform)o).LocalPosition,
            static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoLocalMoveX(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalPosition.X,
            static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoLocalMoveY(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalPosition.Y,
            static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<float> DoLocalMoveZ(this Transform transform, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalPosition.Z,
            static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping);

    // ---- Scale ----

    public static Tweener<Vector3> DoScale(this Transform transform, Vector3 endValue, float duration)
        => TweenEngine.To<Vector3>(transform, static o => ((Transform)o).LocalScale,
            static (o, v) => ((Transform)o).LocalScale = v, endValue, duration);

    public static Tweener<Vector3> DoScale(this Transform transform, float endValue, float duration)
        => transform.DoScale(new Vector3(endValue), duration);

    public static Tweener<float> DoScaleX(this Transform transform, float endValue, float duration)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalScale.X,
            static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.X = v; t.LocalScale = s; }, endValue, duration);

    public static Tweener<float> DoScaleY(this Transform transform, float endValue, float duration)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalScale.Y,
            static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, endValue, duration);

    public static Tweener<float> DoScaleZ(this Transform transform, float endValue, float duration)
        => TweenEngine.To<float>(transform, static o => ((Transform)o).LocalScale.Z,
            static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.Z = v; t.LocalScale = s; }, endValue, duration);

    // ---- Rotation ----

    /// <summary>World rotation to the Euler angles (degrees) by <paramref name="mode"/>.</summary>
    public static Tweener<Quaternion> DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotation(transform, endEuler, duration, mode, world: true);

    /// <summary>
    /// Local rotation to the Euler angles (degrees) by <paramref name="mode"/>; <see cref="RotateMode.WorldAxisAdd"/>
    /// turns about the world axes even for a node with a parent.
    /// </summary>
    public static Tweener<Quaternion> DoLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotation(transform, endEuler, duration, mode, world: mode == RotateMode.WorldAxisAdd);

    /// <summary>World rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> DoRotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => TweenEngine.To<Quaternion>(transform, static o => ((Transform)o).Rotation,
            static (o, v) => ((Transform)o).Rotation = v, endValue, duration);

    /// <summary>Local rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => TweenEngine.To<Quaternion>(transform, static o => ((Transform)o).LocalRotation,
            static (o, v) => ((Transform)o).LocalRotation = v, endValue, duration);

    /// <summary>
    /// Turns until the node's forward axis points at <paramref name="towards"/> (a world point, seen from where
    /// the node is when the tween starts), with <paramref name="up"/> as up; a constraint to X, Y or Z turns
    /// about that Euler axis only.
    /// </summary>
    public static Tweener<Quaternion> DoLookAt(this Transform transform, Vector3 towards, float duration,
        AxisConstraint constraint = AxisConstraint.None, Vector3? up = null)
    {
        var tween = TweenEngine.To(TweenPool<RotationTweener>.Rent() ?? new RotationTweener(), transform,
            static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, Quaternion.Identity, duration);
        tween.lookAt = true;
        tween.lookPoint = towards;
        tween.lookUp = up ?? Vector3.UnitY;
        tween.constraint = constraint;
        return tween;
    }

    private static Tweener<Quaternion> Rotation(Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool world)
    {
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode.");
        var fresh = TweenPool<RotationTweener>.Rent() ?? new RotationTweener();
        RotationTweener tween = world
            ? TweenEngine.To(fresh, transform, static o => ((Transform)o).Rotation,
                static (o, v) => ((Transform)o).Rotation = v, Quaternion.Identity, duration)
            : TweenEngine.To(fresh, transform, static o => ((Transform)o).LocalRotation,
                static (o, v) => ((Transform)o).LocalRotation = v, Quaternion.Identity, duration);
        tween.givenEuler = endEuler;
        tween.mode = mode;
        return tween;
    }

    // ---- Jumps ----

    /// <summary>
    /// World position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height
    /// <paramref name="jumpPower"/>, as a sequence (so it can be placed in another one).
    /// </summary>
    public static Sequence DoJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(transform, endValue, jumpPower, numJumps, duration, snapping, local: false);

    /// <summary>The local-position form of <see cref="DoJump"/>.</summary>
    public static Sequence DoLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(transform, endValue, jumpPower, numJumps, duration, snapping, local: true);

    private static Sequence Jump(Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping, bool local)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(numJumps, 1);
        var fresh = TweenPool<JumpTweener>.Rent() ?? new JumpTweener();
        JumpTweener hop = local
            ? TweenEngine.To(fresh, transform, static o => ((Transform)o).LocalPosition,
                static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration)
            : TweenEngine.To(fresh, transform, static o => ((Transform)o).Position,
                static (o, v) => ((Transform)o).Position = v, endValue, duration);
        hop.jumpPower = jumpPower;
        hop.jumps = numJumps;
        hop.snapping = snapping;
        hop.easeType = Ease.Linear;
        return TweenEngine.Sequence().SetTarget(transform).Append(hop);
    }
}
