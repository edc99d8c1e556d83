using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Base of the components that place their children: it keeps the list of children that take
/// part (active rect transforms that do not ignore layout), reports the sizes the group needs as a
/// layout element, and asks for a rebuild when a setting, its rectangle or its children change.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectDimensionsListener
{
    [SerializeField] private RectOffset m_Padding = new();
    [SerializeField] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private int _seenChildCount = -1;

    public RectOffset padding
    {
        get => m_Padding;
        set { m_Padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set { m_ChildAlignment = value; SetDirty(); }
    }

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>The children laid out, as found by the last horizontal input pass.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.Node.ActiveInHierarchy) continue;
            if (Ignores(child)) continue;
            _rectChildren.Add(child);
        }
    }

    private static bool Ignores(RectTransform child)
    {
        var components = child.Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutIgnorer ignorer) continue;
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (ignorer.ignoreLayout) return true;
        }
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>Where content of the given size starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        var r = rectTransform.rect;
        float available = axis == 0 ? r.Width : r.Height;
        float surplus = available - required;
        return (axis == 0 ? m_Padding.left : m_Padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)m_ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child from the group's left (axis 0) or top (axis 1) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Places a child keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y);

    protected internal override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected internal override void Update()
    {
        // Children come and go without telling; a change in their count is cheap to notice.
        if (Transform.ChildCount != _seenChildCount)
        {
            _seenChildCount = Transform.ChildCount;
            SetDirty();
        }
    }

    public virtual void OnRectTransformDimensionsChange()
    {
        if (!LayoutRebuilder.IsRebuilding) SetDirty();
    }

    protected void SetDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
