/*
 * Checks what a tween's options do to the values it writes: loop types, relative ends, reversed
 * tweens, snapping and the supported value types. Expected values follow from the number of 1/60 s
 * frames stepped, with linear easing so that half the time gives half the way. Options are chained
 * on at creation, before a frame is stepped. Refusals are thrown by the call itself, so their test
 * runs no frames.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public sealed class TweenOptionsTests : TweenFixture
{
    // loop type, loops, frames (at 60 per second, 1 s loops of 0→10), expected value
    [Theory]
    [InlineData(LoopType.Restart, 3, 90, 5f)]
    [InlineData(LoopType.Restart, 3, 180, 10f)]
    [InlineData(LoopType.Yoyo, 2, 90, 5f)]
    [InlineData(LoopType.Yoyo, 2, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f)]
    [InlineData(LoopType.Yoyo, 3, 180, 10f)]
    [InlineData(LoopType.Incremental, 3, 90, 15f)]
    [InlineData(LoopType.Incremental, 3, 180, 30f)]
    [InlineData(LoopType.Incremental, 3, 300, 30f)]
    public void Loops_by_type(LoopType type, int loops, int frames, float expected)
    {
        var box = new Box();
        // Incremental starts each loop where the last one ended: at frame 90 the second loop is
        // halfway from 10 to 20, which gives 15. Yoyo at frame 75 is a quarter of the way back, so
        // 7.5, and two such loops end at 0. The 300-frame case shows the value holding at 30 once
        // the loops are used up.
        Linear(box, 10f, 1f).SetLoops(loops, type);
        Host.StepFrames(frames);
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void Each_loop_reports_its_end_and_the_last_one_completes()
    {
        var box = new Box();
        var calls = new List<string>();
        Linear(box, 1f, 0.5f).SetLoops(3)
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        // Loops end on frames 30, 60 and 90, so frame 29 is the last one before the first call.
        Host.StepFrames(29);
        Assert.Empty(calls);
        Host.Step();
        Assert.Equal(["step"], calls);
        Host.StepFrames(60);
        Assert.Equal(["step", "step", "step", "complete", "kill"], calls);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var box = new Box();
        int steps = 0, completes = 0;
        var tween = Linear(box, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 600 frames are 10 s, or exactly 40 loops of 15 frames, which leaves the tween at a loop
        // boundary with none of the next loop elapsed.
        Host.StepFrames(600);
        Assert.True(tween.IsPlaying);
        Assert.Equal(40, steps);
        Assert.Equal(0, completes);
        Assert.Equal(0f, tween.ElapsedPercentage());

        tween.Complete();                     // finishes the loop it is in
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void One_long_frame_crosses_several_loops()
    {
        var box = new Box();
        int steps = 0;
        Linear(box, 1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++);
        // The limit on a frame's time is raised first so that the 0.35 s step arrives whole. It
        // holds three loops of 0.1 s, each reported separately, and 0.05 s of the fourth, hence
        // 0.5.
        Time.MaximumDeltaTime = 1f;
        Host.Step(0.35);
        Assert.Equal(3, steps);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var box = new Box { Value = 3f };
        Linear(box, 2f, 1f).SetRelative();
        Host.StepFrames(30);
        Assert.Equal(4f, box.Value, 4);
        Host.StepFrames(30);
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_current_one()
    {
        var box = new Box { Value = 10f };
        Linear(box, 2f, 1f).From();
        Host.Step();
        Assert.Equal(2f + 8f / 60, box.Value, 4);
        Host.StepFrames(59);
        Assert.Equal(10f, box.Value);

        var other = new Box { Value = 10f };
        Linear(other, 2f, 1f).From(relative: true);   // from 12 back to 10
        Host.StepFrames(30);
        Assert.Equal(11f, other.Value, 4);

        var third = new Box { Value = 10f };
        // Halfway from 0 to 20 is 10; starting from the current 10 it would be 15.
        Linear(third, 20f, 1f).From(0f);              // explicit start
        Host.StepFrames(30);
        Assert.Equal(10f, third.Value, 4);
    }

    [Fact]
    public void Snapping_rounds_to_whole_numbers()
    {
        var box = new Box();
        var seen = new List<float>();
        TweenEngine.To(() => box.Value, v => { box.Value = v; seen.Add(v); }, 3f, 1f).SetEase(Ease.Linear).SetSnapping(true);
        Host.StepFrames(60);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // Distinct keeps the order of first appearance, so this also shows the whole numbers
        // turning up in rising order with none skipped.
        Assert.Equal([0f, 1f, 2f, 3f], seen.Distinct());
    }

    [Fact]
    public void Int_counter_rounds_and_reaches_the_end()
    {
        int value = 0;
        var seen = new List<int>();
        TweenEngine.To(() => value, v => { value = v; seen.Add(v); }, 10000, 0.5f).SetEase(Ease.Linear);
        Host.StepFrames(15);
        Assert.Equal(5000, value);
        Host.StepFrames(15);
        Assert.Equal(10000, value);
        // Being equal to its own sorted copy means the counter never stepped back.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void Vector_colour_and_rotation_values()
    {
        Vector2 v2 = Vector2.Zero;
        Vector3 v3 = Vector3.One;
        Vector4 v4 = Vector4.Zero;
        Color color = Color.Black;
        Quaternion q = Quaternion.Identity;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        TweenEngine.To(() => v2, v => v2 = v, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        TweenEngine.To(() => v3, v => v3 = v, new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear);
        TweenEngine.To(() => v4, v => v4 = v, new Vector4(1, 2, 3, 4), 1f).SetEase(Ease.Linear);
        TweenEngine.To(() => color, c => color = c, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        TweenEngine.To(() => q, v => q = v, turned, 1f).SetEase(Ease.Linear);

        Host.StepFrames(30);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(new Vector3(2, 2, 2), v3);
        Assert.Equal(new Vector4(0.5f, 1, 1.5f, 2), v4);
        Assert.Equal(0.5f, color.R, 5);
        Assert.Equal(0.5f, color.A, 5);
        var halfway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is what has to be near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(halfway, q)) > 0.99999f);
        Host.StepFrames(30);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, q)) > 0.99999f);
    }

    [Fact]
    public void Rotation_takes_the_short_way()
    {
        // The two angles lie 20 degrees apart through 180 and 340 degrees apart through 0. Their
        // quaternions have a negative dot product, cos 170° or about -0.98, so blending them
        // without flipping one sign would take the long way.
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 170 / 180);
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 170 / 180);
        Quaternion q = from;
        TweenEngine.To(() => q, v => q = v, to, 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        // Halfway the short way round is 180 degrees, not 0.
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(MathF.Abs(Quaternion.Dot(half, q)) > 0.9999f);
    }

    [Fact]
    public void Unsupported_value_types_and_bad_options_are_refused()
    {
        Assert.Throws<NotSupportedException>(() => TweenEngine.To(() => (DateTime)default, _ => { }, DateTime.Now, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenEngine.To(() => 0f, _ => { }, 1f, -1f));
        // NaN fails every ordered comparison, so a check for less than zero alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenEngine.To(() => 0f, _ => { }, 1f, float.NaN));
        var t = TweenEngine.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-1f));
        // -1 stands for endless loops, so -2 is the nearest negative count to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetEase((Ease)36));
    }
}
