/*
 * Checks the order and timing of behaviour hooks through activation, frames, destruction,
 * application events and exceptions. Recorder writes "node:Hook" entries into one static list,
 * which tests compare after stepping the host; other small behaviours spawn, listen or throw.
 * Because the list outlives each test, a test that reads it clears it first. Activation and adding
 * run their hooks at once, whereas Start, the updates and deferred destruction need a step.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders, so calls on different nodes land in one sequence and their
        /// relative order can be compared.
        /// </summary>
        public static readonly List<string> Calls = new();
        private string Tag => Node.Name;
        protected internal override void Awake() => Calls.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ":Start");
        protected internal override void Update() => Calls.Add(Tag + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

    private static Recorder Add(Node n) => n.AddComponent<Recorder>();

    [Fact]
    public void Hooks_run_in_order_across_add_activate_deactivate_and_destroy()
    {
        Recorder.Calls.Clear();
        var node = new Node("a");
        // Switched off before the recorder is added, so that adding it cannot trigger Awake.
        node.SetActive(false);
        var r = node.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls); // nothing runs on an inactive node

        node.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();

        _host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Recorder.Calls);
        Recorder.Calls.Clear();

        // OnDisable runs inside this call. The step after it shows that an inactive node gets no
        // updates.
        node.SetActive(false);
        _host.Step();
        Assert.Equal(["a:OnDisable"], Recorder.Calls);
        Recorder.Calls.Clear();

        node.SetActive(true);
        _host.Step();
        Assert.Equal(["a:OnEnable", "a:Update", "a:LateUpdate"], Recorder.Calls); // Start and Awake only once
        Recorder.Calls.Clear();

        // Only marks the node. It still gets the Update and LateUpdate of the coming frame, then
        // OnDisable and OnDestroy as that frame ends.
        EngineObject.Destroy(node);
        Assert.False(r.IsDestroyed); // deferred
        _host.Step();
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Recorder.Calls);
        Assert.True(r.IsDestroyed);
        Assert.True(node.IsDestroyed);
        Assert.False(EngineObject.IsAlive(node));
    }

    [Fact]
    public void Start_runs_before_the_first_update_even_when_added_mid_frame()
    {
        Recorder.Calls.Clear();
        var spawner = new Node("spawner").AddComponent<Spawner>();
        _host.Step();
        // Made during Update: awake at once, but no Update or LateUpdate before its Start.
        Assert.Equal(["child:Awake", "child:OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        // The child's first full frame is the one after it was made, with Start ahead of both
        // updates.
        Assert.Equal(["child:Start", "child:Update", "child:LateUpdate"], Recorder.Calls);
        Assert.NotNull(spawner);
    }

    private sealed class Spawner : Behaviour
    {
        private bool _done;
        protected internal override void Update()
        {
            // Limits the spawner to one child; otherwise the second step would add another and its
            // Awake would mix into the expected calls.
            if (_done) return;
            _done = true;
            Add(new Node("child"));
        }
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_does_not_update()
    {
        Recorder.Calls.Clear();
        var node = new Node("n");
        node.SetActive(false);
        var r = node.AddComponent<Recorder>();
        // Set while the node is inactive, so the behaviour is already disabled when Awake comes.
        // Awake still runs, but OnEnable and Start wait until Enabled turns true.
        r.Enabled = false;
        node.SetActive(true);
        _host.Step();
        Assert.Equal(["n:Awake"], Recorder.Calls);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(["n:Awake", "n:OnEnable", "n:Start", "n:Update", "n:LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        var node = new Node("n");
        // At 60 frames a second, 0.5 s is 30 frames: the node is alive after 29 steps and gone
        // after the next one.
        EngineObject.Destroy(node, 0.5f);
        _host.StepFrames(29);
        Assert.True(EngineObject.IsAlive(node));
        _host.Step();
        Assert.False(EngineObject.IsAlive(node));
    }

    [Fact]
    public void Destroyed_nodes_are_missing_from_every_lookup()
    {
        var parent = new Node("parent");
        var child = new Node("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Same(child, Node.Find("child"));
        // A leading slash makes the name a path from a root node downwards, while the plain name
        // above finds a node at any depth.
        Assert.Same(child, Node.Find("/parent/child"));
        Assert.Same(r, parent.GetComponentInChildren<Recorder>());

        // Works within the call, so the lookups and the parent's child count must change without a
        // step.
        EngineObject.DestroyImmediate(child);
        Assert.Null(Node.Find("child"));
        Assert.Null(Node.Find("/parent/child"));
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Find_skips_inactive_nodes_and_lookups_honour_include_inactive()
    {
        var root = new Node("root");
        var hidden = new Node("hidden");
        hidden.Transform.SetParent(root.Transform);
        var r = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Null(Node.Find("hidden"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // The search upwards begins at the node itself, which is where the component sits; root
        // has none.
        Assert.Same(r, hidden.GetComponentInParent<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Focus_pause_and_quit_reach_active_behaviours()
    {
        var seen = new List<string>();
        var n = new Node("n");
        n.AddComponent<AppListener>().Seen = seen;
        var off = new Node("off");
        // Writes into the same list as the active listener, so a notification that wrongly reached
        // this inactive node would show as an extra entry.
        off.AddComponent<AppListener>().Seen = seen;
        off.SetActive(false);
        // The three notifications reach the hooks directly, so no frame is needed before the
        // check.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.NotifyQuit();
        Assert.Equal(["focus:False", "pause:True", "quit"], seen);
    }

    private sealed class AppListener : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnApplicationFocus(bool focused) => Seen.Add("focus:" + focused);
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        Recorder.Calls.Clear();
        // Added before the good node, so the exception comes first and the later update proves
        // that the frame went on.
        new Node("bad").AddComponent<Thrower>();
        Add(new Node("good"));
        _host.Step();
        Assert.Contains("good:Update", Recorder.Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Each_failing_update_and_late_update_is_logged_by_name_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        Recorder.Calls.Clear();
        new Node("first").AddComponent<Thrower>();
        Add(new Node("a"));
        // Sits between other behaviours, so its removal during the update pass would expose a
        // neighbour being skipped or run twice.
        new Node("second").AddComponent<SelfDestroyingThrower>();
        new Node("third").AddComponent<Thrower>();
        Add(new Node("b"));
        _host.Step();

        // The suffix matches both Update and LateUpdate and drops Awake, OnEnable and Start. All
        // updates come before the first late update.
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"],
            Recorder.Calls.Where(c => c.EndsWith("Update", StringComparison.Ordinal)));
        // Cuts each message before " failed:", leaving type, hook and node name. The second node
        // has no LateUpdate entry because it destroyed itself during Update.
        Assert.Equal(
            ["Thrower.Update on 'first'", "SelfDestroyingThrower.Update on 'second'", "Thrower.Update on 'third'",
             "Thrower.LateUpdate on 'first'", "Thrower.LateUpdate on 'third'"],
            log.Errors.Select(e => e[..e.IndexOf(" failed:", StringComparison.Ordinal)]));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
        protected internal override void LateUpdate() => throw new InvalidOperationException("late boom");
    }

    // Leaves the update list before it throws, so the failure must be named by what was called, not by the list.
    private sealed class SelfDestroyingThrower : Behaviour
    {
        protected internal override void Update()
        {
            DestroyImmediate(this);
            throw new InvalidOperationException("gone");
        }
    }
}
