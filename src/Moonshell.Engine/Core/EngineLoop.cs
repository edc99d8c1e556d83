using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Core;

/// <summary>
/// Runs one frame in a fixed order: clock, input, Start of new behaviours, Update, tweens, routines,
/// LateUpdate, deferred destroys, layout, render, end-of-frame routines, scene loads. The world is
/// one per process, as in a game; <see cref="Reset"/> empties it for the next test or reload.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly BehaviourList Updaters = new(b => b.UpdateIndex, (b, i) => b.UpdateIndex = i);
    private static readonly BehaviourList LateUpdaters = new(b => b.LateUpdateIndex, (b, i) => b.LateUpdateIndex = i);
    private static readonly List<(EngineObject Target, double Due)> DestroyQueue = new();
    private static readonly List<AsyncOperation> Tracked = new();
    private static readonly List<SystemEntry>[] Systems = CreateSystemLists();
    private static readonly InputFeed DefaultFeed = new();

    internal static readonly RoutineScheduler Routines = new();

    /// <summary>Where the frame's draw lists go; headless hosts count them.</summary>
    public static IRenderer? Renderer { get; set; }

    /// <summary>Raised by <see cref="Reset"/> after the world is emptied, for subsystems holding state.</summary>
    public static event Action? WorldReset;

    public static bool IsInFrame { get; private set; }

    public static int RunningRoutineCount => Routines.Count;

    private sealed record SystemEntry(int Order, Action Tick, long Sequence);

    private static long _systemSequence;

    private static List<SystemEntry>[] CreateSystemLists()
    {
        var lists = new List<SystemEntry>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<SystemEntry>();
        return lists;
    }

    /// <summary>
    /// Adds a per-frame tick at a stage; lower orders run first. Systems outlive <see cref="Reset"/>;
    /// dispose the result to remove one.
    /// </summary>
    public static IDisposable AddSystem(FrameStage stage, int order, Action tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        var entry = new SystemEntry(order, tick, _systemSequence++);
        var list = Systems[(int)stage];
        list.Add(entry);
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        return new Removal(() => list.Remove(entry));
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;
        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }

    /// <summary>Polls <paramref name="op"/> every frame until it is done, so it can finish on the main thread.</summary>
    public static void Track(AsyncOperation op)
    {
        if (!op.IsDone && !Tracked.Contains(op)) Tracked.Add(op);
    }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/>.</summary>
    public static void RunFrame(double realSeconds, InputFeed? input = null)
    {
        if (IsInFrame) throw new InvalidOperationException("A frame is already running.");
        IsInFrame = true;
        try
        {
            Time.Advance(realSeconds);
            DebugOverlay.BeginFrame();
            Input.BeginFrame(input ?? DefaultFeed);
            RunStage(FrameStage.Input);
            RunStarts();
            RunUpdate(Updaters, late: false);
            Updaters.Compact();
            RunStage(FrameStage.AfterUpdate);
            PollTracked();
            Routines.RunUpdatePass();
            RunUpdate(LateUpdaters, late: true);
            LateUpdaters.Compact();
            RunDestroys();
            RunStage(FrameStage.Layout);
            RenderQueue.Begin();
            RunStage(FrameStage.Render);
            Renderer?.Render(RenderQueue.Frame);
            Routines.RunEndOfFramePass();
            SceneManager.ProcessPendingLoad();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    private static void RunStage(FrameStage stage)
    {
        var list = Systems[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(); }
            catch (Exception e) { Log.Error($"{stage} system failed: {e}"); }
        }
    }

    private static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        var batch = PendingStart.ToArray();
        PendingStart.Clear();
        foreach (var b in batch)
        {
            b.PendingStart = false;
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Updaters.MarkStarted(b);
            LateUpdaters.MarkStarted(b);
            if ((b.Hooks & HookSet.Start) != 0) Call(b, static x => x.Start(), "Start");
        }
    }

    /// <summary>
    /// Calls Update or LateUpdate on the behaviours present when the pass began. The guard sits
    /// outside the helper that walks the list, so the walk keeps its locals in registers; a failure
    /// logs and the pass resumes after the behaviour that failed.
    /// </summary>
    private static void RunUpdate(BehaviourList list, bool late)
    {
        var slots = list.BeginPass();
        var count = list.Count;
        var next = 0;
        try
        {
            while (next < count)
            {
                try
                {
                    UpdateFrom(slots, count, late, ref next);
                }
                catch (Exception e)
                {
                    var current = list.InSlot(next);
                    Log.Error($"{current?.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{current?.Name}' failed: {e}");
                    next++;
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    // Leaves the index of the behaviour it calls in next, for the guard to find after a throw; only an
    // index, since storing the behaviour itself through the reference would cost a write barrier a call.
    // A started slot always holds its behaviour: a removal clears both.
    private static void UpdateFrom(BehaviourList.Slot[] slots, int count, bool late, ref int next)
    {
        if (late)
        {
            for (var i = next; i < count; i++)
            {
                ref var slot = ref slots[i];
                if (!slot.Started) continue;
                next = i;
                slot.Behaviour!.LateUpdate();
            }
        }
        else
        {
            for (var i = next; i < count; i++)
            {
                ref var slot = ref slots[i];
                if (!slot.Started) continue;
                next = i;
                slot.Behaviour!.Update();
            }
        }
        next = count;
    }

    private static void PollTracked()
    {
        for (var i = 0; i < Tracked.Count; i++)
        {
            var op = Tracked[i];
            try { op.Poll(); }
            catch (Exception e) { Log.Error($"Asynchronous operation failed: {e}"); }
        }
        Tracked.RemoveAll(static op => op.IsDone);
    }

    private static void RunDestroys()
    {
        if (DestroyQueue.Count == 0) return;
        var now = Time.GameTimeExact;
        var due = new List<EngineObject>();
        for (var i = DestroyQueue.Count - 1; i >= 0; i--)
        {
            if (DestroyQueue[i].Due > now + 1e-7) continue;
            due.Add(DestroyQueue[i].Target);
            DestroyQueue.RemoveAt(i);
        }
        // Queue order, oldest first.
        for (var i = due.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(due[i]);
    }

    internal static void ScheduleDestroy(EngineObject target, float delay)
    {
        var due = Time.GameTimeExact + Math.Max(0f, delay);
        DestroyQueue.Add((target, due));
    }

    internal static void OnBehaviourAttached(Behaviour b)
    {
        if (b.Node.ActiveInHierarchy) OnBehaviourActivated(b);
    }

    internal static void OnBehaviourActivated(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            if ((b.Hooks & HookSet.Awake) != 0) Call(b, static x => x.Awake(), "Awake");
        }
        RefreshEnabled(b);
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        var should = b.IsActiveAndEnabled;
        if (should && !b.Awoken)
        {
            OnBehaviourActivated(b);
            return;
        }
        if (should && !b.EnabledCalled) Enable(b);
        else if (!should && b.EnabledCalled) Disable(b);
    }

    private static void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        if ((b.Hooks & HookSet.Update) != 0) Updaters.Add(b);
        if ((b.Hooks & HookSet.LateUpdate) != 0) LateUpdaters.Add(b);
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            PendingStart.Add(b);
        }
        if ((b.Hooks & HookSet.OnEnable) != 0) Call(b, static x => x.OnEnable(), "OnEnable");
    }

    private static void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        Updaters.Remove(b);
        LateUpdaters.Remove(b);
        if ((b.Hooks & HookSet.OnDisable) != 0) Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal static void OnBehaviourDetaching(Behaviour b)
    {
        if (b.EnabledCalled) Disable(b);
        b.StopAllRoutines();
        if (b.PendingStart)
        {
            PendingStart.Remove(b);
            b.PendingStart = false;
        }
        if (b.Awoken && !b.DestroyCalled)
        {
            b.DestroyCalled = true;
            if ((b.Hooks & HookSet.OnDestroy) != 0) Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    private static void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{name} on '{b.Name}' failed: {e}"); }
    }

    /// <summary>Calls a hook on every active, enabled behaviour that overrides it.</summary>
    internal static void Broadcast(HookSet hook, Action<Behaviour> call)
    {
        var roots = new List<Node>();
        SceneManager.CollectRoots(roots);
        var behaviours = new List<Behaviour>();
        foreach (var root in roots) root.CollectInChildren(behaviours);
        foreach (var b in behaviours)
            if ((b.Hooks & hook) != 0 && b.IsActiveAndEnabled) Call(b, call, hook.ToString());
    }

    /// <summary>Destroys every node and forgets every routine, destroy and pending load.</summary>
    public static void Reset()
    {
        if (IsInFrame) throw new InvalidOperationException("Cannot reset the world inside a frame.");
        SceneManager.Reset();
        Routines.Clear();
        PendingStart.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        DestroyQueue.Clear();
        Tracked.Clear();
        Time.Reset();
        Input.Reset();
        DebugOverlay.Reset();
        Application.Reset();
        RenderQueue.Reset();
        RenderTexture.Active = null;
        WorldReset?.Invoke();
    }
}
