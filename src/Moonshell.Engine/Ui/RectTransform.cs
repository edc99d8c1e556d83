using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Tweening;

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
/// position of the pivot relative to the anchors' reference point. The anchored position is what
/// holds: when the parent's rectangle changes, or the node moves to another parent without keeping
/// its world position, the local position follows it. Setting the local position directly (or
/// keeping the world position across a reparent) sets the anchored position instead.
/// </summary>
public class RectTransform : Transform, ICopyHook, IAnchoredRect
{
    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_SizeDelta = new(100, 100);
    [SerializeField] private Vector2 m_AnchoredPosition;

    // The local position that matches m_AnchoredPosition; a different one was set from outside.
    private Vector3 _syncedLocal;

    /// <summary>Raised for any rect transform whose rectangle changed; layout listens here.</summary>
    public static event Action<RectTransform>? DimensionsChanged;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set => SetGeometry(value, m_AnchorMax, m_Pivot, m_SizeDelta);
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set => SetGeometry(m_AnchorMin, value, m_Pivot, m_SizeDelta);
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set => SetGeometry(m_AnchorMin, m_AnchorMax, value, m_SizeDelta);
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set => SetGeometry(m_AnchorMin, m_AnchorMax, m_Pivot, value);
    }

    Vector2 IAnchoredRect.AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    Vector2 IAnchoredRect.SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            m_AnchoredPosition = value;
            ApplyAnchoredPosition(LocalPosition.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition, LocalPosition.Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            ApplyAnchoredPosition(value.Z);
        }
    }

    private void ApplyAnchoredPosition(float z)
    {
        var local = new Vector3(m_AnchoredPosition + AnchorReference(ParentRect), z);
        _syncedLocal = local;
        LocalPosition = local;
    }

    protected override void OnTransformChanged()
    {
        if (LocalPosition != _syncedLocal) SyncFromLocalPosition();
    }

    private void SyncFromLocalPosition()
    {
        var local = LocalPosition;
        _syncedLocal = local;
        m_AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect);
    }

    // Layout groups place their children in sibling order.
    protected override void OnChildrenReordered() => CanvasUpdateRegistry.MarkLayoutDirty(this);

    private Vector2 _sizeBeforeReparent;

    protected override void OnParentChanging()
    {
        var r = rect;
        _sizeBeforeReparent = new Vector2(r.Width, r.Height);
    }

    // Reached after the new parent is set and, when the world position was kept, the local one
    // recomputed (which OnTransformChanged already took). Otherwise the anchored position holds.
    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // Kept in place means kept in size too: stretched anchors would otherwise take the new parent's size.
            var parent = ParentRect;
            m_SizeDelta = _sizeBeforeReparent - new Vector2(parent.Width, parent.Height) * (m_AnchorMax - m_AnchorMin);
            SyncFromLocalPosition();
        }
        else ApplyAnchoredPosition(LocalPosition.Z);
        // The rectangle may have another size under the new parent; what hangs from it follows.
        ReapplyBelow(this);
        NotifyDimensionsChanged();

        static void ReapplyBelow(RectTransform rt)
        {
            for (int i = 0; i < rt.ChildCount; i++)
            {
                if (rt.GetChild(i) is not RectTransform child) continue;
                child.ApplyAnchoredPosition(child.LocalPosition.Z);
                ReapplyBelow(child);
                child.NotifyDimensionsChanged();
            }
        }
    }

    void ICopyHook.OnCopied() => ApplyAnchoredPosition(LocalPosition.Z);

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            var anchored = anchoredPosition;
            SetGeometry(m_AnchorMin, m_AnchorMax, m_Pivot, m_SizeDelta - offset);
            anchoredPosition = anchored + offset * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            var anchored = anchoredPosition;
            SetGeometry(m_AnchorMin, m_AnchorMax, m_Pivot, m_SizeDelta + offset);
            anchoredPosition = anchored + offset * m_Pivot;
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect => RectIn(ParentRect);

    private Rect ParentRect => Parent is RectTransform p ? p.rect : default;

    private Rect RectIn(Rect parent)
    {
        var size = new Vector2(parent.Width, parent.Height) * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return new Vector2(parent.X + parent.Width * anchor.X, parent.Y + parent.Height * anchor.Y);
    }

    /// <summary>Sets all four rectangle values at once, keeping the anchored position.</summary>
    public void SetGeometry(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == m_AnchorMin && anchorMax == m_AnchorMax && pivot == m_Pivot && sizeDelta == m_SizeDelta) return;
        var parentRect = ParentRect;
        var before = RectIn(parentRect);
        m_AnchorMin = anchorMin;
        m_AnchorMax = anchorMax;
        m_Pivot = pivot;
        m_SizeDelta = sizeDelta;
        ApplyAnchoredPosition(LocalPosition.Z);
        var after = RectIn(parentRect);
        if (before != after) ChildrenFollow(before, after);
        NotifyDimensionsChanged();
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect;
        var sd = m_SizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parent.Width * (m_AnchorMax.X - m_AnchorMin.X);
        else sd.Y = size - parent.Height * (m_AnchorMax.Y - m_AnchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge, sets the distance from it and the size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        var aMin = m_AnchorMin; var aMax = m_AnchorMax; var sd = m_SizeDelta; var piv = m_Pivot;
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

    private void ChildrenFollow(Rect before, Rect after)
    {
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is not RectTransform child) continue;
            var oldChildRect = child.RectIn(before);
            child.ApplyAnchoredPosition(child.LocalPosition.Z);
            var newChildRect = child.RectIn(after);
            if (oldChildRect != newChildRect)
            {
                child.ChildrenFollow(oldChildRect, newChildRect);
                child.NotifyDimensionsChanged();
            }
        }
    }

    internal void NotifyDimensionsChanged()
    {
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRectDimensionsListener listener) listener.OnRectTransformDimensionsChange();
        DimensionsChanged?.Invoke(this);
    }
}
