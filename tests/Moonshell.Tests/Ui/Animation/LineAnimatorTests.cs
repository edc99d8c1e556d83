/*
 * Drives a line animator on a 240 × 4 image and checks the width after exact numbers of 0.05 s
 * frames. The constructor prepares the node switched off with a 0.1 s delay, 0.2 s of growth and a
 * completion counter, so a test starts the animation by switching the node on. The delay takes two
 * frames and the growth four, which is where the frame counts in the tests come from. Frames
 * advances the host, Width reads the result and _done counts completions.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

/// <summary>A line that draws itself: width over exact frames, delay, forcing, stopping and switching.</summary>
public sealed class LineAnimatorTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly HeadlessHost _host = new();
    private readonly Node _node;
    private int _done;

    public LineAnimatorTests()
    {
        var canvas = UiScene.Canvas();
        var rt = UiScene.Add<Moonshell.Engine.Ui.Image>(canvas.Transform, "Line", Vector2.Zero, new Vector2(240, 4)).rectTransform;
        _node = rt.Node;
        // The node goes off before the component is added, so the delay, duration and callback are
        // in place when a test first switches it on.
        _node.SetActive(false);
        var line = _node.AddComponent<LineAnimator>();
        line.delay = 0.1f;
        line.aniTime = 0.2f;
        line.SetOnComplete(() => _done++);
    }

    public void Dispose() => _host.Dispose();

    private LineAnimator Line => _node.GetComponent<LineAnimator>()!;

    private float Width => Line.rectTransform!.sizeDelta.X;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step(Step);
    }

    [Fact]
    public void Defaults_and_the_length_read_at_wake()
    {
        // This instance is created directly and belongs to no node, so it shows the bare field
        // defaults. The length of 100 is replaced by the rectangle's width of 240 once a real one
        // wakes.
        var fresh = new LineAnimator();
        Assert.Equal((0f, 0.1f, 100f), (fresh.delay, fresh.aniTime, fresh.length));
        _node.SetActive(true);
        Assert.Equal(240f, Line.length);
        Assert.Same(_node.Transform, Line.rectTransform);
    }

    [Fact]
    public void Switching_the_node_on_grows_the_line_from_nothing_after_the_delay()
    {
        _node.SetActive(true);
        Assert.Equal(0f, Width);
        Assert.Equal(4f, Line.rectTransform!.sizeDelta.Y);
        // Two frames of 0.05 s use up the 0.1 s delay exactly, so growth shows from the third
        // frame.
        Frames(2);
        Assert.Equal(0f, Width);
        Frames(2);
        Assert.InRange(Width, 1f, 239f);
        Frames(1);
        Assert.Equal(0, _done);
        Frames(1); // delay + growth = 6 frames
        Assert.Equal(240f, Width, 3);
        Assert.Equal(1, _done);
        Frames(10);
        Assert.Equal(1, _done);
    }

    /// <summary>
    /// Out-quadratic is 1 - (1 - t)², with t rising by 0.25 a frame after the delay. At t = 0.25
    /// that is 0.4375 × 240 = 105, and at t = 0.5 it is 0.75 × 240 = 180.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]    // still waiting
    [InlineData(3, 105f)]  // a quarter of the growth on the default out-quadratic curve
    [InlineData(4, 180f)]
    [InlineData(5, 225f)]
    [InlineData(6, 240f)]
    public void The_line_grows_on_the_default_ease(int frames, float width)
    {
        _node.SetActive(true);
        Frames(frames);
        Assert.Equal(width, Width, 2);
    }

    [Fact]
    public void Forcing_skips_the_delay()
    {
        _node.SetActive(true);
        // Switching on has already begun a delayed play, and the forced one replaces it: growth
        // ends after four frames, not six, with a single completion.
        Line.PlayAnimatorForce();
        Frames(3);
        Assert.Equal(0, _done);
        Frames(1);
        Assert.Equal(240f, Width, 3);
        Assert.Equal(1, _done);
    }

    [Fact]
    public void Stopping_keeps_the_partial_width_and_the_next_play_starts_from_nothing()
    {
        _node.SetActive(true);
        // Two frames of delay and two of growth stop the line midway, so a jump to either end on
        // stopping would be caught by the range check.
        Frames(4);
        Line.StopAniamtor();
        float partial = Width;
        Assert.InRange(partial, 1f, 239f);
        Frames(10);
        Assert.Equal(partial, Width);
        Assert.Equal(0, _done);
        // A normal play resets the width at once and waits out the delay again, hence six frames
        // to the end. The stopped play never completed, so the count ends at 1.
        Line.PlayAnimator();
        Assert.Equal(0f, Width);
        Frames(6);
        Assert.Equal(240f, Width, 3);
        Assert.Equal(1, _done);
    }

    [Fact]
    public void Switching_the_node_off_stops_the_line_and_on_again_redraws_it()
    {
        _node.SetActive(true);
        // One frame past the delay, the line is partly drawn when the node goes off.
        Frames(3);
        _node.SetActive(false);
        float partial = Width;
        Frames(10);
        Assert.Equal(partial, Width);
        _node.SetActive(true);
        Assert.Equal(0f, Width);
        Frames(6);
        Assert.Equal((240f, 1), (Width, _done));
    }

    [Fact]
    public void A_changed_length_is_the_next_draws_end()
    {
        _node.SetActive(true);
        // The length read at wake is 240. Overwriting it afterwards works because the play started
        // below takes the current value as its end.
        Line.length = 90;
        Line.PlayAnimatorForce();
        Frames(4);
        Assert.Equal(90f, Width, 3);
    }
}
