using System.Numerics;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>The arc view dragged by the mouse: damped while the finger moves, snapped when it lets go.</summary>
public class ArcViewDragTests
{
    /// <summary>Five records, first move done (content at 500), then a press in the strip's middle.</summary>
    private static ArcViewFixture Pressed()
    {
        var f = new ArcViewFixture();
        f.Fill(5);
        f.Step(4);
        f.Lua.Run("selects = {}");
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Step();
        f.Host.Input.SetMouseButton(0, true);
        f.Step();
        return f;
    }

    /// <summary>Moves the mouse to the left in steps of 10 from 630 (where the drag begins) to <paramref name="toX"/>.</summary>
    private static void DragLeft(ArcViewFixture f, int toX)
    {
        for (var x = 630; x >= toX; x -= 10)
        {
            f.Host.Input.MousePosition = new Vector2(x, 360);
            f.Step();
        }
    }

    [Fact]
    public void The_strip_follows_the_finger_at_a_fifth_of_its_speed_and_bends_on_the_way()
    {
        using var f = Pressed();
        DragLeft(f, 330);

        Assert.True(f.View.isDrag);
        Assert.Equal(500 - 300 * 0.2f, f.Along, 0.01f);
        var item = f.View.items[1];
        Assert.Equal(140, item.calcX(), 0.01f);
        Assert.Equal(-(1000 - MathF.Sqrt(1000 * 1000 - 140 * 140)), item.ItemTran.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Letting_go_still_snaps_back_to_the_item_nearest_the_centre()
    {
        using var f = Pressed();
        DragLeft(f, 330);
        f.Host.Input.SetMouseButton(0, false);
        f.Step();

        Assert.False(f.View.isDrag);
        // Item 0 is 60 to the left: the strip goes 66 right, then back 6; the release frame is the move's first.
        f.Step(3);
        Assert.Equal(506, f.Along, 0.01f);
        f.Step(2);
        Assert.Equal(500, f.Along, 0.01f);
        Assert.Equal(0, f.View.selectindex);
    }

    [Fact]
    public void A_swipe_to_the_left_snaps_to_the_next_item_on_the_right_of_the_centre()
    {
        using var f = Pressed();
        DragLeft(f, 330);
        // Released while still moving left: the drag end carries a delta toward lower x.
        f.Host.Input.MousePosition = new Vector2(300, 360);
        f.Host.Input.SetMouseButton(0, false);
        f.Step(6);

        Assert.Equal(300, f.Along, 0.01f);
        Assert.Equal(1, f.View.selectindex);
        Assert.Equal((2L, true), f.Selects()[1]);
    }

    [Fact]
    public void A_new_drag_stops_a_running_snap()
    {
        using var f = Pressed();
        DragLeft(f, 330);
        f.Host.Input.SetMouseButton(0, false);
        f.Step(2);
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Host.Input.SetMouseButton(0, true);
        f.Step();
        var during = f.Along;
        Assert.InRange(during, 441, 505);

        // The drag begins at 630, in the input stage, before the snap's next step.
        DragLeft(f, 630);
        f.Step(6);

        Assert.True(f.View.isDrag);
        Assert.Equal(during, f.Along, 0.01f);
        Assert.Empty(f.Selects());
    }
}
