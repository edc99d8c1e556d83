using System.Numerics;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A small seeded generator (xorshift32) of its own, so that an emitter given the same seed and the same
/// frames makes the same particles on every machine and runtime version.
/// </summary>
public struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed) => _state = (uint)seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u | 1u;

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        // Rejection from the cube: about two tries on average, and no trigonometry.
        while (true)
        {
            var p = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point uniformly inside the unit disc, in x and y.</summary>
    public Vector2 InsideUnitCircle()
    {
        var angle = Next() * MathF.Tau;
        var r = MathF.Sqrt(Next());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
