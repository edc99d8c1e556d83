using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the node's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    // World placement as of the transform version below; a board of many tiles is cast against every frame
    // while a drag goes on, and the tiles rarely move.
    private int _version = -1;
    private Vector3 _cachedCenter, _cachedSize;
    private Matrix4x4 _toWorld, _toLocal;
    private (Vector3 Min, Vector3 Max) _bounds;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    internal override bool Cast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        Refresh();
        if (!RayBox.Hits(ray.Origin, ray.Direction, _bounds.Min, _bounds.Max, out float enter, out _) || enter > maxDistance)
            return false;

        // The exact test runs in the box's own space, where it is axis-aligned.
        Vector3 origin = Vector3.Transform(ray.Origin, _toLocal);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, _toLocal);
        Vector3 half = Size * 0.5f;
        if (!RayBox.Hits(origin, direction, Center - half, Center + half, out float t, out int axis) || t <= 0)
            return false;

        Vector3 localPoint = origin + direction * t;
        Vector3 worldPoint = Vector3.Transform(localPoint, _toWorld);
        distance = Vector3.Distance(ray.Origin, worldPoint);
        if (distance > maxDistance)
            return false;

        Vector3 localNormal = Vector3.Zero;
        float side = direction[axis] > 0 ? -1 : 1;
        localNormal[axis] = side;
        // Normals follow the inverse transpose so they stay perpendicular under non-uniform scale.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(_toLocal)));
        return true;
    }

    private void Refresh()
    {
        Transform t = Transform;
        if (_version == t.Version && _cachedCenter == Center && _cachedSize == Size)
            return;
        _version = t.Version;
        _cachedCenter = Center;
        _cachedSize = Size;
        _toWorld = t.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(_toWorld, out _toLocal))
            _toLocal = Matrix4x4.Identity;

        // The world box of a turned box: its centre moved, its half extents summed over the absolute matrix rows.
        Vector3 centre = Vector3.Transform(Center, _toWorld);
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(_toWorld.M11) * half.X + MathF.Abs(_toWorld.M21) * half.Y + MathF.Abs(_toWorld.M31) * half.Z,
            MathF.Abs(_toWorld.M12) * half.X + MathF.Abs(_toWorld.M22) * half.Y + MathF.Abs(_toWorld.M32) * half.Z,
            MathF.Abs(_toWorld.M13) * half.X + MathF.Abs(_toWorld.M23) * half.Y + MathF.Abs(_toWorld.M33) * half.Z);
        _bounds = (centre - extent, centre + extent);
    }
}
