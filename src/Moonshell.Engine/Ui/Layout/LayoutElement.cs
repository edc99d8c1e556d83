/*
 * Holds fixed layout sizes that are reported as they stand when layout is measured. Each setter
 * goes through Change, which stores a new value and queues a rebuild through SetDirty and
 * MarkParent. LayoutGroup reads ignoreLayout while collecting its children, and only from an
 * enabled component.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Overrides the layout sizes of its node (a negative value leaves that size to the node's other
/// elements), or takes the node out of its parent's layout altogether.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool m_IgnoreLayout;
    [SerializeField] private float m_MinWidth = -1, m_MinHeight = -1, m_PreferredWidth = -1, m_PreferredHeight = -1, m_FlexibleWidth = -1, m_FlexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports by default.
    /// </summary>
    [SerializeField] private int m_LayoutPriority = 1;

    public bool ignoreLayout { get => m_IgnoreLayout; set => Change(ref m_IgnoreLayout, value); }
    public float minWidth { get => m_MinWidth; set => Change(ref m_MinWidth, value); }
    public float minHeight { get => m_MinHeight; set => Change(ref m_MinHeight, value); }
    public float preferredWidth { get => m_PreferredWidth; set => Change(ref m_PreferredWidth, value); }
    public float preferredHeight { get => m_PreferredHeight; set => Change(ref m_PreferredHeight, value); }
    public float flexibleWidth { get => m_FlexibleWidth; set => Change(ref m_FlexibleWidth, value); }
    public float flexibleHeight { get => m_FlexibleHeight; set => Change(ref m_FlexibleHeight, value); }
    public int layoutPriority { get => m_LayoutPriority; set => Change(ref m_LayoutPriority, value); }

    /// <summary>
    /// The sizes are stored values, so neither input pass has anything to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Change<T>(ref T field, T value)
    {
        // Assigning an equal value queues no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    /// <summary>
    /// Skips the enabled test in SetDirty, so the layout is also redone without these overrides.
    /// </summary>
    protected internal override void OnDisable() => MarkParent();

    private void SetDirty()
    {
        if (IsActiveAndEnabled) MarkParent();
    }

    /// <summary>
    /// LayoutRebuilder climbs from this rectangle to the topmost group in an unbroken chain of
    /// active parent groups. Nothing is queued if there is no such group and the node has no active
    /// controller.
    /// </summary>
    private void MarkParent()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
