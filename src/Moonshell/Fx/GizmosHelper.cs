using System.Numerics;

namespace Moonshell.Fx;

/// <summary>A line the scene editor draws over the scene, in world space.</summary>
public readonly record struct GizmoLine(Vector3 From, Vector3 To);

/// <summary>Frustum outlines for the scene editor.</summary>
public static class GizmosHelper
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The section of the frustum at <paramref name="distance"/>: top-left, top-right, bottom-left, bottom-right.</summary>
    public static (Vector3, Vector3, Vector3, Vector3) GetCorners(Vector3 pos, Vector3 fwd, Vector3 up, float fov, float aspect, float distance)
    {
        var h = MathF.Tan(fov * Deg2Rad / 2f) * distance;
        var side = Vector3.Cross(fwd, up) * h * aspect;
        var centre = pos + fwd * distance;
        return (centre - side + up * h, centre + side + up * h, centre - side - up * h, centre + side - up * h);
    }

    /// <summary>The frustum's twelve edges into <paramref name="lines"/>: four from near to far, then the near and far rectangles.</summary>
    public static void DrawFrustum(Vector3 pos, Vector3 fwd, Vector3 up, float fov, float aspect, float near, float far, ICollection<GizmoLine> lines)
    {
        var (n1, n2, n3, n4) = GetCorners(pos, fwd, up, fov, aspect, near);
        var (f1, f2, f3, f4) = GetCorners(pos, fwd, up, fov, aspect, far);
        lines.Add(new GizmoLine(n1, f1));
        lines.Add(new GizmoLine(n2, f2));
        lines.Add(new GizmoLine(n3, f3));
        lines.Add(new GizmoLine(n4, f4));
        Rectangle(lines, n1, n2, n3, n4);
        Rectangle(lines, f1, f2, f3, f4);
    }

    private static void Rectangle(ICollection<GizmoLine> lines, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 c4)
    {
        lines.Add(new GizmoLine(c1, c2));
        lines.Add(new GizmoLine(c1, c3));
        lines.Add(new GizmoLine(c2, c4));
        lines.Add(new GizmoLine(c3, c4));
    }
}
