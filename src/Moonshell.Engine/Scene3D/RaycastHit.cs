/*
 * Holds one ray cast result; after a miss it is default, so its properties throw on the null
 * Collider.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public Node Node => Collider.Node;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
