using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Device;

/// <summary>
/// A path through waypoints (in the node's space) that a dolly moves a virtual camera along. Positions along it
/// are in waypoint units: 0 is the first waypoint, 1 the second, fractions lie between.
/// </summary>
public sealed class SmoothPath : Behaviour
{
    public List<Vector3> Waypoints = new();

    /// <summary>World length of the path as of the last <see cref="Refresh"/>.</summary>
    public float PathLength { get; private set; }

    /// <summary>Measures the path again after its waypoints changed.</summary>
    public void Refresh()
    {
        PathLength = 0;
        for (var i = 1; i < Waypoints.Count; i++) PathLength += Vector3.Distance(Transform.TransformPoint(Waypoints[i - 1]), Transform.TransformPoint(Waypoints[i]));
    }

    /// <summary>Highest position along the path.</summary>
    public float MaxPosition => Math.Max(0, Waypoints.Count - 1);

    /// <summary>The world point at <paramref name="position"/>, held to the path's ends.</summary>
    public Vector3 Evaluate(float position)
    {
        if (Waypoints.Count == 0) return Transform.Position;
        var p = Math.Clamp(position, 0, MaxPosition);
        var i = Math.Min((int)p, Waypoints.Count - 2);
        var local = i < 0 ? Waypoints[0] : Vector3.Lerp(Waypoints[i], Waypoints[i + 1], p - i);
        return Transform.TransformPoint(local);
    }

    protected override void Awake() => Refresh();
}
