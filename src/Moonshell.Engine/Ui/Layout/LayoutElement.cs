using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Overrides the layout sizes of its node (a negative value leaves that size to the node's other
/// elements), or takes the node out of its parent's layout altogether.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    bool _ignoreLayout;
    float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set => Change(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Change(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Change(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Change(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Change(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Change(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Change(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Change(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    protected internal override void OnDisable() => MarkParent();

    void SetDirty()
    {
        if (IsActiveAndEnabled) MarkParent();
    }

    void MarkParent()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
