/*
 * Answers size queries by scanning a node's components afresh on each call, with nothing cached.
 * The axis and named getters all end in GetLayoutProperty, which picks the winning element and
 * uses Read to fetch the requested value. Preferred sizes take two such scans, one for the minimum
 * and one for the preferred value.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Reads a rectangle's layout sizes from the layout elements on its node: the element with the
/// highest priority that gives a value (not negative) wins; among equal priorities the largest value.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 means width; any other value means height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetLayoutProperty(rect, Property.MinWidth, 0), GetLayoutProperty(rect, Property.PreferredWidth, 0));

    /// <summary>
    /// The two values are resolved separately and may come from different elements: minimum 40 with
    /// preferred 30 gives 40.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetLayoutProperty(rect, Property.MinHeight, 0), GetLayoutProperty(rect, Property.PreferredHeight, 0));

    public enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        if (rect == null || rect.IsDestroyed) return 0;
        float result = defaultValue;
        // Starts at the lowest int so that an element with a negative priority can still replace
        // the default.
        int best = int.MinValue;
        var components = rect.Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e) continue;
            // Elements that are not Behaviours have no enabled state to check and take part
            // regardless.
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < best) continue;
            float value = Read(e, property);
            // Skipped before best is raised, so a negative value does not block lower priorities:
            // priority 1 giving -1 beside priority 0 giving 50 and 80 yields 80.
            if (value < 0) continue;
            if (priority > best)
            {
                result = value;
                best = priority;
            }
            else if (value > result) result = value;
        }
        return result;
    }

    private static float Read(ILayoutElement e, Property p) => p switch
    {
        Property.MinWidth => e.minWidth,
        Property.PreferredWidth => e.preferredWidth,
        Property.FlexibleWidth => e.flexibleWidth,
        Property.MinHeight => e.minHeight,
        Property.PreferredHeight => e.preferredHeight,
        _ => e.flexibleHeight,
    };
}
