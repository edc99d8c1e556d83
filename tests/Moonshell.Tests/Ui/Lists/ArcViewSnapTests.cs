using System.Numerics;
using Moonshell.Core;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Snapping, moving and selecting, frame by frame (a frame is 0.05 s: a move takes 4, a settle 2 more).</summary>
public class ArcViewSnapTests
{
    /// <summary>Five records with the first move done; then the content placed so item 0 is <paramref name="offset0"/> from the centre.</summary>
    private static ArcViewFixture Settled(float offset0, bool horizontal = true)
    {
        var f = new ArcViewFixture(horizontal);
        f.Fill(5);
        f.Step(4);
        f.Lua.Run("selects = {}");
        f.Content.anchoredPosition = horizontal ? new Vector2(500 + offset0, 0) : new Vector2(0, 500 + offset0);
        return f;
    }

    [Fact]
    public void A_first_fill_renders_every_record_then_moves_to_and_selects_the_first()
    {
        using var f = new ArcViewFixture();
        f.Fill(5);

        Assert.Equal(5, f.Int("#renders"));
        for (var i = 1; i <= 5; i++)
        {
            Assert.Equal(i, f.Int($"renders[{i}].i"));
            Assert.Equal(i, f.Int($"renders[{i}].tag"));
            Assert.Equal(f.View.items[i - 1].m_objid, f.Int($"renders[{i}].id"));
            Assert.Same(f.View.items[i - 1].Node, GameNode.GetGameObject((int)f.Int($"renders[{i}].id")));
        }
        Assert.Equal(0, f.Along);

        f.Step(3);
        Assert.Empty(f.Selects());
        Assert.InRange(f.Along, 400, 499);
        f.Step();
        Assert.Equal(500, f.Along);
        Assert.Equal([(1L, true), (2L, false), (3L, false), (4L, false), (5L, false)], f.Selects());
        Assert.Equal(0, f.View.selectindex);
        Assert.Equal(f.Content.Transform.ChildCount - 1, f.View.items[0].Transform.GetSiblingIndex());
    }

    [Theory]
    // item 0's offset, drag delta along, chosen item, content after the move (with overshoot), after the settle
    [InlineData(-130f, 0f, 1, 370 - 70 - 7f, 300f)]     // at rest: the nearest, item 1 at 70
    [InlineData(-130f, -5f, 1, 370 - 70 - 7f, 300f)]    // toward lower: nearest on the positive side
    [InlineData(-130f, 5f, 0, 370 + 130 + 13f, 500f)]   // toward higher: nearest on the negative side
    [InlineData(-50f, -5f, 1, 450 - 150 - 15f, 300f)]   // item 0 is nearer, but on the negative side
    [InlineData(50f, 5f, 0, 550 - 50 - 5f, 500f)]       // nothing on the negative side: the nearest
    [InlineData(500f, -5f, 0, 1000 - 500 - 20f, 500f)]  // the overshoot stops at 20
    public void A_drag_end_snaps_to_one_item_with_an_overshoot(float offset0, float v, int chosen, float afterMove, float settled)
    {
        using var f = Settled(offset0);
        f.View.SnapAfterDrag(v);

        f.Step(4);
        Assert.Equal(afterMove, f.Along, 0.001f);
        Assert.Empty(f.Selects());
        f.Step(2);
        Assert.Equal(settled, f.Along, 0.001f);
        Assert.Equal(chosen, f.View.selectindex);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => ((long)i, i == chosen + 1)), f.Selects());
    }

    [Theory]
    [InlineData(150f, 15f)]
    [InlineData(-150f, -15f)]
    [InlineData(500f, 20f)]
    [InlineData(-500f, -20f)]
    [InlineData(0f, 0f)]
    public void The_overshoot_is_a_tenth_of_the_distance_up_to_20(float distance, float overshoot) =>
        Assert.Equal(overshoot, ArcView.Overshoot(distance));

    [Fact]
    public void A_vertical_snap_selects_when_the_settle_begins()
    {
        using var f = Settled(-130, horizontal: false);
        f.View.SnapAfterDrag(0);

        f.Step(4);
        Assert.Equal(1, f.View.selectindex);
        Assert.Equal(5, f.Selects().Count);
        Assert.Equal(293, f.Along, 0.001f);
        f.Step(2);
        Assert.Equal(300, f.Along, 0.001f);
        Assert.Equal(5, f.Selects().Count);
    }

    [Fact]
    public void Items_follow_the_arc_at_every_step_of_a_snap()
    {
        using var f = Settled(-130);
        f.View.SnapAfterDrag(0);
        var item = f.View.items[1];
        for (var frame = 0; frame < 6; frame++)
        {
            f.Step();
            var d = item.calcX();
            Assert.Equal(-(1000 - MathF.Sqrt(1000 * 1000 - d * d)), item.ItemTran.anchoredPosition.Y, 0.01f);
        }
    }

    [Fact]
    public void Selecting_by_script_moves_the_item_to_the_centre_without_overshoot()
    {
        using var f = Settled(0);
        f.Lua.Run("uarcview.setselectitem(av, nil, 4)");

        f.Step(3);
        Assert.Empty(f.Selects());
        f.Step();
        Assert.Equal(500 - 600, f.Along, 0.001f);
        Assert.Equal(3, f.View.selectindex);
        Assert.Equal((4L, true), f.Selects()[3]);
        f.Step(2);
        Assert.Equal(-100, f.Along, 0.001f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void Selecting_an_index_without_an_item_does_nothing(int index)
    {
        using var f = Settled(0);
        f.Lua.Run($"uarcview.setselectitem(av, nil, {index})");
        f.Step(6);

        Assert.Equal(500, f.Along);
        Assert.Empty(f.Selects());
        Assert.Equal(0, f.View.selectindex);
    }

    [Fact]
    public void A_move_by_script_during_a_settle_takes_over()
    {
        using var f = Settled(-130);
        f.View.SnapAfterDrag(0);
        f.Step(5);
        f.Lua.Run("uarcview.setselectitem(av, nil, 3)");

        // The stopped settle selects nothing; the move selects once, at its end.
        f.Step(3);
        Assert.Empty(f.Selects());
        f.Step(3);
        Assert.Equal(0, f.View.items[2].calcX(), 0.001f);
        Assert.Equal(2, f.View.selectindex);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => ((long)i, i == 3)), f.Selects());
    }
}
