/*
 * Checks how a PageView keeps or changes its current page when its records are replaced, how it
 * handles far and out-of-range selections, and how it treats Lua references, per-page data and
 * script lookups. The tests act mainly through upageview calls in Lua, then read the view's fields
 * and the fixture's log. Lua numbers records from 1 while _curindex starts at 0, so selecting 3
 * gives index 2 and a resting position of -800.
 */
using System.Globalization;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;
using Moonshell.Ui.Lists;
using static Moonshell.Tests.Ui.Lists.PageViewFixture;

namespace Moonshell.Tests.Ui.Lists;

public class PageViewRecordsTests
{
    [Fact]
    public void New_records_without_reset_keep_the_current_record_and_rebind_around_it()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Lua.Run("upageview.setselectitem(pv, nil, 3)");
        f.Settle();
        f.ClearLog();
        var pages = new[] { f.View.leftpage, f.View.midpage, f.View.rightpage };

        // The content grows to 8 × 400 = 3200 while its position stays at -800. The page objects
        // keep their roles, but all three are rendered again because the records come from a new
        // table, the middle page first.
        f.Fill(8, reset: false);

        var v = f.View;
        Assert.Equal(2, v._curindex);
        Assert.Equal(-800, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal(3200, f.Content.sizeDelta.X);
        Assert.Equal(pages, new[] { v.leftpage, v.midpage, v.rightpage });
        Assert.Equal([Render(v.midpage, 3), Render(v.leftpage, 2), Render(v.rightpage, 4)], f.Rendered());
        // Still the same record: nothing new to report.
        Assert.Empty(f.Selected());
    }

    [Fact]
    public void Fewer_records_without_reset_move_to_the_last_one_left()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Lua.Run("upageview.setselectitem(pv, nil, 5)");
        f.Settle();
        f.ClearLog();

        // Index 4 no longer exists, so the view falls back to 2 - 1 = 1. The current record has
        // changed this time, so a selection is reported; the right page has no record left and
        // goes to the cache.
        f.Fill(2, reset: false);

