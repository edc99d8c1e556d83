using System.Numerics;

namespace Moonshell.Engine.Animation;

/// <summary>
/// Keys of up to four numbers over time. Before the first key the curve holds the first value, after the last
/// the last. Rotation curves hold quaternions (x, y, z, w): linear keys turn along the shortest arc and every
/// result is of unit length.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;
    private int _last;

    public AnimationCurve(IReadOnlyList<Keyframe> keys, CurveInterpolation interpolation = CurveInterpolation.Linear, bool isRotation = false)
    {
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = [.. keys];
        for (var i = 1; i < _keys.Length; i++)
            if (!(_keys[i].Time > _keys[i - 1].Time))
                throw new ArgumentException($"Key times must rise: key {i} at {_keys[i].Time} follows {_keys[i - 1].Time}.", nameof(keys));
        Interpolation = interpolation;
        IsRotation = isRotation;
        if (isRotation)
            // Neighbouring keys on the same hemisphere, so that blends between them take the short way.
            for (var i = 1; i < _keys.Length; i++)
                if (Vector4.Dot(_keys[i].Value, _keys[i - 1].Value) < 0)
                    _keys[i] = _keys[i] with { Value = -_keys[i].Value, InTangent = -_keys[i].InTangent, OutTangent = -_keys[i].OutTangent };
    }

    public CurveInterpolation Interpolation { get; }
    public bool IsRotation { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Duration => _keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var i = Segment(time);
        ref readonly var a = ref _keys[i];
        ref readonly var b = ref _keys[i + 1];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        Vector4 v;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return a.Value;
            case CurveInterpolation.Linear:
                if (IsRotation) return Slerp(a.Value, b.Value, s);
                return Vector4.Lerp(a.Value, b.Value, s);
            default:
                var s2 = s * s;
                var s3 = s2 * s;
                v = (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.OutTangent
                    + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.InTangent;
                return IsRotation ? Vector4.Normalize(v) : v;
        }
    }

    /// <summary>The key that starts the segment holding <paramref name="time"/>; playback mostly moves forward a little, so the last one is tried first.</summary>
    private int Segment(float time)
    {
        var last = _last;
        if (last < _keys.Length - 1 && _keys[last].Time <= time && time < _keys[last + 1].Time) return last;
        if (last + 2 < _keys.Length && _keys[last + 1].Time <= time && time < _keys[last + 2].Time) return _last = last + 1;
        int lo = 0, hi = _keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return _last = lo;
    }

    private static Vector4 Slerp(Vector4 a, Vector4 b, float s)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>Slopes for hermite keys that give none: the difference of the neighbours over their time apart (zero at the ends).</summary>
    public static Keyframe[] WithAutoTangents(IReadOnlyList<Keyframe> keys)
    {
        var result = keys.ToArray();
        for (var i = 0; i < result.Length; i++)
        {
            if (i == 0 || i == result.Length - 1) continue;
            var slope = (keys[i + 1].Value - keys[i - 1].Value) / (keys[i + 1].Time - keys[i - 1].Time);
            result[i] = result[i] with { InTangent = slope, OutTangent = slope };
        }
        return result;
    }
}
