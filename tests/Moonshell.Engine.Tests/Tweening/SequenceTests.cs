/*
 * Builds sequences of tweens, callbacks and pauses, steps the host by whole frames (60 to the
 * second) and checks where a Box value stands or in which order callbacks wrote to a log. A
 * sequence lays its content out on one timeline, and a tween in it takes its start value when the
 * timeline reaches it. Tweens that share a box therefore carry on from one another. Content is
 * added before the first step, since playing fixes it, and a finished sequence is killed unless
 * SetAutoKill(false) keeps it.
 */
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// Both tweens drive the same box: the second must start from the 10 the first one left, not
    /// from the 0 the box held when the sequence was built, so 45 frames show 5.
    /// </summary>
    [Fact]
    public void Appended_tweens_play_one_after_another_from_where_the_last_ended()
    {
        var box = new Box();
        var seq = TweenEngine.Sequence()
            .Append(Linear(box, 10f, 0.5f))
            .Append(Linear(box, 0f, 0.5f));
        Assert.Equal(1f, seq.Duration());

        Host.StepFrames(15);
        Assert.Equal(5f, box.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(10f, box.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(5f, box.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(0f, box.Value, 4);
        // Reaching the end kills the sequence without any call.
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The interval covers 0 to 0.25 s and a follows until 0.75 s. Join starts b together with a,
    /// not after it, and Insert counts from the start of the sequence, so c runs from 1 s to 1.5 s.
    /// </summary>
    [Fact]
    public void Join_insert_and_interval_place_tweens_on_the_timeline()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var seq = TweenEngine.Sequence()
            .AppendInterval(0.25f)
            .Append(Linear(a, 1f, 0.5f))
            .Join(Linear(b, 1f, 0.25f))
            .Insert(1f, Linear(c, 1f, 0.5f));
        // The inserted tween ends last, so it sets the length, gap before it included.
        Assert.Equal(1.5f, seq.Duration());

        Host.StepFrames(15);                      // 0.25 s: the interval is over
        Assert.Equal(0f, a.Value, 4);
        Assert.Equal(0f, b.Value, 4);
        // Compared without tolerance: c's tween is still far from its start and must not have
        // touched the value.
        Assert.Equal(0f, c.Value);
        Host.StepFrames(15);                      // 0.5 s
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(1f, b.Value, 4);
        Host.StepFrames(30);                      // 1 s
        Assert.Equal(1f, a.Value, 4);
        Assert.Equal(0f, c.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(0.5f, c.Value, 4);
    }

    /// <summary>
    /// The outer timeline holds the first tween from 0 to 0.25 s and the inner sequence from 0.25
    /// to 0.5 s. The callback for 0.1 s is added last but has to run by its time, not by the order
    /// of the calls.
    /// </summary>
    [Fact]
    public void Callbacks_and_nested_sequences_run_in_timeline_order()
    {
        var box = new Box();
        var log = new List<string>();
        var inner = TweenEngine.Sequence()
            .AppendCallback(() => log.Add("inner start"))
            .Append(Linear(box, 1f, 0.25f).OnComplete(() => log.Add("inner tween")))
            .AppendCallback(() => log.Add("inner end"));
        var outer = TweenEngine.Sequence()
            .AppendCallback(() => log.Add("first"))
            .Append(Linear(box, 5f, 0.25f).OnStart(() => log.Add("outer tween start")))
            .AppendCallback(() => log.Add("between"))
            .Append(inner)
            .InsertCallback(0.1f, () => log.Add("at 0.1"))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(0.5f, outer.Duration());

        Host.Step();
        // One frame is enough for what sits at time 0, in the order it was added.
        Assert.Equal(["first", "outer tween start"], log);
        Host.StepFrames(14);
        // Frame 15 lands on 0.25 s, where the first tween ends and the inner sequence begins. All
        // that is due at that moment runs in the same frame, outer callback first.
        Assert.Equal(["first", "outer tween start", "at 0.1", "between", "inner start"], log);
        Assert.Equal(5f, box.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(1f, box.Value);              // the nested tween starts from 5 and ends at 1
        Assert.Equal(["first", "outer tween start", "at 0.1", "between", "inner start", "inner tween", "inner end", "complete"], log);
    }

    /// <summary>
    /// Each pass runs the callback inside the sequence first and the step callback after it. Start
    /// is reported once for all three passes, and complete comes after the last step, followed by
    /// the kill.
    /// </summary>
    [Fact]
    public void Sequence_callbacks_each_loop_and_once_at_the_end()
    {
        var box = new Box();
        var log = new List<string>();
        TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.25f))
            .AppendCallback(() => log.Add("cb"))
            .SetLoops(3)
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.StepFrames(45);
        Assert.Equal(["start", "cb", "step", "cb", "step", "cb", "step", "complete", "kill"], log);
    }

    [Fact]
    public void OnUpdate_runs_on_every_step_that_moves()
    {
        var box = new Box();
        int updates = 0;
        TweenEngine.Sequence().Append(Linear(box, 1f, 0.5f)).OnUpdate(() => updates++);
        Host.StepFrames(40);
        // Half a second is 30 frames; the ten steps after the end must not count.
        Assert.Equal(30, updates);
    }

    // loop type, frames of a 2 × 0.5 s sequence (0→1 then 1→3) looping twice, expected value
    [Theory]
    [InlineData(LoopType.Restart, 75, 0.5f)]
    [InlineData(LoopType.Restart, 120, 3f)]
    [InlineData(LoopType.Yoyo, 75, 2f)]
    [InlineData(LoopType.Yoyo, 90, 1f)]
    [InlineData(LoopType.Yoyo, 120, 0f)]
    [InlineData(LoopType.Incremental, 90, 4f)]
    [InlineData(LoopType.Incremental, 120, 6f)]
    public void Sequence_loops(LoopType type, int frames, float expected)
    {
        // One pass takes 60 frames and ends at 3. After 75 frames Restart is halfway through 0→1
        // again (0.5), and Yoyo is halfway back from 3 to 1 (2). Incremental starts its second
        // pass from 3, so it stands at 4 after 90 frames and at 6 after 120.
        var box = new Box();
        TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.5f).SetRelative())
            .Append(Linear(box, 2f, 0.5f).SetRelative())
            .SetLoops(2, type);
        Host.StepFrames(frames);
        Assert.Equal(expected, box.Value, 3);
    }

    /// <summary>
    /// SetRelative on the sequence reaches tweens that were appended before the call: 10 → 11 → 12.
    /// With absolute end values the box would finish at 1.
    /// </summary>
    [Fact]
    public void Relative_sequence_makes_every_tween_relative()
    {
        var box = new Box { Value = 10f };
        TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.5f))
            .Append(Linear(box, 1f, 0.5f))
            .SetRelative();
        Host.StepFrames(60);
        Assert.Equal(12f, box.Value, 4);
    }

    /// <summary>
    /// The tweens inside stay linear; the ease bends the time of the sequence as a whole. The delay
    /// comes before the timeline and is not eased, so the first 30 frames leave the box at 0.
    /// </summary>
    [Fact]
    public void Sequence_ease_and_delay_shape_the_whole_timeline()
    {
        var box = new Box();
        TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.5f))
            .Append(Linear(box, 2f, 0.5f))
            .SetEase(Ease.InQuad)
            .SetDelay(0.5f);
        Host.StepFrames(30);
        Assert.Equal(0f, box.Value, 5);
        Host.StepFrames(30);              // timeline at 0.5 s eases to 0.25 s: halfway through the first tween
        Assert.Equal(0.5f, box.Value, 4);
    }

    /// <summary>
    /// SetAutoKill(false) is what allows the restart, as a sequence is otherwise killed when it
    /// ends.
    /// </summary>
    [Fact]
    public void Restart_rewinds_values_and_replays_callbacks()
    {
        var box = new Box();
        int calls = 0;
        var seq = TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .SetAutoKill(false);
        Host.StepFrames(30);
        Assert.True(seq.IsComplete);
        Assert.Equal(1, calls);
        seq.Restart();
        // Read before the next step: Restart itself puts the value back.
        Assert.Equal(0f, box.Value);
        Host.StepFrames(30);
        Assert.Equal(1f, box.Value);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Lists what a sequence refuses: a tween that already belongs to another sequence, itself, a
    /// tween that loops without end and so has no length to lay out, anything once it has been
    /// stepped, and a place before time 0.
    /// </summary>
    [Fact]
    public void Content_is_fixed_once_the_sequence_plays_and_tweens_join_one_sequence()
    {
        var box = new Box();
        var tween = Linear(box, 1f, 1f);
        var seq = TweenEngine.Sequence().Append(tween);
        Assert.True(tween.IsNested);
        Assert.Throws<InvalidOperationException>(() => TweenEngine.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(box, 1f, 1f).SetLoops(-1)));
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(box, 1f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenEngine.Sequence().Insert(-1f, Linear(box, 1f, 1f)));
    }

    /// <summary>
    /// Three ways to end early. A plain kill leaves the value and reports only the kill; a kill
    /// with complete jumps to the end and runs what was still ahead on the way; completing without
    /// callbacks sets the end value but still reports the kill.
    /// </summary>
    [Fact]
    public void Kill_and_complete_a_sequence()
    {
        var box = new Box();
        var log = new List<string>();
        var seq = TweenEngine.Sequence()
            .Append(Linear(box, 1f, 1f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.StepFrames(30);
        seq.Kill();
        Assert.Equal(["kill"], log);
        Host.StepFrames(60);
        Assert.Equal(0.5f, box.Value, 4);     // stays where it was

        // The three sequences share one log, so it is emptied between them.
        log.Clear();
        var other = TweenEngine.Sequence()
            .Append(Linear(box, 2f, 1f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.StepFrames(10);
        other.Kill(complete: true);
        Assert.Equal(2f, box.Value);
        Assert.Equal(["cb", "complete", "kill"], log);

        log.Clear();
        var silent = TweenEngine.Sequence()
            .Append(Linear(box, 3f, 1f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Called before any step has run: the tween must still take its start and land on its end
        // value.
        silent.Complete(withCallbacks: false);
        Assert.Equal(3f, box.Value);
        Assert.Equal(["kill"], log);
    }
    /// <summary>
    /// The looped tween fills 0 to 0.5 s, there and back, and the second starts from the 0 it
    /// returns to.
    /// </summary>
    [Fact]
    public void Nested_tweens_keep_their_own_loops()
    {
        var box = new Box();
        var seq = TweenEngine.Sequence()
            .Append(Linear(box, 1f, 0.25f).SetLoops(2, LoopType.Yoyo))
            .Append(Linear(box, 4f, 0.25f));
        Assert.Equal(0.75f, seq.Duration());
        Host.StepFrames(15);
        Assert.Equal(1f, box.Value, 4);
        Host.StepFrames(8);                      // 23 frames: on the way back
        // Frame 23 is 8 frames into the 15-frame way back, so about 0.467.
        Assert.Equal(1f - 8f / 15, box.Value, 3);
        Host.StepFrames(7);
        Assert.Equal(0f, box.Value, 4);
        Host.StepFrames(15);
        Assert.Equal(4f, box.Value, 4);
    }

    /// <summary>
    /// Lengths are worked out anew when a nested tween changes, through both levels, but places
    /// already given stay. The interval keeps 0.25 to 0.35 s although the nested sequence now lasts
    /// until 0.75 s.
    /// </summary>
    [Fact]
    public void Loops_set_after_placing_lengthen_the_timeline()
    {
        var box = new Box();
        var inner = Linear(box, 1f, 0.25f);
        var nested = TweenEngine.Sequence().Append(inner);
        var seq = TweenEngine.Sequence().Append(nested).AppendInterval(0.1f);
        inner.SetLoops(3);
        Assert.Equal(0.75f, nested.Duration());
        Assert.Equal(0.75f, seq.Duration());    // the interval was laid out before and ends earlier
        nested.AppendInterval(0.25f);
        Assert.Equal(1f, seq.Duration());
        Host.StepFrames(40);
        // Frame 40 is 10 frames into the third 15-frame loop.
        Assert.Equal(2f / 3, box.Value, 3);
    }

    /// <summary>
    /// On the way back the callbacks run in reverse order. The one at the turning point runs once,
    /// not again as the second pass sets off from it.
    /// </summary>
    [Fact]
    public void Yoyo_sequence_passes_its_callbacks_both_ways()
    {
        var box = new Box();
        var log = new List<string>();
        TweenEngine.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Linear(box, 1f, 0.25f))
            .AppendCallback(() => log.Add("middle"))
            .Append(Linear(box, 2f, 0.25f))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2, LoopType.Yoyo);
        Host.StepFrames(30);
        Assert.Equal(["start", "middle", "end"], log);
        Host.StepFrames(30);
        Assert.Equal(["start", "middle", "end", "middle", "start"], log);
        Assert.Equal(0f, box.Value, 4);
    }

    /// <summary>
    /// Killing the first tween leaves a at 0.5 and does not close the gap: b still waits for 0.5 s
    /// and the sequence still ends at 1 s.
    /// </summary>
    [Fact]
    public void A_killed_tween_inside_a_sequence_is_skipped_and_the_timeline_kept()
    {
        var a = new Box();
        var b = new Box();
        var first = Linear(a, 1f, 0.5f);
        var seq = TweenEngine.Sequence().Append(first).Append(Linear(b, 1f, 0.5f));
        Host.StepFrames(15);
        first.Kill();
        Host.StepFrames(15);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0f, b.Value, 4);
        Host.StepFrames(30);
        Assert.Equal(1f, b.Value, 4);
        Assert.False(seq.IsActive);
    }
}
