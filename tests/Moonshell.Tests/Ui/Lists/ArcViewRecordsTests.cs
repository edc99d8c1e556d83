/*
 * Drives an arc view through its fixture and a Lua environment, then checks which items exist,
 * where they are kept and which script references are still held. Filling binds a Lua table of
 * records. The view keeps one item per record in `items`, puts the surplus in `pool` and calls the
 * bound render function, whose calls the script logs in `renders`. Stepping runs the frames of a
 * move and its settle, after which a selection would show up in `Selects()`.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Records, the item pool, the held script functions and the script class's missing-node behaviour.</summary>
public class ArcViewRecordsTests
{
    [Fact]
    public void New_records_rebuild_the_items_in_place_without_moving_or_selecting()
    {
        // Four steps finish the first move, so clearing the logs afterwards leaves only what the
        // second fill causes. Its six further steps cover a whole move and settle, long enough for
        // an unwanted selection to appear.
        using var f = new ArcViewFixture();
        f.Fill(5);
        f.Step(4);
        var firstItems = f.View.items.ToList();
        f.Content.anchoredPosition = new Vector2(320, 0);
        f.Lua.Run("renders, selects = {}, {}");

        f.Fill(5);
        f.Step(6);

        Assert.Equal(320, f.Along);
        Assert.Empty(f.Selects());
        Assert.Equal(5, f.Int("#renders"));
        Assert.Equal(firstItems, f.View.items);
        Assert.Empty(f.View.pool);
        // Five items and nothing cloned again (the template lives outside the content).
        Assert.Equal(5, f.Content.Transform.ChildCount);
        // Rebuilt items sit on the arc at once: item 1 is 20 from the centre.
        Assert.Equal(-(1000 - MathF.Sqrt(1000 * 1000 - 20 * 20)), f.View.items[1].ItemTran.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Spare_items_wait_hidden_in_the_pool_and_are_taken_first()
    {
        using var f = new ArcViewFixture();
        f.Fill(5);
        // Two of the five items stay in use and three go to the pool. The later fill with six
        // takes those three back and clones one more, which gives six children and a content width
        // of 200 * 6 = 1200.
        f.Fill(2);

        Assert.Equal(2, f.View.items.Count);
        Assert.Equal(3, f.View.pool.Count);
        Assert.All(f.View.pool, i => Assert.False(i.Node.ActiveSelf));
        Assert.All(f.View.items, i => Assert.True(i.Node.ActiveSelf));

        f.Fill(6);
        Assert.Equal(6, f.View.items.Count);
        Assert.Empty(f.View.pool);
        Assert.Equal(6, f.Content.Transform.ChildCount);
        Assert.Equal(new Vector2(200 * 6, 300), f.Content.sizeDelta);
    }

    [Fact]
    public void Empty_records_leave_no_items_and_select_nothing()
    {
        using var f = new ArcViewFixture();
        f.Lua.Run("uarcview.setitems(av, nil, {})");
        f.Step(6);

        Assert.Empty(f.View.items);
        Assert.Empty(f.Selects());
        Assert.Equal(-1, f.View.selectindex);
        // A drag that ends with no items has nothing to snap to, so it must neither throw nor
        // start a move that later selects.
        f.View.SnapAfterDrag(-5);
        f.Step(6);
        Assert.Empty(f.Selects());
    }

    [Fact]
    public void Destroying_the_view_releases_its_functions_and_records()
    {
        using var f = new ArcViewFixture();
        f.Fill(3);
        f.Step(4);
        Assert.Equal(2, f.View.HeldHandlerCount);
        // The references are captured before the destruction because the view sets its own fields
        // to null. The handler count covers the two functions but not the records, so `luaData` is
        // checked separately.
        var held = new ScriptReference[] { f.View.onItemRender!, f.View.onSelectFunc!, f.View.luaData! };
        Assert.All(held, r => Assert.True(r.IsAlive));

        EngineObject.Destroy(f.Root);
        f.Step();

        Assert.All(held, r => Assert.False(r.IsAlive));
        Assert.Equal(0, f.View.HeldHandlerCount);
        Assert.Null(f.View.onItemRender);
        Assert.Null(f.View.onSelectFunc);
        Assert.Null(f.View.luaData);
    }

    [Fact]
    public void Rebinding_a_callback_replaces_the_one_before()
    {
        using var f = new ArcViewFixture();
        var first = f.View.onItemRender!;
        f.Lua.Run("other = 0 uarcview.setitemrender(av, nil, function() other = other + 1 end)");
        Assert.False(first.IsAlive);
        f.Fill(3);

        Assert.Equal(2, f.View.HeldHandlerCount);
        Assert.Equal(3, f.Int("other"));
        Assert.Equal(0, f.Int("#renders"));
    }

    [Fact]
    public void The_script_class_ignores_a_missing_node_or_view()
    {
        using var f = new ArcViewFixture();
        f.Lua.Run("""
            uarcview.setitems(99999, nil, { {}, {} })
            uarcview.setitemrender(av, 'Nowhere', function() end)
            uarcview.setselectfunc(99999, nil, function() end)
            uarcview.setselectitem(99999, nil, 1)
            """);

        Assert.Equal(true, f.Lua.Eval("uarcview.getcomponent(99999, nil) == nil"));
        Assert.Equal(true, f.Lua.Eval("uarcview.getcomponent(av, nil) ~= nil"));
        Assert.Empty(f.View.items);
        Assert.Equal(2, f.View.HeldHandlerCount);
    }

    [Fact]
    public void Items_keep_saved_values_and_release_script_ones_when_replaced()
    {
        using var f = new ArcViewFixture();
        f.Fill(1);
        var item = f.View.items[0];
        f.Lua.Run("saved = {}");
        var table = f.Lua.Env.Globals.Get<ScriptTable>("saved")!;

        // Overwriting a key releases the script table stored under it, so a table must not be used
        // after its key has been given another value.
        item.SetSaveData("t", table);
        Assert.Same(table, item.GetSaveData("t"));
        item.SetSaveData("t", 7);
        Assert.Equal(7, item.GetSaveData("t"));
        Assert.Null(item.GetSaveData("missing"));
        Assert.False(table.IsAlive);
    }

    [Fact]
    public void A_copied_view_gets_its_own_padding()
    {
        using var f = new ArcViewFixture(configure: v => v.padding.left = 12);
        var copy = Node.Instantiate(f.Root).GetComponent<ArcView>()!;

        // Equal margins would also hold if both views shared one padding object, so the identity
        // check is the one that shows a change to one view leaves the other alone.
        Assert.Equal(12, copy.padding.left);
        Assert.NotSame(f.View.padding, copy.padding);
    }
}
