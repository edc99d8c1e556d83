using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// Arithmetic a value tween needs for one value type: the change from a start to an end, a point along
/// that change (the fraction may leave 0–1 for overshooting eases and count whole loops for incremental
/// ones) and rounding for snapping.
/// </summary>
internal abstract class TweenMath<T> where T : struct
{
    /// <summary>The arithmetic for <typeparamref name="T"/>, or null when such values cannot be tweened.</summary>
    public static readonly TweenMath<T>? Instance =
        (typeof(T) == typeof(float) ? new FloatMath() :
        typeof(T) == typeof(int) ? new IntMath() :
        typeof(T) == typeof(Vector2) ? new Vector2Math() :
        typeof(T) == typeof(Vector3) ? new Vector3Math() :
        typeof(T) == typeof(Vector4) ? new Vector4Math() :
        typeof(T) == typeof(Quaternion) ? new QuaternionMath() :
        typeof(T) == typeof(Color) ? new ColorMath() :
        (object?)null) as TweenMath<T>;

    public static TweenMath<T> Required => Instance ?? throw new NotSupportedException(
        $"Values of type {typeof(T).Name} cannot be tweened; use float, int, Vector2, Vector3, Vector4, Color or Quaternion.");

    public abstract T Change(in T start, in T end);
    public abstract T Offset(in T start, in T change);
    public abstract T Along(in T start, in T change, float fraction);
    public abstract T Snap(in T value);

    protected static float Round(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Change(in float start, in float end) => end - start;
    public override float Offset(in float start, in float change) => start + change;
    public override float Along(in float start, in float change, float fraction) => start + change * fraction;
    public override float Snap(in float value) => Round(value);
}

internal sealed class IntMath : TweenMath<int>
{
    public override int Change(in int start, in int end) => end - start;
    public override int Offset(in int start, in int change) => start + change;
    public override int Along(in int start, in int change, float fraction)
        => (int)Math.Round(start + (double)change * fraction, MidpointRounding.AwayFromZero);
    public override int Snap(in int value) => value;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Change(in Vector2 start, in Vector2 end) => end - start;
    public override Vector2 Offset(in Vector2 start, in Vector2 change) => start + change;
    public override Vector2 Along(in Vector2 start, in Vector2 change, float fraction) => start + change * fraction;
    public override Vector2 Snap(in Vector2 value) => new(Round(value.X), Round(value.Y));
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Change(in Vector3 start, in Vector3 end) => end - start;
    public override Vector3 Offset(in Vector3 start, in Vector3 change) => start + change;
    public override Vector3 Along(in Vector3 start, in Vector3 change, float fraction) => start + change * fraction;
    public override Vector3 Snap(in Vector3 value) => new(Round(value.X), Round(value.Y), Round(value.Z));
}

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Change(in Vector4 start, in Vector4 end) => end - start;
    public override Vector4 Offset(in Vector4 start, in Vector4 change) => start + change;
    public override Vector4 Along(in Vector4 start, in Vector4 change, float fraction) => start + change * fraction;
    public override Vector4 Snap(in Vector4 value) => new(Round(value.X), Round(value.Y), Round(value.Z), Round(value.W));
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Change(in Color start, in Color end) => end - start;
    public override Color Offset(in Color start, in Color change) => start + change;
    public override Color Along(in Color start, in Color change, float fraction) => start + change * fraction;
    // Snapping is about whole units; colour channels run 0–1, so it leaves them alone.
    public override Color Snap(in Color value) => value;
}

/// <summary>
/// Rotations: the change is the rotation that turns the start into the end the short way, and a point
/// along it is that rotation raised to the fraction (so overshoot and incremental loops keep turning
/// around the same axis).
/// </summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public override Quaternion Change(in Quaternion start, in Quaternion end)
    {
        Quaternion delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(start), end));
        return delta.W < 0f ? Quaternion.Negate(delta) : delta;
    }

    public override Quaternion Offset(in Quaternion start, in Quaternion change) => Quaternion.Concatenate(start, change);

    public override Quaternion Along(in Quaternion start, in Quaternion change, float fraction)
        => Quaternion.Concatenate(start, Power(change, fraction));

    public override Quaternion Snap(in Quaternion value) => value;

    public static Quaternion Power(in Quaternion rotation, float exponent)
    {
        float w = Math.Clamp(rotation.W, -1f, 1f);
        float halfAngle = MathF.Acos(w);
        float sin = MathF.Sin(halfAngle);
        if (sin < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(rotation.X, rotation.Y, rotation.Z) / sin;
        float scaled = halfAngle * exponent;
        return new Quaternion(axis * MathF.Sin(scaled), MathF.Cos(scaled));
    }
}
