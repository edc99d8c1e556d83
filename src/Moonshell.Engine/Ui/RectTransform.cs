using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>Told when the rectangle of its node's rect transform changes size or shape.</summary>
public interface IRectDimensionsListener
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// A transform placed by a rectangle: anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own), a size delta added to the span between the anchors, and an anchored
/// position of the pivot relative to the anchors' reference point. The local position stays the
/// transform's own; the anchored position is read from it, and when a parent's rectangle changes
/// its children move so that their anchored positions hold.
/// </summary>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);

    /// <summary>Raised for any rect transform whose rectangle changed; layout listens here.</summary>
    public static event Action<RectTransform>? DimensionsChanged;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => SetGeometry(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => SetGeometry(_anchorMin, value, _pivot, _sizeDelta);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => SetGeometry(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => SetGeometry(_anchorMin, _anchorMax, _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        }
        set
        {
            var reference = AnchorReference(ParentRect);
            LocalPosition = new Vector3(value + reference, LocalPosition.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            var reference = AnchorReference(ParentRect);
            LocalPosition = new Vector3(value.X + reference.X, value.Y + reference.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var anchored = anchoredPosition;
            SetGeometry(_anchorMin, _anchorMax, _pivot, _sizeDelta - offset);
            anchoredPosition = anchored + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var anchored = anchoredPosition;
            SetGeometry(_anchorMin, _anchorMax, _pivot, _sizeDelta + offset);
            anchoredPosition = anchored + offset * _pivot;
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect => RectIn(ParentRect);

    Rect ParentRect => Parent is RectTransform p ? p.rect : default;

    Rect RectIn(Rect parent)
    {
        var size = new Vector2(parent.Width, parent.Height) * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    Vector2 AnchorReference(Rect parent)
    {
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(parent.X + parent.Width * anchor.X, parent.Y + parent.Height * anchor.Y);
    }

    /// <summary>Sets all four rectangle values at once, keeping the anchored position.</summary>
    public void SetGeometry(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta) return;
        var anchored = anchoredPosition;
        var parentRect = ParentRect;
        var before = RectIn(parentRect);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        anchoredPosition = anchored;
        var after = RectIn(parentRect);
        if (!SameRect(before, after)) ChildrenFollow(before, after);
        NotifyDimensionsChanged();
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect;
        var sd = _sizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge, sets the distance from it and the size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var piv = _pivot;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; }
        SetGeometry(aMin, aMax, piv, sd);
        var ap = anchoredPosition;
        float along = end ? -inset - size * (1 - (axis == 0 ? piv.X : piv.Y)) : inset + size * (axis == 0 ? piv.X : piv.Y);
        if (axis == 0) ap.X = along; else ap.Y = along;
        anchoredPosition = ap;
    }

    /// <summary>Corners of the rectangle in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.Y + r.Height, 0);
        corners[2] = new Vector3(r.X + r.Width, r.Y + r.Height, 0);
        corners[3] = new Vector3(r.X + r.Width, r.Y, 0);
    }

    /// <summary>Corners of the rectangle in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    void ChildrenFollow(Rect before, Rect after)
    {
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is not RectTransform child) continue;
            var oldChildRect = child.RectIn(before);
            var shift = child.AnchorReference(after) - child.AnchorReference(before);
            if (shift != Vector2.Zero) child.LocalPosition += new Vector3(shift, 0);
            var newChildRect = child.RectIn(after);
            if (!SameRect(oldChildRect, newChildRect))
            {
                child.ChildrenFollow(oldChildRect, newChildRect);
                child.NotifyDimensionsChanged();
            }
        }
    }

    static bool SameRect(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    internal void NotifyDimensionsChanged()
    {
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRectDimensionsListener listener) listener.OnRectTransformDimensionsChange();
        DimensionsChanged?.Invoke(this);
    }
}
