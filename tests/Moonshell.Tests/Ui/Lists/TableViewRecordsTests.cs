/*
 * Covers what happens to a table view's items when its records, its viewport or the view itself
 * change. A typical test fills the view, clears the recorded renders, makes one change and steps
 * frames, so that what Renders then holds comes from that change. The view also owns the Lua
 * references it is given: a replaced handler is released at once, and handlers and records are
 * released when the view is destroyed, which IsAlive shows.
 */
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Replacing and refreshing records, the empty state, viewport changes and teardown.</summary>
public class TableViewRecordsTests
{
    [Fact]
    public void A_refresh_shows_records_changed_in_place()
    {
        using var f = new TableViewFixture();
        f.Fill(20);
        f.ScrollTo(500);
        f.Step(2);
        f.Renders.Clear();

        f.Lua.Run("for i = 1, #records do records[i].tag = i * 10 end");
        // The view does not watch the Lua table: a change made in place shows nothing until
        // RefreshDatas is called.
        f.Step();
        Assert.Empty(f.Renders);

        f.View.RefreshDatas();
        f.Step();

        // Offset 500 has passed record 4's centre at 450, so the window is 4 to 9, sent as 5 to
        // 10.
        Assert.Equal(Enumerable.Range(5, 6), f.Renders.Select(r => r.Index).Order());
        Assert.All(f.Renders, r => Assert.Equal(r.Index * 10, r.Tag));
        Assert.Equal(6, f.View.pool.Count);
    }

    [Fact]
    public void A_shorter_list_without_reset_pulls_the_window_back_but_leaves_the_content()
    {
        using var f = new TableViewFixture();
        f.Fill(100);
        f.ScrollTo(2050);
        f.Step(2);
        Assert.Equal(20, f.View.currFirstIndex);
        f.Renders.Clear();

        f.View.SetDatas(f.Records(22), breset: false);
        // The head is pulled back within SetDatas, before a frame runs, to the last full window:
        // 22 − 6 = 16.
        Assert.Equal(16, f.View.currFirstIndex);
        f.Step();

        Assert.Equal(2050, f.Content.LocalPosition.Y);
        Assert.Equal(Enumerable.Range(17, 6), f.Renders.Select(r => r.Index).Order());
        // Tracking then finds the head where the content still is; what lies past the end stays parked.
        Assert.Equal(20, f.View.currFirstIndex);
        Assert.Equal([20, 21], f.Bound());
    }

    [Fact]
    public void A_reset_goes_back_to_the_start()
    {
        using var f = new TableViewFixture();
        f.Fill(100);
        f.ScrollTo(2050);
        f.Step(2);
        f.Renders.Clear();

        f.View.SetDatas(f.Records(50), breset: true);
        f.Step();

        Assert.Equal(0, f.View.currFirstIndex);
        // A reset must move the content too; left at 2050, tracking would find head 20 again.
        Assert.Equal(0, f.Content.LocalPosition.Y);
        Assert.Equal(Enumerable.Range(1, 6), f.Renders.Select(r => r.Index).Order());
    }

    [Fact]
    public void An_empty_list_shows_the_empty_node_and_sends_nothing()
    {
        using var f = new TableViewFixture();
        f.View.SetDatas(f.Table("{}"), breset: true);
        f.Step(3);

        Assert.True(f.Empty.ActiveSelf);
        Assert.Empty(f.View.pool);
        Assert.Empty(f.Renders);
        Assert.Empty(f.Creates);

        f.Fill(4);
        Assert.False(f.Empty.ActiveSelf);
        Assert.Equal(4, f.Renders.Count);
    }

    [Fact]
    public void Nil_records_leave_the_items_as_they_are_and_stop_tracking()
    {
        using var f = new TableViewFixture();
        f.Fill(30);
        var where = f.View.pool.Select(i => i.Transform.LocalPosition).ToArray();
        f.Renders.Clear();

        // Null clears luadata but does not park the items. With records still set, offset 1000
        // would move the head to 9.
        f.View.SetDatas(null, breset: false);
        f.ScrollTo(1000);
        f.Step(3);

        Assert.Empty(f.Renders);
        Assert.Equal(where, f.View.pool.Select(i => i.Transform.LocalPosition));
        Assert.Equal(0, f.View.currFirstIndex);
        Assert.Null(f.View.luadata);
    }

