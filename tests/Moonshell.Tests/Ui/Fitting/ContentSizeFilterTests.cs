/*
 * Checks how the parent filter computes a size from its children, margins and gaps, and how the
 * child filter applies its own layout size up to a maximum. Most tests build on Column, whose
 * numbers explain the expected heights, then step a frame so that layout runs before rectangles
 * are read. Both the resulting rectangle and the values reported through LayoutUtility matter,
 * because an outer layout group works from the reported ones.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Ui.Controls;
using Moonshell.Ui.Fitting;

namespace Moonshell.Tests.Ui.Fitting;

public sealed class ContentSizeFilterTests : InputControlsFixture
{
    /// <summary>
    /// The rectangle starts at 10 × 10, unlike the preferred size, so a test can tell a side that
    /// was driven from one left alone.
    /// </summary>
    private RectTransform Child(Transform parent, string name, float width, float height)
    {
        var rt = Rect(parent, name, Vector2.Zero, new Vector2(10, 10));
        var e = rt.Node.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.preferredHeight = height;
        return rt;
    }

    /// <summary>A column with inner margins 10 top and bottom, spacing 5, and three children 40 high.</summary>
    private ContentSizeFilterParent Column(ContentSizeFilterParent.SizeMode mode, float interval = 0)
    {
        var rt = Rect(CanvasRect, "column", Vector2.Zero, new Vector2(100, 10));
        var group = rt.Node.AddComponent<VerticalLayoutGroup>();
        // Left 3, right 4, top 10, bottom 10: all but the equal vertical pair differ, so a mix-up
        // of margins would show in a sum.
        group.padding = new RectOffset(3, 4, 10, 10);
        group.spacing = 5;
        var filter = rt.Node.AddComponent<ContentSizeFilterParent>();
        filter.size = mode;
        filter.interval = interval;
        // The widths are 30, 40 and 50 while the heights are equal, so a sum of widths cannot pass
        // for a sum of heights.
        for (var i = 0; i < 3; i++) Child(rt, "c" + i, 30 + 10 * i, 40);
        return filter;
    }

    /// <summary>
    /// Add sums the children: 10 + 40 + 5 + 40 + 5 + 40 + 10 = 150. Max takes only the largest: 10
    /// + 40 + 10 = 60. The interval is added once at the end, giving 157.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFilterParent.SizeMode.Add, 0f, 150f)]
    [InlineData(ContentSizeFilterParent.SizeMode.Add, 7f, 157f)]
    [InlineData(ContentSizeFilterParent.SizeMode.Max, 0f, 60f)]
    public void A_column_is_sized_to_its_children_with_margins_and_spacing(ContentSizeFilterParent.SizeMode mode, float interval, float height)
    {
        var filter = Column(mode, interval);
        Step();

        Assert.Equal(height, filter.preferredHeight);
        Assert.Equal(height, filter.rectTransform.rect.Height);
        // The default fit covers height only: the width is reported as -1, meaning no preference,
        // and the rectangle keeps its 100.
        Assert.Equal(-1, filter.preferredWidth);
        Assert.Equal(100, filter.rectTransform.rect.Width);
    }

    /// <summary>
    /// Only the middle child counts. With no counted neighbour before or after it, neither gap of 5
    /// is added.
    /// </summary>
    [Fact]
    public void Inactive_and_ignored_children_do_not_count_and_a_hidden_first_child_adds_no_gap()
    {
        var filter = Column(ContentSizeFilterParent.SizeMode.Add);
        filter.Transform.GetChild(0).Node.SetActive(false);
        filter.Transform.GetChild(2).Node.GetComponent<LayoutElement>()!.ignoreLayout = true;
        Step();

        Assert.Equal(10 + 40 + 10, filter.rectTransform.rect.Height);
    }

    [Fact]
    public void Widths_use_the_left_and_right_margins_and_a_column_takes_the_own_gap_between_children()
    {
        var filter = Column(ContentSizeFilterParent.SizeMode.Add);
        filter.fit = ContentSizeFilterParent.FitMode.Both;
        filter.space = 2;
        Step();

        // 3 + 4 margins, widths 30, 40, 50 and two own gaps of 2: a column's spacing is vertical.
        Assert.Equal(7 + 30 + 2 + 40 + 2 + 50, filter.rectTransform.rect.Width);
        // The own gap of 2 does not enter the height, which still uses the group's spacing: 20 + 3
        // × 40 + 2 × 5 = 150.
        Assert.Equal(150, filter.rectTransform.rect.Height);
    }

    /// <summary>
    /// With no children and no layout group the minimum of 200 decides. The interval goes into the
    /// preferred height and the rectangle, 205, but not into the reported minimum, which stays 200.
    /// </summary>
    [Fact]
    public void An_empty_parent_takes_its_minimum_plus_the_extra_amount_and_reports_it()
    {
        var rt = Rect(CanvasRect, "empty", Vector2.Zero, new Vector2(100, 10));
        var filter = rt.Node.AddComponent<ContentSizeFilterParent>();
        filter.minHeight = 200;
        filter.interval = 5;
        Step();

        Assert.Equal(205, rt.rect.Height);
        Assert.Equal(200, LayoutUtility.GetMinHeight(rt));
        Assert.Equal(205, LayoutUtility.GetPreferredHeight(rt));
        Assert.Equal(0, LayoutUtility.GetFlexibleHeight(rt));
    }

    /// <summary>
    /// The column's 150 is cut to 100 and the interval of 3 is added afterwards, so the result may
    /// exceed maxSize by the interval.
    /// </summary>
    [Fact]
    public void The_maximum_caps_before_the_minimum_and_the_extra_amount()
    {
        var filter = Column(ContentSizeFilterParent.SizeMode.Add, interval: 3);
        filter.maxSize = 100;
        Step();

        Assert.Equal(103, filter.rectTransform.rect.Height);
    }

    // The column's own layout group would report 150 for itself; the filter's higher-priority report
    // (the extra amount included, or the largest child in Max mode) is what the outer layout must use.
    [Theory]
    [InlineData(ContentSizeFilterParent.SizeMode.Add, 0f, 150f)]
    [InlineData(ContentSizeFilterParent.SizeMode.Add, 7f, 157f)]
    [InlineData(ContentSizeFilterParent.SizeMode.Max, 0f, 60f)]
    public void A_parent_inside_a_layout_reports_its_size_to_that_layout(ContentSizeFilterParent.SizeMode mode, float interval, float height)
    {
        var outer = Rect(CanvasRect, "outer", Vector2.Zero, new Vector2(300, 600));
        var group = outer.Node.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = 4;
        var inner = Column(mode, interval);
        // Not flexible, so the outer layout gives the column just what it reports.
        inner.Node.GetComponent<VerticalLayoutGroup>()!.childForceExpandHeight = false;
        inner.Transform.SetParent(outer, false);
        var below = Child(outer, "below", 50, 30);
        Step();

        Assert.Equal(height, inner.rectTransform.rect.Height);
        Assert.Equal(height, LayoutUtility.GetPreferredHeight(inner.rectTransform));
        // The sibling below is placed after the reported height and the gap.
        Assert.Equal(-(height + 4), TopEdge(below) - TopEdge(outer), 3);
        // The outer group has no margins, so its own preferred height is the column, the gap and
        // the sibling: 157 + 4 + 30 = 191 in the second row.
        Assert.Equal(height + 4 + 30, LayoutUtility.GetPreferredHeight(outer));
    }

    /// <summary>
    /// Adds a local offset to a world position, which holds only while the rectangle is neither
    /// scaled nor rotated. Y grows upward, so a lower edge gives a smaller number.
    /// </summary>
    private static float TopEdge(RectTransform rt) => rt.Transform.Position.Y + rt.rect.YMax;

    /// <summary>
    /// The test leaves maxSize alone, so the 100 in the first row is its default. The minimum width
    /// of 20 is used only in MinSize mode, and the undriven height keeps its initial 10.
    /// </summary>
    [Theory]
    [InlineData(FitMode.PreferredSize, 300f, 100f)]
    [InlineData(FitMode.PreferredSize, 80f, 80f)]
    [InlineData(FitMode.MinSize, 300f, 20f)]
    public void A_child_filter_takes_its_layout_size_capped_at_the_maximum(FitMode mode, float preferred, float width)
    {
        var rt = Child(CanvasRect, "child", preferred, 30);
        rt.Node.GetComponent<LayoutElement>()!.minWidth = 20;
        var filter = rt.Node.AddComponent<ContentSizeFilterChild>();
        filter.horizontalFit = mode;
        Step();

        Assert.Equal(width, rt.rect.Width);
        Assert.Equal(10, rt.rect.Height);
        Assert.Equal(DrivenTransformProperties.SizeDeltaX, filter.tracker.Properties);
    }

    [Fact]
    public void A_child_filter_follows_a_change_of_its_settings_and_lets_go_when_disabled()
    {
        var rt = Child(CanvasRect, "child", 60, 70);
        var filter = rt.Node.AddComponent<ContentSizeFilterChild>();
        filter.verticalFit = FitMode.PreferredSize;
        Step();
        Assert.Equal(70, rt.rect.Height);

        // Changing the setting is enough: the next frame's layout cuts 70 down to 50 without the
        // test asking for a rebuild.
        filter.maxSize = 50;
        Step();
        Assert.Equal(50, rt.rect.Height);
        Assert.Equal(DrivenTransformProperties.SizeDeltaY, filter.tracker.Properties);

        // The tracker is cleared at once; no step is needed between disabling and the check.
        filter.Enabled = false;
        Assert.Equal(DrivenTransformProperties.None, filter.tracker.Properties);
    }
}
