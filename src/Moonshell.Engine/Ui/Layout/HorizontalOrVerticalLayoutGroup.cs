namespace Moonshell.Engine.Ui;

/// <summary>
/// Lays children in a row or a column. Along the line each child gets its minimum size, then
/// grows toward its preferred size as room allows, and shares what is left by flexible size;
/// across the line it fills the group (up to its preferred size unless flexible). Children whose
/// size the group does not control keep it and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _forceExpandWidth = true, _forceExpandHeight = true;
    bool _controlWidth = true, _controlHeight = true;

    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public bool childForceExpandWidth { get => _forceExpandWidth; set => SetProperty(ref _forceExpandWidth, value); }
    public bool childForceExpandHeight { get => _forceExpandHeight; set => SetProperty(ref _forceExpandHeight, value); }
    public bool childControlWidth { get => _controlWidth; set => SetProperty(ref _controlWidth, value); }
    public bool childControlHeight { get => _controlHeight; set => SetProperty(ref _controlHeight, value); }

    bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    bool ForceExpands(int axis) => axis == 0 ? _forceExpandWidth : _forceExpandHeight;
    int Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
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
        if (ForceExpands(axis)) flexible = Math.Max(flexible, 1);
    }

    /// <summary>Totals the children's sizes along one axis into the group's own layout sizes.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = Padding(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        bool across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = Math.Max(min + pad, totalMin);
                totalPreferred = Math.Max(preferred + pad, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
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
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controls) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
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
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding(axis));
            else if (GetTotalFlexibleSize(axis) > 0) flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0;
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
            pos += childSize + _spacing;
        }
    }
}