    [Fact]
    public void A_resize_is_acted_on_once_ten_frames_after_it_is_seen()
    {
        using var f = new TableViewFixture();
        f.Fill(50);
        f.Renders.Clear();

        f.Viewport.sizeDelta = new System.Numerics.Vector2(300, 560);
        var windows = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            // Further changes meanwhile do not put it off.
            if (frame == 4) f.Viewport.sizeDelta = new System.Numerics.Vector2(300, 700);
            f.Step();
            windows.Add(f.View.showItemCount);
        }

        // The window changes in frame 10 and uses the size of that moment: 700 gives 7 + 2 = 9
        // lines, where 560 would have given 8. Had the change in frame 4 restarted the wait, frame
        // 10 would still show 6.
        Assert.Equal([6, 6, 6, 6, 6, 6, 6, 6, 6, 9, 9, 9], windows);
        // Exactly nine renders: the larger window is bound in one pass, with each record sent
        // once.
        Assert.Equal(Enumerable.Range(1, 9), f.Renders.Select(r => r.Index).Order());
        Assert.Equal(9, f.View.pool.Count);
    }

    /// <summary>
    /// The limit is strict: a growth of exactly 1 is ignored. Twelve frames reach past the
    /// ten-frame wait, so no renders means no recalculation.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void Only_a_resize_of_more_than_a_unit_recalculates(float grow, bool recalculated)
    {
        using var f = new TableViewFixture();
        f.Fill(50);
        f.Renders.Clear();

        f.Viewport.sizeDelta = new System.Numerics.Vector2(300, 400 + grow);
        f.Step(12);

        Assert.Equal(recalculated, f.Renders.Count > 0);
    }

    [Fact]
    public void Edit_operate_mode_drops_the_records_and_lays_out_without_binding()
    {
        using var f = new TableViewFixture();
        f.Fill(50);
        f.Renders.Clear();
        var records = f.View.luadata!;

        // A taller viewport asks for a larger window: laid out anew, but nothing is bound to it.
        f.View.bEditOperate = true;
        f.Viewport.sizeDelta = new System.Numerics.Vector2(300, 600);
        f.Step(12);

        Assert.False(records.IsAlive);
        Assert.Null(f.View.luadata);
        Assert.Empty(f.Renders);
        // The window grows to 6 + 2 = 8, yet no items are made for the two new slots and the six
        // existing ones keep their indexes.
        Assert.Equal(8, f.View.showItemCount);
        Assert.Equal(6, f.View.pool.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5], f.View.poolIndexes);
    }

    [Fact]
    public void Destroying_the_view_releases_its_handlers_and_records()
    {
        using var f = new TableViewFixture();
        f.Lua.Run("function onrender() end function oncreate() end function ondispose() end");
        f.View.onItemRender = f.Lua.Env.GetFunction("onrender");
        f.View.onItemCreate = f.Lua.Env.GetFunction("oncreate");
        f.View.onItemDispose = f.Lua.Env.GetFunction("ondispose");
        f.Fill(10);
        // The references are kept aside before the destroy, so the check does not depend on what
        // the view's own fields hold afterwards.
        ScriptReference[] held = [f.View.onItemRender!, f.View.onItemCreate!, f.View.onItemDispose!, f.View.luadata!];

        Moonshell.Engine.Core.EngineObject.Destroy(f.Root);
        f.Step();

        Assert.All(held, h => Assert.False(h.IsAlive));
        Assert.All(f.View.pool, i => Assert.True(i.IsDestroyed));
    }

    [Fact]
    public void Setting_a_handler_releases_the_one_it_replaces()
    {
        using var f = new TableViewFixture();
        f.Lua.Run("function a() end function b() end");
        var first = f.Lua.Env.GetFunction("a")!;
        f.View.onItemRender = first;

        // Assigning a handler hands it over to the view, which releases it on the next assignment,
        // so other code must not rely on the same reference.
        f.View.onItemRender = f.Lua.Env.GetFunction("b");

        Assert.False(first.IsAlive);
        Assert.True(f.View.onItemRender!.IsAlive);
    }

    [Fact]
    public void A_view_without_its_viewport_says_so_and_binds_nothing()
    {
        using var f = new TableViewFixture();
        using var log = new LogCapture();
        var node = new Moonshell.Engine.Core.Node("Bare");
        node.AddComponent<Moonshell.Engine.Ui.RectTransform>();
        var bare = node.AddComponent<TableView>();
        f.Step();
        // Five valid records are accepted without an exception, but with no viewport or content no
        // items are made for them.
        bare.SetDatas(f.Records(5), breset: true);
        f.Step();

        Assert.Contains(log.Errors, e => e.Contains("\"Bare\" needs its maskView and moveContainer", StringComparison.Ordinal));
        Assert.Empty(bare.pool);
    }
}
