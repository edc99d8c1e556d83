/*
 * Measures the direct children through LayoutUtility and writes the result to its own rectangle on
 * the fitted axes. All four layout callbacks run the same AutoSize, while preferredWidth and
 * preferredHeight return the same computed value to enclosing layouts. Nothing measured is cached,
 * so each read walks the children again. Property setters and enabling only mark the rectangle for
 * a rebuild.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Fitting;

/// <summary>
/// Sizes its rectangle to its children: their preferred sizes summed (with the gaps between them) or
/// the largest taken, plus the inner margins of the layout group on the node, held between a minimum
/// and a maximum, plus an extra amount. It also reports those sizes as a layout element, so that
/// enclosing layouts see them.
/// </summary>
public class ContentSizeFilterParent : Behaviour, ILayoutElement, ILayoutSelfController
{
    public enum SizeMode { Add = 0, Max = 1 }

    public enum FitMode { Width = 0, Height = 1, Both = 2 }

    [SerializeField] private SizeMode m_Size = SizeMode.Add;
    [SerializeField] private FitMode m_Fit = FitMode.Height;

    /// <summary>Added to the computed size.</summary>
    public float interval;

    /// <summary>
    /// The default is 2 to the power 31, so in practice nothing is capped until a smaller value is
    /// set.
    /// </summary>
    [SerializeField] private float m_MaxSize = 2147483648f;
    [SerializeField] private int m_layoutPriority = 1;
    /// <summary>
    /// At -1 the minimum has no effect, because the measured size starts from zero or the group's
    /// margins.
    /// </summary>
    [SerializeField] private float m_minWidth = -1;
    [SerializeField] private float m_minHeight = -1;

    /// <summary>Gap between children when no layout group along that axis sets one.</summary>
    [SerializeField] private float m_Space;

    private RectTransform? m_Rect;
    private HorizontalOrVerticalLayoutGroup? m_LayoutGroup;

    public SizeMode size { get => m_Size; set => Set(ref m_Size, value); }
    public FitMode fit { get => m_Fit; set => Set(ref m_Fit, value); }
    public float maxSize { get => m_MaxSize; set => Set(ref m_MaxSize, value); }
    public float space { get => m_Space; set => Set(ref m_Space, value); }

    public RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    public float minWidth { get => m_minWidth; set => Set(ref m_minWidth, value); }
    public float minHeight { get => m_minHeight; set => Set(ref m_minHeight, value); }
    public int layoutPriority { get => m_layoutPriority; set => Set(ref m_layoutPriority, value); }
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    /// <summary>
    /// An axis that is not fitted reports -1 rather than a measured size.
    /// </summary>
    public float preferredWidth => m_Fit is FitMode.Width or FitMode.Both ? Preferred(0) : -1;
    public float preferredHeight => m_Fit is FitMode.Height or FitMode.Both ? Preferred(1) : -1;

    public void CalculateLayoutInputHorizontal() => AutoSize();
    public void CalculateLayoutInputVertical() => AutoSize();
    public void SetLayoutHorizontal() => AutoSize();
    public void SetLayoutVertical() => AutoSize();

    /// <summary>Sets the fitted axes of the own rectangle to the preferred sizes, anchors kept.</summary>
    public void AutoSize()
    {
        var rect = rectTransform;
        if (m_Fit is FitMode.Width or FitMode.Both) rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Preferred(0));
        if (m_Fit is FitMode.Height or FitMode.Both) rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, Preferred(1));
    }

    /// <summary>
    /// Example with Add, a vertical group with margins of 10 in total and spacing 5, children 40
    /// and 60 high, a cap of 100 and an interval of 8: 10 + 40 + 5 + 60 = 115, capped to 100,
    /// giving 108. With Max the larger of 10 + 40 and 10 + 60 is 70, giving 78.
    /// </summary>
    private float Preferred(int axis)
    {
        var gap = m_Space;
        float total = 0;
        if (m_LayoutGroup is { IsDestroyed: false } group)
        {
            total = axis == 0 ? group.padding.horizontal : group.padding.vertical;
            // The group's spacing replaces the own gap only along the axis the group lays out;
            // across it, the margins count but m_Space stays.
            if (axis == 0 ? group is HorizontalLayoutGroup : group is VerticalLayoutGroup) gap = group.spacing;
        }
        float largest = 0;
        var counted = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            // Skipped children add neither size nor gap, because counted rises only for those
            // measured.
            if (t.GetChild(i) is not RectTransform child || !child.Node.ActiveSelf || IgnoresLayout(child)) continue;
            var childSize = LayoutUtility.GetPreferredSize(child, axis);
            if (m_Size == SizeMode.Add)
            {
                if (counted > 0) total += gap;
                // A negative size adds nothing, yet the child still counts toward the gaps.
                total += Math.Max(0, childSize);
            }
            else largest = Math.Max(largest, total + childSize);
            counted++;
        }
        var min = axis == 0 ? m_minWidth : m_minHeight;
        // The minimum is applied after the cap, so it wins when the two conflict. The interval
        // comes last and can carry the result past either limit.
        return Math.Max(min, Math.Min(m_MaxSize, m_Size == SizeMode.Add ? total : largest)) + interval;
    }

    private static bool IgnoresLayout(RectTransform child)
    {
        var components = child.Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One active component asking to be ignored is enough; a disabled one has no say.
            if (components[i] is not ILayoutIgnorer ignorer) continue;
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (ignorer.ignoreLayout) return true;
        }
        return false;
    }

    /// <summary>
    /// Looked up once on waking; Preferred checks IsDestroyed before using it, since the group may
    /// go earlier than this component.
    /// </summary>
    protected override void Awake() => m_LayoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();

    protected override void OnEnable()
    {
        LayoutRebuilder.EnsureSubscribed();
        SetDirty();
    }

    /// <summary>
    /// Bypasses SetDirty, whose active check could drop the request while the component is being
    /// disabled.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    private void Set<T>(ref T field, T value)
    {
        // An unchanged value requests no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // While inactive, a new value is only stored; OnEnable requests the rebuild later.
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
