/*
 * Drives a table view through TableViewFixture and compares its pool with the create and render
 * callbacks the fixture records. The tests set records, step a frame so that they are rendered,
 * then scroll or refresh and step again so that the view re-binds its items. Record indexes and
 * currFirstIndex are zero-based, while the indexes sent to callbacks are one-based, so record 6 is
 * rendered as 7. Renders and Creates keep growing, so tests clear or skip earlier entries before
 * checking later ones.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>How many items a table view makes, and how it re-binds them while the content scrolls.</summary>
public class TableViewItemPoolTests
{
    /// <summary>
    /// The expected slots are the lines in view, rounded up, plus two, times the columns. With
    /// items of 100, a view of 450 gives 5 + 2 = 7, and 250 with three columns gives (3 + 2) × 3 =
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(AttachDirDef.AttachTop, 300, 400, 1, 6)]
    [InlineData(AttachDirDef.AttachTop, 300, 450, 1, 7)]
    [InlineData(AttachDirDef.AttachBottom, 300, 400, 1, 6)]
    [InlineData(AttachDirDef.AttachTop, 300, 400, 3, 18)]
    [InlineData(AttachDirDef.AttachLeft, 400, 300, 1, 6)]
    [InlineData(AttachDirDef.AttachRight, 400, 300, 2, 12)]
    [InlineData(AttachDirDef.AttachLeft, 250, 300, 3, 15)]
    public void A_full_list_makes_one_item_per_slot_of_the_window(AttachDirDef dir, float width, float height, int columns, int slots)
    {
        using var f = new TableViewFixture(dir, width, height, columns: columns);
        Assert.Equal(slots, f.View.showItemCount);

        f.Fill(100);

        Assert.Equal(slots, f.View.pool.Count);
        Assert.Equal(slots, f.ContentChildren);
        Assert.Equal(Enumerable.Range(1, slots), f.Renders.Select(r => r.Index));
        Assert.Equal(Enumerable.Range(1, slots), f.Renders.Select(r => (int)r.Tag));
    }

    [Fact]
    public void A_short_list_makes_only_as_many_items_as_records()
    {
        using var f = new TableViewFixture(viewHeight: 600);
        Assert.Equal(8, f.View.showItemCount);

        f.Fill(3);
        // Three more frames show that the five unused slots are not filled later.
        f.Step(3);

        Assert.Equal(3, f.View.pool.Count);
        Assert.Equal([1, 2, 3], f.Renders.Select(r => r.Index));
        Assert.Equal([1, 2, 3], f.Creates.Select(c => c.Index));
    }

    [Fact]
    public void Scrolling_rebinds_the_leaving_items_to_the_entering_records()
    {
        using var f = new TableViewFixture();
        f.Fill(100);
        var items = f.View.pool.ToArray();
        f.Renders.Clear();

        // Record 2's centre (y = -250) has reached the top edge: it is the new head.
        f.ScrollTo(250);
        f.Step();

        Assert.Equal(2, f.View.currFirstIndex);
        Assert.Equal([2, 3, 4, 5, 6, 7], f.Bound());
        // Records 2 to 5 stay in the window and are not rendered again; 6 and 7 are the newcomers.
        Assert.Equal([7, 8], f.Renders.Select(r => r.Index));
        // Records 0 and 1 gave their items to 7 and 6: the leaving ones in reverse order.
        Assert.Equal(6, f.View.GetIndex(items[1]));
        Assert.Equal(7, f.View.GetIndex(items[0]));
        Assert.Equal(new Vector3(50, -650, 0), items[1].Transform.LocalPosition);
        // The pool keeps its order while the bindings change, so a place in the pool says nothing
        // about the record shown; GetIndex does.
        Assert.Equal(items, f.View.pool);
    }

    [Theory]
    [InlineData(AttachDirDef.AttachTop, 1)]
    [InlineData(AttachDirDef.AttachBottom, 1)]
    [InlineData(AttachDirDef.AttachLeft, 1)]
    [InlineData(AttachDirDef.AttachRight, 1)]
    [InlineData(AttachDirDef.AttachTop, 3)]
    [InlineData(AttachDirDef.AttachLeft, 2)]
    public void Scrolling_the_whole_list_never_makes_another_item(AttachDirDef dir, int columns)
    {
        using var f = new TableViewFixture(dir, 400, 400, columns: columns);
        f.Fill(200);
        var slots = f.View.showItemCount;
        var rendered = new HashSet<int>(f.Renders.Select(r => r.Index));
        // Rounds up for a part-filled last line: 200 records in 3 columns make 67 lines.
        var lines = (200 + columns - 1) / columns;

        // A step of 37 is under half a line, so no head line is jumped over on the way down.
        for (float offset = 0; offset <= lines * 100 - 400; offset += 37)
        {
            f.ScrollTo(offset);
            f.Step();
            var head = f.View.currFirstIndex;
            Assert.Equal(0, head % columns);
            // Near the end fewer records remain than slots: with one column, offset 19573 gives
            // head 195 and five bound records.
            Assert.Equal(Enumerable.Range(head, Math.Min(slots, 200 - head)), f.Bound());
            foreach (var r in f.Renders) rendered.Add(r.Index);
        }

        Assert.Equal(slots, f.View.pool.Count);
        Assert.Equal(slots, f.ContentChildren);
        Assert.Equal(slots, f.Creates.Count);
        Assert.Equal(Enumerable.Range(1, 200), rendered.Order());
    }

    [Fact]
    public void Items_reach_the_callbacks_as_registry_ids_with_one_based_indexes()
    {
        using var f = new TableViewFixture();
        f.Fill(10);

        var ids = f.View.pool.Select(i => GameNode.CheckId(i.Node)).ToArray();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids, f.Creates.Select(c => c.Id));
        Assert.Equal(ids, f.Renders.Select(r => r.Id));
        Assert.Equal(f.Creates.Select(c => c.Index), f.Renders.Select(r => r.Index));
        Assert.Equal(Enumerable.Range(1, 6), f.Renders.Select(r => r.Index));
        Assert.Same(f.View.pool[0].Node, GameNode.GetGameObject(ids[0]));
    }

    [Fact]
    public void Create_is_sent_once_per_item_until_the_flags_are_cleared()
    {
        using var f = new TableViewFixture();
        f.Fill(10);
        f.View.RefreshDatas();
        f.Step();
        Assert.Equal(6, f.Creates.Count);
        // The refresh renders the six items again without a create: 6 + 6 renders, still 6
        // creates.
        Assert.Equal(12, f.Renders.Count);

        f.View.ClearItemCreateFlag();
        f.View.RefreshDatas();
        f.Step();

        Assert.Equal(12, f.Creates.Count);
        Assert.Equal(f.Creates.Skip(6).Select(c => c.Index), f.Renders.Skip(12).Select(r => r.Index));
    }

    [Fact]
    public void A_first_fill_with_the_load_animation_makes_one_item_per_frame()
    {
        using var f = new TableViewFixture(loadAnimation: true);
        f.View.SetDatas(f.Records(50), breset: true);
        // The first item is made inside SetDatas, before a frame runs, so the counts start at 1.
        var counts = new List<int> { f.View.pool.Count };
        for (var frame = 0; frame < 6; frame++)
        {
            f.Step();
            counts.Add(f.View.pool.Count);
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 6], counts);
        Assert.Equal(Enumerable.Range(1, 6), f.Renders.Select(r => r.Index));
        Assert.Equal(0, f.View.pendingCreateCount);
    }

    [Fact]
    public void Scroll_tracking_waits_while_items_are_still_being_made()
    {
        using var f = new TableViewFixture(loadAnimation: true);
        f.View.SetDatas(f.Records(50), breset: true);
        f.Step();
        f.ScrollTo(1000);
        f.Step(2);
        // Four of the six items exist at this point, so the scroll has no effect until the last
        // two are made.
        Assert.Equal(0, f.View.currFirstIndex);

        f.Step(5);

        // Record 9's centre (y = -950) is the last one above the scrolled-to edge.
        Assert.Equal(9, f.View.currFirstIndex);
        Assert.Equal(6, f.View.pool.Count);
    }

    [Fact]
    public void Records_that_are_not_tables_are_placed_but_not_sent()
    {
        using var f = new TableViewFixture();
        // The values 7 and 'x' still take a slot and a position, at X = 50, but there is no table
        // to pass to the callback.
        f.View.SetDatas(f.Table("{ 7, { tag = 2 }, 'x', { tag = 4 } }"), breset: true);
        f.Step();

        Assert.Equal([2, 4], f.Renders.Select(r => r.Index));
        Assert.Equal(4, f.View.pool.Count);
        Assert.All(f.View.pool, i => Assert.Equal(50, i.Transform.LocalPosition.X));
    }

    [Fact]
    public void Indexes_past_the_records_leave_their_items_parked()
    {
        using var f = new TableViewFixture();
        f.Fill(10);
        f.Renders.Clear();

        // DoScroll takes a zero-based index: the window becomes 8 to 13, of which 8 and 9 exist
        // and 10 to 13 are parked far to the left.
        f.View.DoScroll(8, force: false);
        f.Step();

        Assert.Equal([9, 10], f.Renders.Select(r => r.Index).Order());
        var parked = f.View.pool.Where(i => f.View.GetIndex(i) >= 10).ToArray();
        Assert.Equal(4, parked.Length);
        Assert.All(parked, i => Assert.Equal(-10000, i.Transform.LocalPosition.X));
        Assert.All(parked, i => Assert.Equal("peritem", i.Node.Name));
    }
}
