using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>One live particle: where it is (in its system's simulation space), where it goes, its age and what it was born with.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Min(Age / Lifetime, 1f) : 1f;
}
