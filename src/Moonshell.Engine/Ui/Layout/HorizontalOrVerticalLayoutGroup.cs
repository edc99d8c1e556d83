/*
 * Measures and arranges children one axis at a time, with isVertical telling which way the line
 * runs. CalcAlongAxis stores the group's totals through SetLayoutInputForAxis, and
 * SetChildrenAlongAxis compares them with the actual rectangle, so totals for an axis must be
 * computed before its children are placed. Both take rectChildren from the last horizontal input
 * pass and read sizes through GetChildSizes, which keeps measuring and placing consistent.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Lays children in a row or a column. Along the line each child gets its minimum size, then
/// grows toward its preferred size as room allows, and shares what is left by flexible size;
/// across the line it fills the group (up to its preferred size unless flexible). Children whose
/// size the group does not control keep it and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float m_Spacing;
    [SerializeField] private bool m_ChildForceExpandWidth = true, m_ChildForceExpandHeight = true;
    [SerializeField] private bool m_ChildControlWidth = true, m_ChildControlHeight = true;

    public float spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => SetProperty(ref m_ChildForceExpandWidth, value); }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => SetProperty(ref m_ChildForceExpandHeight, value); }
    public bool childControlWidth { get => m_ChildControlWidth; set => SetProperty(ref m_ChildControlWidth, value); }
    public bool childControlHeight { get => m_ChildControlHeight; set => SetProperty(ref m_ChildControlHeight, value); }

    private bool Controls(int axis) => axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
    private bool ForceExpands(int axis) => axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
    private int Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            // An uncontrolled child's current size serves as both minimum and preferred, so its
            // slot does not vary between the two.
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays.
        if (ForceExpands(axis)) flexible = Math.Max(flexible, 1);
    }

    /// <summary>Totals the children's sizes along one axis into the group's own layout sizes.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = Padding(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // True when the axis runs across the line: width (axis 0) in a column, height (axis 1) in
        // a row.
        bool across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                // Across the line children sit side by side in the same span, so the largest one
                // decides instead of the sum.
                totalMin = Math.Max(min + pad, totalMin);
                totalPreferred = Math.Max(preferred + pad, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            // The loop adds a spacing after each child, but n children have only n - 1 gaps.
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        // Keeps the preferred total from falling below the minimum, so the interpolation range
        // used when placing is not negative.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool controls = Controls(axis);
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        var children = rectChildren;

        if (across)
        {
            float inner = size - Padding(axis);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // With 200 inside the padding and a preferred size of 120, a child gets 120, or
                // 200 if flexible. With only 50 inside and a minimum of 80 it gets 80 and
                // overflows.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controls) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // Aligns the unchanged child within its slot: a slot of 200, a child of 100
                    // and alignment 0.5 shift it by 50.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Without flexible children the whole block is aligned; GetStartOffset adds the
            // padding itself, so it is taken out of the total first. Otherwise the surplus is
            // split per flexible unit: 60 over a total of 3 gives 20 each.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding(axis));
            else if (GetTotalFlexibleSize(axis) > 0) flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0;
        // The share of the way from minimum to preferred that fits: size 250 between totals of 200
        // and 300 gives 0.5, so a child of 50 to 100 gets 75. Equal totals are skipped to avoid
        // dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (controls) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift the ones after it.
            pos += childSize + m_Spacing;
        }
    }
}
