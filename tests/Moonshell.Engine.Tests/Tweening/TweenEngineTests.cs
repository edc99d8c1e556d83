/*
 * Drives the tween engine on a fake clock and checks how it manages running tweens: callback
 * order, calls by target or id, destroyed targets, pooling, capacity and callbacks that kill or
 * create tweens. A test usually builds its tweens, steps the host by a number of 1/60 s frames,
 * then compares values, counts and logged errors. Linear easing keeps the expected numbers plain.
 * The engine is static state, so the fixture empties it before and after each test.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public sealed class TweenEngineTests : TweenFixture
{
    [Fact]
    public void Callbacks_of_a_tween_run_in_order_with_their_counts()
    {
        var box = new Box();
        var log = new List<string>();
        Linear(box, 1f, 0.05f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.StepFrames(3);   // 0.05 s: the first loop ends on the third frame
        Assert.Equal(["start", "update", "update", "step", "update"], log);
        // Two loops of three frames end on frame six, so the later frames of these ten no longer
        // reach the tween. On a frame that ends a loop the step callback comes before the update,
        // and on the last one complete and kill follow it.
        Host.StepFrames(10);
        Assert.Equal(["start", "update", "update", "step", "update", "update", "update", "step", "update", "complete", "kill"], log);
    }

    [Fact]
    public void Killing_one_tween_of_a_target_leaves_its_sequence_running()
    {
        var node = new Node("n");
        var seq = TweenEngine.Sequence().SetTarget(node.Transform)
            .Append(node.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear));
        var scale = node.Transform.DoScale(2f, 1f).SetId("pulse");
        Host.StepFrames(30);

        Assert.Equal(1, TweenEngine.Kill("pulse"));
        Assert.False(scale.IsActive);
        Assert.True(seq.IsPlaying);
        Host.StepFrames(30);
        Assert.Equal(10f, node.Transform.Position.X, 4);
        Assert.NotEqual(2f, node.Transform.LocalScale.X);
    }

    [Fact]
    public void Target_wide_calls_find_tweens_by_target_or_id()
    {
        var node = new Node("n");
        var other = new Node("o");
        var a = node.Transform.DoMoveX(5f, 1f);
        var b = node.Transform.DoScaleY(3f, 1f);
        var c = other.Transform.DoMoveX(5f, 1f).SetId(7);
        Assert.True(TweenEngine.IsTweening(node.Transform));
        Assert.Equal(2, TweenEngine.Pause(node.Transform));
        // IsTweening looks for playing tweens, so pausing both turns it false although they still
        // exist and Play finds them again.
        Assert.False(TweenEngine.IsTweening(node.Transform));
        Assert.Equal(2, TweenEngine.Play(node.Transform));
        Assert.Equal(1, TweenEngine.Complete(7));
        Assert.Equal(5f, other.Transform.Position.X);
        Assert.Equal(2, TweenEngine.Kill(node.Transform, complete: true));
        Assert.Equal(5f, node.Transform.Position.X);
        Assert.Equal(3f, node.Transform.LocalScale.Y);
        Assert.False(a.IsActive || b.IsActive || c.IsActive);
        Assert.Equal(0, TweenEngine.Kill(node.Transform));
    }

    [Fact]
    public void Nested_tweens_of_a_target_can_be_completed_and_the_sequence_plays_on()
    {
        var node = new Node("n");
        var box = new Box();
        var log = new List<string>();
        var seq = TweenEngine.Sequence()
            .Append(node.Transform.DoMoveX(10f, 1f).OnComplete(() => log.Add("move")))
            .Join(Linear(box, 1f, 1f))
            .OnComplete(() => log.Add("sequence"));
        Host.StepFrames(15);

        // The move sits inside a sequence that has no target itself, so the plain call finds
        // nothing. With includeNested the move is brought to its end value, and its completion
        // callback stays silent as asked.
        Assert.Equal(0, TweenEngine.Complete(node.Transform, withCallbacks: false));
        Assert.Equal(1, TweenEngine.Complete(node.Transform, withCallbacks: false, includeNested: true));
        Assert.Equal(10f, node.Transform.Position.X);
        Assert.Empty(log);
        node.Transform.Position = Vector3.Zero;    // no longer driven
        // 15 + 45 frames reach the end of the sequence, which must finish without writing the
        // completed move again and overwriting the zero set above.
        Host.StepFrames(45);
        Assert.Equal(0f, node.Transform.Position.X);
        Assert.Equal(1f, box.Value);
        Assert.Equal(["sequence"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tweens_without_error()
    {
        var node = new Node("n");
        var keep = new Node("keep");
        int kills = 0, completes = 0;
        var move = node.Transform.DoMoveX(10f, 1f).OnKill(() => kills++).OnComplete(() => completes++);
        var box = new Box();
        // The sequence has no target, and one of its three tweens drives the destroyed node. That
        // one drops out while the other two run on and let the sequence finish.
        var seq = TweenEngine.Sequence()
            .Append(node.Transform.DoMoveY(10f, 1f))
            .Join(Linear(box, 1f, 1f))
            .Join(keep.Transform.DoMoveZ(1f, 1f).SetEase(Ease.Linear));
        Host.StepFrames(10);

        EngineObject.Destroy(node);
        Host.StepFrames(60);

        Assert.Empty(Errors);
        Assert.False(move.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(0, completes);
        Assert.Equal(1f, box.Value);                // the rest of the sequence played on
        Assert.Equal(1f, keep.Transform.Position.Z);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Destroying_the_target_of_a_sequence_stops_it()
    {
        var node = new Node("n");
        int completes = 0;
        var box = new Box();
        // The sequence itself is bound to the node, while the tween inside drives an unrelated
        // box. Losing the node stops the whole, and the box stays at the 0.5 reached after 30 of
        // 60 frames.
        var seq = TweenEngine.Sequence().SetTarget(node).Append(Linear(box, 1f, 1f)).OnComplete(() => completes++);
        Host.StepFrames(30);
        EngineObject.DestroyImmediate(node);
        Host.StepFrames(60);
        Assert.False(seq.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_paused_tween_lets_go_of_a_destroyed_target()
    {
        var node = new Node("n");
        // Paused and without auto-kill, the tween would not end through its own progress, so the
        // check for a destroyed target has to reach paused tweens too.
        var tween = node.Transform.DoMoveX(1f, 1f).SetAutoKill(false);
        tween.Pause();
        Host.Step();
        EngineObject.DestroyImmediate(node);
        Host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void Handles_notice_a_reused_instance()
    {
        var box = new Box();
        var first = Linear(box, 1f, 0.1f);
        var handle = first.ToHandle();
        Host.StepFrames(10);
        Assert.False(handle.IsActive);
        Host.Step();                                 // the finished tween goes back to its pool

        var second = Linear(box, 2f, 1f);
        Assert.Same(first, second);                  // pooled instance reused
        // The instance behind the handle is active again, so the handle must tell its two uses
        // apart. Comparing references alone would let the stale Kill below stop the second tween.
        Assert.False(handle.IsActive);
        Assert.Null(handle.Tween);
        handle.Kill();                               // stale: must not touch the new tween
        Assert.True(second.IsActive);
        Assert.True(second.ToHandle().IsActive);
        Assert.NotEqual(handle, second.ToHandle());
    }

    [Fact]
    public void Capacity_grows_and_clear_empties_everything()
    {
        TweenEngine.SetCapacity(200, 200);
        Assert.Equal(200, TweenEngine.TweenerCapacity);
        Assert.Equal(200, TweenEngine.SequenceCapacity);

        var boxes = new Box[250];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            Linear(boxes[i], 1f, 0.5f);
        }
        Assert.Equal(250, TweenEngine.TweenerCapacity);
        Assert.Equal(250, TweenEngine.ActiveCount);
        // The tweens finish on frame 30; one more frame is needed before they are back in the pool
        // and counted there.
        Host.StepFrames(31);
        Assert.All(boxes, b => Assert.Equal(1f, b.Value));
        Assert.Equal(0, TweenEngine.ActiveCount);
        Assert.Equal(250, TweenEngine.PooledCount);

        Linear(new Box(), 1f, 1f);
        TweenEngine.Sequence().Append(Linear(new Box(), 1f, 1f));
        // Three tweens were created, yet the count is 2: the one appended to the sequence ends
        // with it and is not counted by itself.
        Assert.Equal(2, TweenEngine.KillAll());
        TweenEngine.Clear();
        Assert.Equal(0, TweenEngine.ActiveCount);
        Assert.Equal(0, TweenEngine.PooledCount);

        TweenEngine.Clear(destroy: true);
        Assert.Equal(TweenEngine.DefaultTweenerCapacity, TweenEngine.TweenerCapacity);
        var box = new Box();
        Linear(box, 1f, 1f);                          // set up again on next use
        Host.StepFrames(30);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Clear_from_inside_a_callback_is_safe()
    {
        var box = new Box();
        var other = new Box();
        // The clear happens on frame six, in the middle of the engine's own step. The other tween
        // has reached about 0.1 by then and must go no further, hence the bound of 0.2.
        Linear(box, 1f, 0.1f).OnComplete(() => TweenEngine.Clear());
        Linear(other, 1f, 1f);
        Host.StepFrames(10);
        Host.StepFrames(10);
        Assert.Equal(0, TweenEngine.ActiveCount);
        Assert.Equal(0, TweenEngine.PooledCount);
        Assert.True(other.Value < 0.2f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_callback_or_setter_is_logged_and_the_rest_plays_on()
    {
        var box = new Box();
        // The two failures differ in effect: a throwing setter ends its tween, while a throwing
        // update callback leaves the value moving to its end.
        var bad = TweenEngine.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        Linear(box, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("callback"));
        Host.StepFrames(30);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.Value);
        Assert.Contains(Errors, e => e.Contains("setter"));
        Assert.Contains(Errors, e => e.Contains("callback"));
    }

    [Fact]
    public void Callbacks_may_kill_their_own_sequence_or_other_tweens_mid_frame()
    {
        var a = new Box();
        var b = new Box();
        var later = new Box();
        int afterKill = 0;
        // Declared ahead of the lambda that captures them, and assigned before the first frame can
        // run it.
        Tweener<float>? victim = null;
        Sequence? seq = null;
        seq = TweenEngine.Sequence()
            .Append(Linear(a, 1f, 0.1f).OnComplete(() => { seq!.Kill(); victim!.Kill(); }))
            .AppendCallback(() => afterKill++)
            .Append(Linear(a, 5f, 0.1f));
        victim = Linear(b, 1f, 1f);
        var survivor = Linear(later, 1f, 1f);
        // The first step ends on frame six and kills its own sequence, so neither the appended
        // callback nor the move to 5 may run. The survivor must not lose a frame to these
        // removals: 30 of 60 give 0.5.
        Host.StepFrames(30);
        Assert.Equal(1f, a.Value, 4);
        Assert.Equal(0, afterKill);
        Assert.False(seq.IsActive);
        Assert.False(victim.IsActive);
        Assert.True(b.Value < 0.2f);
        Assert.Equal(0.5f, later.Value, 4);
        Assert.True(survivor.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Tweens_made_by_a_callback_start_in_the_next_frame()
    {
        var box = new Box();
        var later = new Box();
        // The callback runs on frame 30, during the engine's step, and that frame must not advance
        // the new tween. Its first move is one frame out of 30, hence 1/30.
        Linear(box, 1f, 0.5f).OnComplete(() => Linear(later, 1f, 0.5f));
        Host.StepFrames(30);
        Assert.Equal(0f, later.Value);
        Host.Step();
        Assert.Equal(1f / 30, later.Value, 4);
    }

    [Fact]
    public void World_reset_kills_every_tween()
    {
        var box = new Box();
        var tween = Linear(box, 1f, 1f);
        EngineLoop.Reset();
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var boxes = new Box[100];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            TweenEngine.To(boxes[i], static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 1f, 1f)
                .SetLoops(-1, LoopType.Yoyo);
        }
        var seq = TweenEngine.Sequence().Append(Linear(new Box(), 1f, 0.2f)).AppendCallback(static () => { }).SetLoops(-1);
        // One tick before measuring keeps first-use work, such as reading start values, out of the
        // counted span.
        TweenEngine.Tick(1 / 60f, 1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 300 ticks are 5 s, enough for the one-second tweens to turn round several times and the
        // 0.2 s sequence to loop about 25 times, so loop ends and callbacks are measured too. The
        // counter covers the current thread alone.
        for (int i = 0; i < 300; i++) TweenEngine.Tick(1 / 60f, 1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(seq.IsPlaying);
    }
}
