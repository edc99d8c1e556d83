using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Device;

/// <summary>
/// A camera pose the <see cref="CameraBrain"/> can show: moved along a dolly path toward a target position, or
/// after a followed node, with damping, and aimed at what it follows. The system's additions: a speed factor on
/// the damped motion and a stop flag that leaves the node's own pose as it is.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> Live = new();

    static VirtualCamera() => EngineLoop.WorldReset += Live.Clear;

    /// <summary>The brain shows the live camera of highest priority.</summary>
    public int Priority = 10;

    public Transform? Follow;

    /// <summary>Where the camera stays from what it follows when it has no path.</summary>
    public Vector3 FollowOffset = new(0, 2, -6);

    /// <summary>Seconds the damped motion takes to close about two thirds of the way; 0 moves at once.</summary>
    public float Damping = 1;

    /// <summary>While set, the camera computes nothing and its node's pose is what it reports.</summary>
    public bool Stop;

    /// <summary>Factor on the time step of the damped motion; 0 freezes it.</summary>
    public float SpeedFactor = 1;

    /// <summary>The dolly's path; without one the camera follows freely.</summary>
    public SmoothPath? Path;

    /// <summary>Where along the path the dolly heads.</summary>
    public float TargetPathPosition;

    /// <summary>Where along the path the dolly was at the last update.</summary>
    public float PathPosition { get; private set; }

    /// <summary>Live cameras in the order they became live.</summary>
    public static IReadOnlyList<VirtualCamera> All => Live;

    /// <summary>Moves the camera on by <paramref name="deltaTime"/> seconds of its own time.</summary>
    public void UpdateCamera(float deltaTime)
    {
        if (Stop) return;
        var t = Damping <= 0 ? 1 : 1 - MathF.Exp(-Math.Max(0, deltaTime * SpeedFactor) / Damping);
        if (Path is { IsDestroyed: false } path)
        {
            PathPosition += (Math.Clamp(TargetPathPosition, 0, path.MaxPosition) - PathPosition) * t;
            Transform.Position = path.Evaluate(PathPosition);
        }
        else if (Follow is { IsDestroyed: false } followed)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, followed.Position + FollowOffset, t);
        }
        if (Follow is { IsDestroyed: false } aim && aim.Position != Transform.Position)
            Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(aim.Position - Transform.Position), Vector3.UnitY);
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
