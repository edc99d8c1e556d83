/*
 * Checks when tweens move: which frame starts and ends them, how delay, pausing and time scale
 * shift that, and where their step falls within a frame. The host's clock advances 1/60 s per
 * frame unless a step is given its own length. A one-second tween therefore ends on frame 60, and
 * the values in between follow from the frame count.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public sealed class TweenTimingTests : TweenFixture
{
    [Fact]
    public void One_second_tween_ends_on_frame_sixty_at_sixty_frames_per_second()
    {
        var box = new Box();
        int completions = 0;
        var tween = Linear(box, 10f, 1f).OnComplete(() => completions++);

        Host.StepFrames(30);
        Assert.Equal(5f, box.Value, 4);
        // Frame 59 must fall just short, which would fail if added-up rounding ended the tween a
        // frame early; frame 60 must then land on the end value exactly.
        Host.StepFrames(29);
        Assert.False(tween.IsComplete);
        Assert.Equal(10f * 59 / 60, box.Value, 4);
        Host.Step();
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive); // auto-killed
        Host.StepFrames(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Default_ease_is_out_quadratic()
    {
        var box = new Box();
        TweenEngine.To(() => box.Value, v => box.Value = v, 1f, 1f);
        Host.StepFrames(30);
        // Out-quadratic is 1 - (1 - t)², which at t = 0.5 gives 0.75.
        Assert.Equal(0.75f, box.Value, 4);
    }

    // time scale, frames stepped, expected value of a linear 0→1 tween over 1 s
    [Theory]
    [InlineData(2f, 15, 0.5f)]
    [InlineData(2f, 30, 1f)]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(0f, 120, 0f)]
    public void Scaled_tweens_follow_the_time_scale(float timeScale, int frames, float expected)
    {
        var box = new Box();
        Linear(box, 1f, 1f);
        // Set after the tween was made, so the scale has to apply as frames pass: 15 frames at
        // scale 2 count as 0.5 s, and at scale 0 no time passes.
        Time.TimeScale = timeScale;
        Host.StepFrames(frames);
        Assert.Equal(expected, box.Value, 4);
    }

    [Fact]
    public void Unscaled_tween_runs_while_time_is_stopped()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1f, 1f);
        var real = Linear(unscaled, 1f, 1f).SetUpdate(true);
        Time.TimeScale = 0f;

        Host.StepFrames(30);
        Assert.Equal(0.5f, unscaled.Value, 4);
        Host.StepFrames(30);
        Assert.Equal(1f, unscaled.Value);
        Assert.False(real.IsActive);
        Assert.Equal(0f, scaled.Value);
    }

    [Fact]
    public void Delay_holds_the_start_value_then_plays_for_the_full_duration()
    {
        var box = new Box { Value = 4f };
        int starts = 0;
        var tween = Linear(box, 8f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        Host.StepFrames(29);
        Assert.Equal(4f, box.Value);
        Assert.Equal(0, starts);
        Host.StepFrames(1);                 // the delay ends on this frame
        Assert.Equal(1, starts);
        Assert.Equal(4f, box.Value, 4);
        Host.StepFrames(30);
        Assert.Equal(6f, box.Value, 4);
        // Delay and duration add up to 30 + 60 frames, so the end falls on frame 90 and this stops
        // at 89.
        Host.StepFrames(29);
        Assert.True(tween.IsActive);
        Host.Step();
        Assert.Equal(8f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_first_plays()
    {
        var box = new Box { Value = 1f };
        Linear(box, 3f, 1f).SetDelay(0.5f);
        Host.StepFrames(10);
        box.Value = 2f;                      // changed during the delay
        // Frame 30 ends the delay and reads 2 as the start; 30 more frames go halfway to 3, giving
        // 2.5. A start read at creation would give 2.
        Host.StepFrames(20 + 30);
        Assert.Equal(2.5f, box.Value, 4);
    }

    [Fact]
    public void A_new_tween_first_moves_in_the_next_frame()
    {
        var box = new Box();
        var tween = Linear(box, 1f, 1f);
        Assert.Equal(0f, box.Value);
        Assert.True(tween.IsPlaying);
        Host.Step();
        Assert.Equal(1f / 60, box.Value, 5);
    }

    // Order within a frame: Update sees last frame's value, LateUpdate this frame's.
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, since both hooks read it without a null check.
        /// </summary>
        public Box? Box;
        public readonly List<string> Seen = new();
        /// <summary>
        /// The invariant culture keeps the decimal separator a point, so the expected strings match
        /// under any regional setting.
        /// </summary>
        protected internal override void Update() => Seen.Add("U" + Box!.Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        protected internal override void LateUpdate() => Seen.Add("L" + Box!.Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Tweens_step_after_update_and_before_late_update()
    {
        var box = new Box();
        var watcher = new Node("w").AddComponent<Watcher>();
        watcher.Box = box;
        Linear(box, 1f, 0.5f);
        // Two frames of 0.25 s each move the tween by half, so the values seen are 0, 0.5 and 1.
        Host.Step(0.25);
        Host.Step(0.25);
        Assert.Equal(["U0", "L0.5", "U0.5", "L1"], watcher.Seen);
    }

    [Fact]
    public void Pause_play_restart_and_rewind()
    {
        var box = new Box();
        // Without auto-kill the tween outlives its end, which the restart after completion below
        // depends on.
        var tween = Linear(box, 1f, 1f).SetAutoKill(false);
        Host.StepFrames(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Host.StepFrames(15);
        Assert.Equal(0.25f, box.Value, 4);
        tween.Play();
        Host.StepFrames(15);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Equal(0.5f, tween.Elapsed(), 4);
        Assert.Equal(0.5f, tween.ElapsedPercentage(), 4);

        // Rewind goes back to the start and leaves the tween paused, so the five frames that
        // follow must not move it.
        tween.Rewind();
        Assert.Equal(0f, box.Value);
        Assert.False(tween.IsPlaying);
        Host.StepFrames(5);
        Assert.Equal(0f, box.Value);

        tween.Restart();
        Host.StepFrames(60);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);         // no auto-kill: stays to be replayed
        Assert.Equal(1f, box.Value);
        tween.Restart();
        Host.StepFrames(30);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Goto_jumps_without_callbacks()
    {
        var box = new Box();
        int updates = 0;
        var tween = Linear(box, 10f, 2f).OnUpdate(() => updates++);
        tween.Goto(1.5f);
        Assert.Equal(7.5f, box.Value, 4);
        Assert.False(tween.IsPlaying);
        tween.Goto(0.5f, andPlay: true);
        Assert.Equal(2.5f, box.Value, 4);
        // Checked before stepping, because frames that play normally do call OnUpdate.
        Assert.Equal(0, updates);
        // From 0.5 s, 30 frames lead to 1 s out of 2, which is half of 10.
        Host.StepFrames(30);
        Assert.Equal(5f, box.Value, 4);
    }
}
