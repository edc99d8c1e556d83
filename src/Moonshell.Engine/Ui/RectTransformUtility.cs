using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>Axis-aligned bounds in some transform's local space.</summary>
public readonly record struct RectBounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) / 2;
    public Vector3 size => max - min;
}

/// <summary>Screen-point tests and conversions between screens, rectangles and transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A ray through a screen point: from the camera when there is one, otherwise straight into
    /// the screen, which is what an overlay canvas's world space is (pixels, z forward).
    /// </summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) =>
        camera?.ScreenPointToRay(screenPoint) ?? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);

    /// <summary>Where a screen point's ray meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = default;
        var (origin, direction) = ScreenPointToRay(camera, screenPoint);
        var m = rt.LocalToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (t < 0 && camera != null) return false;
        world = origin + direction * t;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rt, screenPoint, camera, out var world)) return false;
        var p = rt.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rt, screenPoint, camera, out var local)) return false;
        var r = rt.rect;
        return local.X >= r.X && local.X <= r.X + r.Width && local.Y >= r.Y && local.Y <= r.Y + r.Height;
    }

    /// <summary>Screen pixels of a world point: through the camera, or as is for overlay canvases.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Bounds of a rect transform and every rect transform below it, in another transform's space.</summary>
    public static RectBounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        var rects = child.Node.GetComponentsInChildren<RectTransform>(false);
        if (rects.Count == 0) return new RectBounds(Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.WorldToLocalMatrix;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var rt in rects)
        {
            rt.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return new RectBounds(min, max);
    }

    public static RectBounds CalculateRelativeRectTransformBounds(Transform trans) =>
        CalculateRelativeRectTransformBounds(trans, trans);

    /// <summary>Snaps a point drawn on a canvas to its screen pixel grid.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform element, Canvas canvas)
    {
        if (canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera != null) return point;
        var world = Vector3.Transform(new Vector3(point, 0), element.LocalToWorldMatrix);
        var snapped = new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z);
        var back = Vector3.Transform(snapped, element.WorldToLocalMatrix);
        return new Vector2(back.X, back.Y);
    }

    public static Rect PixelAdjustRect(RectTransform rt, Canvas canvas)
    {
        var r = rt.rect;
        if (!canvas.pixelPerfect) return r;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetLocalCorners(corners);
        var min = PixelAdjustPoint(new Vector2(corners[0].X, corners[0].Y), rt, canvas);
        var max = PixelAdjustPoint(new Vector2(corners[2].X, corners[2].Y), rt, canvas);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
