using System.Numerics;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// A move to a point in a number of hops: the ground track follows the ease, and each hop is a parabola
/// of the jump height over an equal share of the time.
/// </summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    internal float jumpPower;
    internal int jumps = 1;

    internal override Vector3 Evaluate(float progress, float fraction)
    {
        Vector3 ground = base.Evaluate(progress, fraction);
        float hops = fraction * jumps;
        float within = hops - MathF.Floor(hops);
        if (fraction >= 1f) within = 0f;
        return ground + new Vector3(0f, jumpPower * 4f * within * (1f - within), 0f);
    }

    internal override void ReturnToPool() => TweenPool<JumpTweener>.Return(this);

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        jumpPower = 0;
        jumps = 1;
    }
}
