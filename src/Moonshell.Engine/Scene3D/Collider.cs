using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// A shape that ray casts can hit, on its node's layer. Only enabled colliders on active nodes take part.
/// A trigger is hit only by casts that ask for triggers.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    // Position in the physics registry while enabled, so thousands of colliders leave it in constant time.
    internal int RegistryIndex = -1;

    /// <summary>The rigid body on this node or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The shape's bounds in world space.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>Where the ray first enters the shape within maxDistance; false when it misses or starts inside.</summary>
    internal abstract bool Cast(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    protected internal override void OnEnable() => Physics.Add(this);

    protected internal override void OnDisable() => Physics.Remove(this);
}
