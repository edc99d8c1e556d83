using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size of its node's layout elements.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectDimensionsListener
{
    FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; SetDirty(); } } }
    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; SetDirty(); } } }

    public RectTransform rectTransform => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }

    public void OnRectTransformDimensionsChange()
    {
        if (!LayoutRebuilder.IsRebuilding) SetDirty();
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
