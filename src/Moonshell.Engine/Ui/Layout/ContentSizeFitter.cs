/*
 * Resizes its own rectangle to the size LayoutUtility reports for the same node. LayoutRebuilder
 * calls SetLayoutHorizontal and later SetLayoutVertical, and both go through Fit, so a height can
 * depend on the width just set. Setters, enabling, disabling and outside size changes only queue a
 * rebuild.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size of its node's layout elements.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectDimensionsListener
{
    [SerializeField] private FitMode m_HorizontalFit, m_VerticalFit;

    public FitMode horizontalFit { get => m_HorizontalFit; set { if (m_HorizontalFit != value) { m_HorizontalFit = value; SetDirty(); } } }
    public FitMode verticalFit { get => m_VerticalFit; set { if (m_VerticalFit != value) { m_VerticalFit = value; SetDirty(); } } }

    public RectTransform rectTransform => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);
    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }

    public void OnRectTransformDimensionsChange()
    {
        // Fit changes these dimensions itself, so a change during a rebuild must not count as a
        // new request.
        if (!LayoutRebuilder.IsRebuilding) SetDirty();
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    /// <summary>
    /// Marks directly, because SetDirty would drop the request once the component no longer counts
    /// as enabled.
    /// </summary>
    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
