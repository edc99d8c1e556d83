/*
 * Checks when the loom manager runs its callbacks: in the next frame, at the end of the frame, or
 * after a delay on the scaled game clock. Requests go through the script facade loommgr or
 * straight to the manager, and callbacks note the frame they ran in. A Probe places a request
 * inside a chosen frame's update, so that the order within a frame can be read from the shared
 * _events list. The host steps at 60 frames per second by default, which the expected frame
 * numbers rely on.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Core;

public sealed class LoomManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    private readonly List<IDisposable> _systems = new();

    public void Dispose()
    {
        // Systems added to the engine loop are removed before the host goes, so that they do not
        // run in later tests.
        foreach (var s in _systems) s.Dispose();
        _host.Dispose();
    }

    /// <summary>Records its update and late passes, and asks for one request in the update of a chosen frame.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Events = null!;
        public int RequestFrame;
        public Action? Request;

        protected override void Update()
        {
            // Logged before the request is made, so a callback that ran at once would show up
            // between this entry and the late one.
            Events.Add($"update {Time.FrameCount}");
            if (Time.FrameCount == RequestFrame) Request?.Invoke();
        }

        protected override void LateUpdate() => Events.Add($"late {Time.FrameCount}");
    }

    private void RequestDuringUpdateOf(int frame, Action request)
    {
        var probe = new Node("probe").AddComponent<Probe>();
        // The fields are filled right after the component is added and before a frame is stepped,
        // since Update uses Events without a null check.
        probe.Events = _events;
        probe.RequestFrame = frame;
        probe.Request = request;
    }

    /// <summary>
    /// The frame number is read when the returned action runs, not when Record is called.
    /// </summary>
    private Action Record(string what) => () => _events.Add($"{what} {Time.FrameCount}");

    [Fact]
    public void Next_frame_calls_back_in_the_following_frame_between_update_and_late()
    {
        // Requested in the update of frame 2, the callback must skip the rest of that frame and
        // run in frame 3, after the updates and before the late pass.
        RequestDuringUpdateOf(2, () => loommgr.runnextframe(new CountingHandler(Record("callback"))));

        _host.StepFrames(3);

        Assert.Equal(["update 1", "late 1", "update 2", "late 2", "update 3", "callback 3", "late 3"], _events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void End_of_frame_calls_back_after_the_frame_is_rendered(bool fromScripts)
    {
        // Marks the render stage in the event list, giving the callback something to be ordered
        // against.
        _systems.Add(EngineLoop.AddSystem(FrameStage.Render, 0, Record("render")));
        RequestDuringUpdateOf(1, fromScripts
            ? () => loommgr.runendofframe(new CountingHandler(Record("callback")))
            : () => GameCenter.mIns.m_LoomMgr.RunEndofFrame(Record("callback")));

        _host.StepFrames(2);

        // The probe's own entries are dropped, leaving the renders and the callback. A second
        // callback would show up after render 2.
        Assert.Equal(["render 1", "callback 1", "render 2"], _events.Where(e => !e.StartsWith("update") && !e.StartsWith("late")));
    }

    /// <summary>
    /// The frame is delay / 1000 / scale * 60: 1000 ms at double speed is 0.5 s, or 30 frames, and
    /// 100 ms at half speed is 0.2 s, or 12 frames. Zero and negative delays call back in the first
    /// routine pass.
    /// </summary>
    public static TheoryData<int, float, int> DelayCases => new()
    {
        // delay in ms, time scale, frame (at 60 per second) whose routine pass calls back
        { 0, 1f, 1 },
        { -50, 1f, 1 },
        { 500, 1f, 30 },
        { 1000, 2f, 30 },
        { 100, 0.5f, 12 },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void A_delay_elapses_on_the_scaled_game_clock(int mseconds, float timeScale, int expectedFrame)
    {
        zxlogic.timeratio = timeScale;
        var handler = new CountingHandler();

        loommgr.rundelay(handler, mseconds);
        // The five extra frames would reveal a callback that comes late or runs twice.
        _host.StepFrames(expectedFrame + 5);

        Assert.Equal([expectedFrame], handler.Frames);
    }

    [Fact]
    public void A_paused_game_holds_a_delay_until_the_pause_is_lifted()
    {
        var handler = new CountingHandler();
        zxlogic.pauseratio = 0;

        loommgr.rundelay(handler, 100);
        _host.StepFrames(100);
        Assert.Empty(handler.Frames);

        // Lifts the pause after frame 100. None of the delay had elapsed until then, so its 100 ms
        // take six more frames and end in frame 106.
        zxlogic.pauseratio = -1;
        _host.StepFrames(10);
        Assert.Equal([106], handler.Frames);
    }

    [Fact]
    public void Null_callbacks_are_accepted_and_equal_requests_each_run()
    {
        var handler = new CountingHandler();

        loommgr.runnextframe(null);
        loommgr.rundelay(null, 10);
        loommgr.runendofframe(null);
        // Each conversion gives a separate handle to the same Lua function. Both requests have to
        // run in frame 1, neither replacing the other.
        loommgr.runnextframe(handler);
        loommgr.runnextframe(handler);
        _host.StepFrames(2);

        Assert.Equal([1, 1], handler.Frames);
        // Only the script host's routine pass is left running.
        Assert.True(GameCenter.mIns.m_LuaMgr.RoutinePassRunning);
        // Three null requests and two real ones have been made; a higher count would mean that one
        // of them left its routine running.
        Assert.Equal(1, EngineLoop.RunningRoutineCount);
    }

    [Fact]
    public void A_failing_callback_ends_only_its_own_request()
    {
        using var log = new LogCapture();
        var loom = GameCenter.mIns.m_LoomMgr;
        // The failing request is made first, so the second entry shows that the exception did not
        // stop the requests behind it.
        loom.RunNextFrame(() => throw new InvalidOperationException("boom"));
        loom.RunNextFrame(Record("second"));

        _host.Step();

        Assert.Equal(["second 1"], _events);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Requests_survive_a_scene_load()
    {
        SceneManager.Register("next", _ => new Node("level"));
        var handler = new CountingHandler();
        // Requested before the load; the 100 ms still end in frame 6, so the scene change neither
        // drops nor restarts the delay.
        loommgr.rundelay(handler, 100);

        SceneManager.LoadScene("next");
        _host.StepFrames(10);

        Assert.Equal([6], handler.Frames);
    }
}
