/*
 * Covers the basic behaviour of a PageView: layout and binding once records arrive, then the
 * course and result of slides started from Lua. The fixture advances time frame by frame, so the
 * tests can inspect a slide midway as well as at rest. Both logs are compared in order, with the
 * middle page ahead of its neighbours.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Ui.Lists;
using static Moonshell.Tests.Ui.Lists.PageViewFixture;

namespace Moonshell.Tests.Ui.Lists;

public class PageViewTests
{
    [Fact]
    public void Records_lay_out_the_content_and_bind_three_pages_around_the_first()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        var v = f.View;

        // The width is 5 × 400, and page centres lie at 400 × index + 200. No record precedes the
        // first, so the left page stays cached and is missing from both logs.
        Assert.Equal(new Vector2(2000, 300), f.Content.sizeDelta);
        Assert.Equal(Vector2.Zero, f.Content.anchoredPosition);
        Assert.Equal(3, f.Content.ChildCount);
        Assert.Equal([Render(v.midpage, 1), Render(v.rightpage, 2)], f.Rendered());
        Assert.Equal([Select(v.midpage, true, 1), Select(v.rightpage, false, 2)], f.Selected());
        Assert.Equal(200, v.midpage!.rectTransform.anchoredPosition.X);
        Assert.Equal(600, v.rightpage!.rectTransform.anchoredPosition.X);
        Assert.True(v.leftpage!.cache);
        Assert.False(v.leftpage.Node.ActiveSelf);
        Assert.True(v.midpage.Node.ActiveSelf);
        // Neighbours show only while the content moves.
        Assert.False(v.rightpage.Node.ActiveSelf);
        Assert.Equal(0, v.midpage.calcX());
    }

    [Fact]
    public void Selecting_record_three_slides_there_and_reports_it_with_its_neighbours()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.ClearLog();

        f.Lua.Run("upageview.setselectitem(pv, nil, 3)");
        f.Host.StepFrames(6);
        // Halfway the pages have rotated once and the right neighbour is visible.
        Assert.Equal(1, f.View._curindex);
        Assert.True(f.View.rightpage!.Node.ActiveSelf);
        Assert.Empty(f.Selected());
        f.Settle();

        var v = f.View;
        Assert.Equal(-800, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal(2, v._curindex);
        Assert.Equal([Select(v.midpage, true, 3), Select(v.leftpage, false, 2), Select(v.rightpage, false, 4)], f.Selected());
        // Record 2 is not rendered again: the right page already showed it after Fill and becomes
        // the left page after two rotations. The other two pages take records 3 and 4.
        Assert.Equal([Render(v.midpage, 3), Render(v.rightpage, 4)], f.Rendered());
        Assert.Equal(1000, v.midpage!.rectTransform.anchoredPosition.X);
        Assert.False(v.leftpage!.Node.ActiveSelf);
        Assert.False(v.rightpage!.Node.ActiveSelf);
    }

    [Fact]
    public void A_slide_reports_its_selection_when_its_fifth_of_a_second_is_over()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.ClearLog();

        f.Lua.Run("upageview.setselectitem(pv, nil, 2)");
        // A fifth of a second is 12 frames. After 11 the content is still short of -400 and
        // nothing is logged; the twelfth must both land it and report the selection.
        f.Host.StepFrames(11);
        Assert.Empty(f.Selected());
        Assert.True(f.Content.anchoredPosition.X > -400);

        f.Host.Step();
        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal([Select(f.View.midpage, true, 2), Select(f.View.leftpage, false, 1), Select(f.View.rightpage, false, 3)], f.Selected());
    }
}
