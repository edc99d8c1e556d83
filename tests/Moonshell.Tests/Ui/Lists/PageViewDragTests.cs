/*
 * Drives a PageView with simulated mouse drags and checks the resulting page index, content
 * position, page roles and Lua log. Where a test reads the log, it clears it first, so that only
 * lines caused by the later drag remain. The order of entries matters: a turn reports the new
 * middle page first, then its left and right neighbours. Indices in C# count from 0 and record
 * numbers in Lua from 1; the content rests at -400 times the C# index.
 */
using Moonshell.Ui.Lists;
using static Moonshell.Tests.Ui.Lists.PageViewFixture;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>The page view swiped with the mouse; the view spans x 440–840 on screen.</summary>
public class PageViewDragTests
{
    [Fact]
    public void A_short_leftward_flick_turns_one_page()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.ClearLog();

        // The pointer goes 700, 680, 660, 640 and is let go at 620. That is at most 80 units, too
        // few to carry the first page's centre (200) over the edge, so the turn seen right after
        // this call comes from the release.
        f.Drag(700, 640, 20, releaseWithMove: true);
        var v = f.View;
        Assert.Equal(1, v._curindex);
        Assert.True(v.leftpage!.Node.ActiveSelf);
        f.Settle();

        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal([Select(v.midpage, true, 2), Select(v.leftpage, false, 1), Select(v.rightpage, false, 3)], f.Selected());
        // The page that came round is bound after the slide, to the record beyond.
        Assert.Equal([Render(v.rightpage, 3)], f.Rendered());
        // Record 3 has its centre at 2 × 400 + 200.
        Assert.Equal(1000, v.rightpage!.rectTransform.anchoredPosition.X);
        Assert.False(v.leftpage.Node.ActiveSelf);
        Assert.False(v.rightpage.Node.ActiveSelf);
        Assert.Equal(0, v.movecount);
    }

    [Fact]
    public void A_slow_drag_past_the_edge_turns_during_the_drag_and_not_again_on_a_leftward_release()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.ClearLog();
        var first = f.View.midpage;
        var second = f.View.rightpage;

        // 260 units left: the first page's centre (200) leaves the view's left edge.
        f.Drag(780, 520, 20, releaseWithMove: true);

        var v = f.View;
        Assert.Same(second, v.midpage);
        Assert.Same(first, v.leftpage);
        Assert.Equal(1, v._curindex);
        // The turn was reported while dragging.
        Assert.Equal([Select(second, true, 2), Select(first, false, 1), Select(v.rightpage, false, 3)], f.Selected());
        Assert.Equal([Render(v.rightpage, 3)], f.Rendered());
        // The release itself moved 20 units further left, to 500. Index and log length must stay
        // as they are, or one swipe would turn two pages.
        f.Settle();
        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal(1, v._curindex);
        Assert.Equal(3, f.Selected().Length);
    }

    [Fact]
    public void A_rightward_flick_turns_back_one_page()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Lua.Run("upageview.setselectitem(pv, nil, 3)");
        f.Settle();
        f.ClearLog();

        f.Drag(600, 660, 20, releaseWithMove: true);
        f.Settle();

        var v = f.View;
        Assert.Equal(1, v._curindex);
        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal([Select(v.midpage, true, 2), Select(v.leftpage, false, 1), Select(v.rightpage, false, 3)], f.Selected());
        // Records 2 and 3 were already bound and only change roles; the page that held record 4
        // comes round to record 1.
        Assert.Equal([Render(v.leftpage, 1)], f.Rendered());
    }

    /// <summary>
    /// Covers a single record pulled both ways and the last of three pulled onwards.
    /// </summary>
    [Theory]
    [InlineData(1, 700, 600)]
    [InlineData(1, 600, 700)]
    [InlineData(3, 700, 600)]
    public void Swipes_past_the_ends_slide_back_without_a_new_selection(int records, float fromX, float toX)
    {
        using var f = new PageViewFixture();
        f.Fill(records);
        f.Lua.Run($"upageview.setselectitem(pv, nil, {records})");
        f.Settle();
        f.ClearLog();

        f.Drag(fromX, toX, 20, releaseWithMove: true);
        f.Settle();

        Assert.Equal(records - 1, f.View._curindex);
        Assert.Equal(-400 * (records - 1), f.Content.anchoredPosition.X, 0.01f);
        Assert.Empty(f.Selected());
        Assert.Empty(f.Rendered());
        if (records == 1)
        {
            Assert.True(f.View.leftpage!.cache);
            Assert.True(f.View.rightpage!.cache);
            Assert.False(f.View.leftpage.Node.ActiveSelf);
            Assert.False(f.View.rightpage.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_drag_after_a_jump_counts_only_its_own_pages()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Lua.Run("upageview.setselectitem(pv, nil, 3)");
        f.Settle();

        // The jump went from index 0 to 2. Only the flick's own page may be added to that, giving
        // 3.
        f.Drag(700, 640, 20, releaseWithMove: true);
        f.Settle();

        Assert.Equal(3, f.View._curindex);
    }

    [Fact]
    public void A_drag_cutting_a_slide_short_still_binds_the_page_that_came_round()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Drag(700, 640, 20, releaseWithMove: true);
        // Stops while the slide is under way: the pages have changed roles, but the right one is
        // not bound yet, so its render must appear after the log is cleared.
        f.Host.StepFrames(6);
        f.ClearLog();

        // Without releaseWithMove the pointer rests at 680 in the release frame, so this drag
        // interrupts the slide without turning another page.
        f.Drag(700, 680, 10);
        f.Settle();

        var v = f.View;
        Assert.Equal(1, v._curindex);
        Assert.Equal([Render(v.rightpage, 3)], f.Rendered());
        Assert.False(v.rightpage!.cache);
        Assert.Equal(1000, v.rightpage.rectTransform.anchoredPosition.X);
        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
    }
}