        var v = f.View;
        Assert.Equal(1, v._curindex);
        Assert.Equal(-400, f.Content.anchoredPosition.X, 0.01f);
        Assert.True(v.midpage!.Node.ActiveSelf);
        Assert.True(v.rightpage!.cache);
        Assert.Equal([Select(v.midpage, true, 2), Select(v.leftpage, false, 1)], f.Selected());
    }

    [Fact]
    public void New_records_with_reset_go_back_to_the_first()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.Lua.Run("upageview.setselectitem(pv, nil, 4)");
        f.Settle();
        f.ClearLog();

        // Reset defaults to true here, which takes the view from index 3 to 0. Nothing precedes
        // the first record, so the left page is cached and appears in neither log.
        f.Fill(2);

        var v = f.View;
        Assert.Equal(0, v._curindex);
        Assert.Equal(0, f.Content.anchoredPosition.X, 0.01f);
        Assert.Equal([Render(v.midpage, 1), Render(v.rightpage, 2)], f.Rendered());
        Assert.True(v.leftpage!.cache);
        Assert.Equal([Select(v.midpage, true, 1), Select(v.rightpage, false, 2)], f.Selected());
    }

    [Fact]
    public void A_long_jump_in_few_frames_still_ends_on_its_record()
    {
        using var f = new PageViewFixture();
        f.Fill(60);

        // Settle allows 20 frames for 49 page widths, more than two per frame, so rotating the
        // pages just once per frame would leave them behind the content.
        f.Lua.Run("upageview.setselectitem(pv, nil, 50)");
        f.Settle();

        var v = f.View;
        Assert.Equal(49, v._curindex);
        // A page's centre is 400 × index + 200, here 49 × 400 + 200, with the neighbours 400 to
        // either side.
        Assert.Equal(19800, v.midpage!.rectTransform.anchoredPosition.X);
        Assert.Equal(19400, v.leftpage!.rectTransform.anchoredPosition.X);
        Assert.Equal(20200, v.rightpage!.rectTransform.anchoredPosition.X);
        Assert.Equal(0, v.midpage.calcX(), 0.01f);
        // The log still holds the lines from Fill, so the jump's three lines are read from the
        // end; the middle page is the first of them.
        Assert.Equal(Select(v.midpage, true, 50), f.Selected()[^3]);
    }

    [Fact]
    public void Selecting_outside_the_records_stops_the_slide_and_nothing_else()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        f.ClearLog();
        f.Lua.Run("upageview.setselectitem(pv, nil, 5)");
        f.Host.StepFrames(3);
        // The content is now between pages. Comparing with this value exactly, without a
        // tolerance, shows that it halts here and does not snap to a page.
        var x = f.Content.anchoredPosition.X;

        // One past the last record and one before the first, with no frame in between.
        f.Lua.Run("upageview.setselectitem(pv, nil, 6) upageview.setselectitem(pv, nil, 0)");
        f.Settle();

        Assert.Equal(x, f.Content.anchoredPosition.X);
        Assert.Empty(f.Selected());
    }

    [Fact]
    public void Destroying_the_view_releases_its_handlers_and_records()
    {
        using var f = new PageViewFixture();
        f.Fill(3);
        // The references are collected beforehand so that the check does not have to read them
        // from a destroyed view.
        ScriptReference[] held = [f.View.onItemRender!, f.View.onSelectFunc!, f.View.luaData!];

        EngineObject.Destroy(f.Root);
        f.Host.Step();

        Assert.All(held, h => Assert.False(h.IsAlive));
    }

    [Fact]
    public void Setting_a_handler_releases_the_one_it_replaces()
    {
        using var f = new PageViewFixture();
        // This is the handler the fixture's constructor registered.
        var first = f.View.onSelectFunc!;

        f.Lua.Run("upageview.setselectfunc(pv, nil, function() end)");

        Assert.False(first.IsAlive);
        Assert.True(f.View.onSelectFunc!.IsAlive);
    }

    [Fact]
    public void Safe_page_data_is_made_once_and_kept_across_rebinding()
    {
        using var f = new PageViewFixture();
        f.Fill(5);
        // The id belongs to the page object, not to its record, so it stays valid when the jump
        // gives the page another role and record.
        var id = Id(f.View.midpage).ToString(CultureInfo.InvariantCulture);
        f.Lua.Run($"made = 0 function make() made = made + 1 return {{ n = made }} end");

        f.Lua.Run($"a = upageview.getsafeitemdata({id}, nil, 'cell', make)");
        f.Lua.Run("upageview.setselectitem(pv, nil, 4)");
        f.Settle();
        f.Lua.Run($"b = upageview.getsafeitemdata({id}, nil, 'cell', make)");

        Assert.Equal(1L, f.Lua.Eval("made"));
        Assert.Equal(true, f.Lua.Eval("a == b"));
        // A node without a page item gets nil, and the factory must not run for it: the counter
        // stays at 1.
        var other = GameNode.CheckId(new Node("Plain")).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(true, f.Lua.Eval($"upageview.getsafeitemdata({other}, nil, 'cell', make) == nil"));
        Assert.Equal(1L, f.Lua.Eval("made"));
    }

    [Fact]
    public void Script_lookups_find_the_view_and_its_pages_and_ignore_missing_nodes()
    {
        using var f = new PageViewFixture();
        f.Fill(2);
        var page = Id(f.View.midpage).ToString(CultureInfo.InvariantCulture);

        Assert.Same(f.View, f.Lua.Eval("upageview.getcomponent(pv, nil)"));
        Assert.Same(f.View.midpage, f.Lua.Eval($"upageview.getitemcomponent({page}, nil)"));
        Assert.Null(f.Lua.Eval("upageview.getcomponent(pv, 'Nowhere')"));
        // Each call names a missing child or an unknown id and must pass without a script error.
        // Had the first one reached the view, its record count would be 1.
        f.Lua.Run("""
            upageview.setitems(pv, 'Nowhere', { { tag = 1 } }, true)
            upageview.setitemrender(9999, nil, function() end)
            upageview.setselectitem(9999, nil, 1)
            """);
        Assert.Equal(2, f.View.records);
    }
}
