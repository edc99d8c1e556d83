using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A body its colliders belong to. The engine simulates nothing: a kinematic body goes where it is moved,
/// and the velocities are kept for whoever reads them.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1;
    public bool IsKinematic = true;
    public bool UseGravity;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to a world position; what ray casts see from then on.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
}
