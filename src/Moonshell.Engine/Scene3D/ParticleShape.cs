using System.Numerics;

namespace Moonshell.Engine.Scene3D;

public enum ParticleShapeType
{
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/>, opening by <see cref="ParticleShape.Angle"/> along +z.</summary>
    Cone,
    /// <summary>From anywhere inside a box of <see cref="ParticleShape.BoxSize"/>, along +z.</summary>
    Box,
    /// <summary>From anywhere inside a sphere of <see cref="ParticleShape.Radius"/>, outwards.</summary>
    Sphere,
}

/// <summary>Where in the emitter's own space particles are born, and which way they set off.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;
    /// <summary>Degrees between the cone's axis and its edge.</summary>
    public float Angle = 25f;
    public float Radius = 1f;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>A birth place and a unit direction in the emitter's local space.</summary>
    public (Vector3 Position, Vector3 Direction) Sample(ref ParticleRandom random)
    {
        switch (Type)
        {
            case ParticleShapeType.Box:
                {
                    var p = new Vector3(random.Next() - 0.5f, random.Next() - 0.5f, random.Next() - 0.5f) * BoxSize;
                    return (p, Vector3.UnitZ);
                }
            case ParticleShapeType.Sphere:
                {
                    var p = random.InsideUnitSphere();
                    var length = p.Length();
                    // The centre itself has no outward way; any way is as good.
                    var direction = length > 1e-6f ? p / length : Vector3.UnitY;
                    return (p * Radius, direction);
                }
            default:
                {
                    var disc = random.InsideUnitCircle();
                    var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89.9f) * MathF.PI / 180f);
                    // A particle off the axis leans out in proportion, so the edge of the disc leaves at the full angle.
                    var direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    return (new Vector3(disc.X * Radius, disc.Y * Radius, 0f), direction);
                }
        }
    }
}
