/*
 * Tests the jump started by ScrollToIndex: how long it lasts, where it ends and how the window
 * follows it. JumpDuration is checked as a plain calculation; the other tests start a jump on a
 * filled view, then step frames of a tenth of a second until it must be over. The jump is a tween
 * on the content, and the items are re-bound on the way as the head moves.
 */
using Moonshell.Engine.Tweening;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>The animated jump to a record.</summary>
public class TableViewJumpTests
{
    /// <summary>
    /// The ratio applies after the limits: 3000 units would be 3 s, cut to 0.5 s, then doubled to 1
    /// s; 20 units are raised to 0.1 s, then halved to 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(3000, 1, 0.5f)]
    [InlineData(3000, 2, 1f)]
    [InlineData(20, 1, 0.1f)]
    [InlineData(20, 0.5f, 0.05f)]
    [InlineData(250, 1, 0.25f)]
    public void A_jump_takes_a_millisecond_per_unit_between_a_tenth_and_half_a_second(float distance, float ratio, float seconds)
    {
        Assert.Equal(seconds, TableView.JumpDuration(0, distance, ratio), 5);
        Assert.Equal(seconds, TableView.JumpDuration(distance, 0, ratio), 5);
    }

    /// <summary>
    /// Targets are index × 100, held between 0 and the content's length less the view's: 100 × 100
    /// − 400 = 9600.
    /// </summary>
    [Theory]
    [InlineData(10, 1000)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(99, 9600)]
    [InlineData(500, 9600)]
    public void A_jump_brings_the_record_to_the_top_within_the_content(int index, float offset)
    {
        using var f = new TableViewFixture();
        f.Fill(100);
        f.ScrollTo(300);
        f.Step();

        f.View.ScrollToIndex(index, 1);
        f.Step(6);

        Assert.Equal(offset, f.Content.LocalPosition.Y);
        Assert.False(TweenEngine.IsTweening(f.Content.Transform));
    }

    [Theory]
    [InlineData(AttachDirDef.AttachBottom, 10, 0, -1000)]
    [InlineData(AttachDirDef.AttachLeft, 10, -1000, 0)]
    [InlineData(AttachDirDef.AttachRight, 10, 1000, 0)]
    public void Jumps_follow_the_attach_direction(AttachDirDef dir, int index, float x, float y)
    {
        using var f = new TableViewFixture(dir, 400, 400);
        f.Fill(100);

        f.View.ScrollToIndex(index, 1);
        f.Step(6);

        Assert.Equal(x, f.Content.LocalPosition.X);
        Assert.Equal(y, f.Content.LocalPosition.Y);
        // The head is the last line whose centre has passed the edge: the one just before the record.
        Assert.Equal(index - 1, f.View.currFirstIndex);
    }

    [Fact]
    public void The_window_follows_the_content_while_it_moves()
    {
        using var f = new TableViewFixture();
        f.Fill(100);
        f.Renders.Clear();

        f.View.ScrollToIndex(10, 2);
        var path = new List<float>();
        for (var frame = 0; frame < 10; frame++)
        {
            f.Step();
            path.Add(f.Content.LocalPosition.Y);
        }

        // One second (0.5 s × 2), in whole units, never going back.
        Assert.True(path[8] < 1000);
        Assert.Equal(1000, path[9]);
        Assert.All(path, y => Assert.Equal(MathF.Round(y), y));
        Assert.Equal(path.Order(), path);
        Assert.True(f.View.currFirstIndex > 0);
        f.Step();
        Assert.Equal(9, f.View.currFirstIndex);
        Assert.Equal(Enumerable.Range(9, 6), f.Bound());
        Assert.Equal(6, f.View.pool.Count);
        // Record 14, rendered as 15, closes the final window of 9 to 14.
        Assert.Contains(f.Renders, r => r.Index == 15);
    }

    [Fact]
    public void A_content_shorter_than_the_view_does_not_move()
    {
        using var f = new TableViewFixture();
        // Three lines are 300 long in a view of 400, so the furthest offset is 0.
        f.Fill(3);

        f.View.ScrollToIndex(2, 1);
        f.Step(6);

        Assert.Equal(0, f.Content.LocalPosition.Y);
        Assert.False(TweenEngine.IsTweening(f.Content.Transform));
    }

    [Fact]
    public void A_new_jump_replaces_the_one_still_running()
    {
        using var f = new TableViewFixture();
        f.Fill(100);

        f.View.ScrollToIndex(50, 1);
        f.Step(2);
        f.View.ScrollToIndex(5, 1);
        // Eight frames outlast both jumps, so a first jump left running would have pulled the
        // content on towards 5000.
        f.Step(8);

        Assert.Equal(500, f.Content.LocalPosition.Y);
    }
}
