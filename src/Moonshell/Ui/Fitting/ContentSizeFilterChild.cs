/*
 * Takes part in layout passes as a self controller: the horizontal pass clears the tracker and
 * fits the width, then the vertical pass fits the height. An axis left Unconstrained is neither
 * tracked nor resized. Property setters, enabling and outside size changes only mark the rectangle
 * for a rebuild; the sizes themselves are written in the layout passes.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Fitting;

/// <summary>Sizes its own rectangle, per axis, to its minimum or preferred layout size, never above <see cref="maxSize"/>.</summary>
public class ContentSizeFilterChild : Behaviour, ILayoutSelfController, IRectDimensionsListener
{
    [SerializeField] private FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode m_VerticalFit = FitMode.Unconstrained;
    [SerializeField] private float m_MaxSize = 100;
    private RectTransform? m_Rect;
    private DrivenRectTransformTracker m_Tracker;

    public FitMode horizontalFit { get => m_HorizontalFit; set => Set(ref m_HorizontalFit, value); }
    public FitMode verticalFit { get => m_VerticalFit; set => Set(ref m_VerticalFit, value); }

    /// <summary>Cap on both axes.</summary>
    public float maxSize { get => m_MaxSize; set => Set(ref m_MaxSize, value); }

    public RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    /// <summary>The properties this component controls now.</summary>
    public DrivenRectTransformTracker tracker => m_Tracker;

    public void SetLayoutHorizontal()
    {
        // A layout pass starts horizontally: what is driven is worked out afresh.
        m_Tracker.Clear();
        Fit(RectAxis.Horizontal, m_HorizontalFit);
    }

    /// <summary>
    /// Must not clear the tracker, or the width entry added by the horizontal pass would be lost.
    /// </summary>
    public void SetLayoutVertical() => Fit(RectAxis.Vertical, m_VerticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rect = rectTransform;
        var index = (int)axis;
        m_Tracker.Add(this, rect, axis == RectAxis.Horizontal ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, index) : LayoutUtility.GetPreferredSize(rect, index);
        // Only an upper limit applies: with a cap of 100, a preferred size of 140 becomes 100 and
        // one of 60 stays 60.
        rect.SetSizeWithCurrentAnchors(axis, Math.Min(size, m_MaxSize));
    }

    public void OnRectTransformDimensionsChange()
    {
        // Changes arriving during a rebuild are ignored, so the sizes Fit writes in that pass do
        // not queue another one.
        if (!LayoutRebuilder.IsRebuilding) SetDirty();
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        // Marks directly because SetDirty does nothing unless the component is active and enabled.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
