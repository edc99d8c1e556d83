using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>The view and projection matrices shared by everything that looks along its node's +z: cameras and projectors.</summary>
internal static class Projection
{
    /// <summary>World to the node's own space: the inverse of its placement, without scale.</summary>
    public static Matrix4x4 ViewOf(Transform t)
    {
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Left-handed, depth 0 to w; <paramref name="orthographicSize"/> is half the view's height.</summary>
    public static Matrix4x4 Of(bool orthographic, float orthographicSize, float fieldOfView, float aspect, float near, float far) => orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(orthographicSize * 2 * aspect, orthographicSize * 2, near, far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathF.PI / 180f, aspect, near, far);
}
