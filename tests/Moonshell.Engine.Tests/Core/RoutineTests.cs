/*
 * Checks when routines resume, in what order they run relative to the updates, and what stops
 * them. A routine runs up to its first yield inside StartRoutine, and the host's steps then carry
 * it on. Most timing tests use Marks, which notes the frame count at the start and after each
 * wait, so a list such as [0, 30] reads as started before frame 1 and resumed in frame 30.
 */
using System.Collections;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private static Host MakeHost() => new Node("routines").AddComponent<Host>();

    /// <summary>Runs a routine and records the frame count each time it passes a mark.</summary>
    private static IEnumerator Marks(List<int> frames, params object?[] waits)
    {
        // Runs during StartRoutine, before any step, which gives the leading 0 in the expected
        // lists.
        frames.Add(Time.FrameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// Each array holds the starting frame and the resuming frame. At 60 frames a second, 0.5 s is
    /// 30 frames and 0.2 s is 12, while the shorter waits all end in frame 1.
    /// </summary>
    public static TheoryData<string, object?, int[]> WaitCases => new()
    {
        // Started before frame 1 (frame count 0).
        { "next frame", null, [0, 1] },
        { "end of frame", Wait.EndOfFrame, [0, 1] },
        { "zero delay still waits a frame", Wait.Seconds(0), [0, 1] },
        { "0.5 s at 60 fps", Wait.Seconds(0.5f), [0, 30] },
        { "0.2 s real", Wait.RealSeconds(0.2f), [0, 12] },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_at_its_exact_frame(string name, object? wait, int[] expected)
    {
        var frames = new List<int>();
        MakeHost().StartRoutine(Marks(frames, wait));
        // Forty frames outlast the longest wait in the table, which is 30.
        _host.StepFrames(40);
        Assert.True(expected.SequenceEqual(frames), $"{name}: got [{string.Join(",", frames)}]");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        var n = new Node("n");
        var b = n.AddComponent<OrderProbe>();
        b.Order = order;
        _host.Step();
        Assert.Equal(["update", "late", "routine-end"], order);
        _host.Step();
        // The routine Start began waited for the next frame: after Update, before LateUpdate.
        Assert.Equal(["update", "late", "routine-end", "update", "routine-next", "late"], order);
    }

    private sealed class OrderProbe : Behaviour
    {
        public List<string> Order = new();
        private bool _started;
        protected internal override void Update()
        {
            Order.Add("update");
            // Only the first Update starts the end-of-frame routine; without this, the second
            // frame would add another "routine-end".
            if (_started) return;
            _started = true;
            StartRoutine(EndOfFrame());
        }
        protected internal override void LateUpdate() => Order.Add("late");
        private IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Order.Add("routine-end");
        }
        /// <summary>
        /// Start comes before the first Update, yet the null wait carries the rest of the routine
        /// over to the second frame.
        /// </summary>
        protected internal override void Start() => StartRoutine(NextFrame());
        private IEnumerator NextFrame()
        {
            yield return null;
            Order.Add("routine-next");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_delays_but_not_real_ones()
    {
        Time.TimeScale = 0;
        var scaled = new List<int>();
        var real = new List<int>();
        var h = MakeHost();
        h.StartRoutine(Marks(scaled, Wait.Seconds(0.1f)));
        h.StartRoutine(Marks(real, Wait.RealSeconds(0.1f)));
        // The real delay of 0.1 s ends in frame 6 even though scaled time stands still for all 60
        // frames.
        _host.StepFrames(60);
        Assert.Equal([0], scaled);
        Assert.Equal([0, 6], real);
        Time.TimeScale = 1;
        // The scaled delay has lost nothing and gained nothing while frozen: its 6 frames count
        // from frame 60, so it resumes in frame 66.
        _host.StepFrames(6);
        Assert.Equal([0, 66], scaled);
    }

    [Fact]
    public void Wait_until_and_async_operations_resume_once_satisfied()
    {
        var flag = false;
        var op = new ManualOperation();
        var frames = new List<int>();
        MakeHost().StartRoutine(Marks(frames, Wait.Until(() => flag), op));
        // Three frames pass with the flag false. It turns true before frame 4, so the first wait
        // ends there. Two more frames lead to 6, and the operation finished after that is noticed
        // in frame 7.
        _host.StepFrames(3);
        flag = true;
        _host.Step();
        Assert.Equal([0, 4], frames);
        _host.StepFrames(2);
        op.Finish();
        _host.Step();
        Assert.Equal([0, 4, 7], frames);
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void Nested_routines_run_inline_and_started_ones_can_be_awaited()
    {
        var log = new List<string>();
        var h = MakeHost();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            log.Add("outer-start");
            // Yielding the enumerator itself makes Inner part of this routine, so Outer goes on
            // only after "inner-end".
            yield return Inner();
            log.Add("outer-after-inner");
            // Here Inner runs as a routine of its own, and yielding its handle makes Outer wait
            // for it to finish.
            yield return h.StartRoutine(Inner());
            log.Add("outer-end");
        }
        h.StartRoutine(Outer());
        _host.StepFrames(5);
        Assert.Equal(["outer-start", "inner-start", "inner-end", "outer-after-inner", "inner-start", "inner-end", "outer-end"], log);
    }

    [Fact]
    public void Routines_stop_when_stopped_destroyed_or_deactivated()
    {
        var counts = new int[3];
        IEnumerator Count(int i)
        {
            while (true)
            {
                // Counts once inside StartRoutine and once per frame, so each counter stands at 3
                // after two steps.
                counts[i]++;
                yield return null;
            }
        }
        var a = MakeHost();
        var b = MakeHost();
        var c = MakeHost();
        var ra = a.StartRoutine(Count(0));
        b.StartRoutine(Count(1));
        c.StartRoutine(Count(2));
        _host.StepFrames(2);
        a.StopRoutine(ra);
        // Deferred, so this routine gets one more pass in the coming frame, unlike the other two,
        // which stop at once.
        EngineObject.Destroy(b.Node);
        c.Node.SetActive(false);
        _host.StepFrames(5);
        Assert.Equal(3, counts[0]);
        Assert.Equal(4, counts[1]); // destroy happens at the end of the frame, after the routine pass
        Assert.Equal(3, counts[2]);
        c.Node.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(3, counts[2]); // not restarted by reactivation
        Assert.False(ra.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        using var log = new LogCapture();
        IEnumerator Bad()
        {
            // Puts the exception into a frame's routine pass instead of the StartRoutine call, so
            // it is the host's step that must survive it.
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        var r = MakeHost().StartRoutine(Bad());
        _host.StepFrames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("kaput"));
    }
}
