using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Moonshell.Script;

/// <summary>
/// The time a call from the host into scripts may take. A count hook on every instruction would slow
/// every script down, so none runs while calls keep their budget: a watchdog timer looks at the call in
/// progress, and once it has run past its deadline it sets a count hook on the Lua thread that is
/// running. From then on each instruction of that call raises a script error (so even a loop of
/// <c>pcall</c>s unwinds to the host), and the first instruction of a later call takes the hook off.
/// </summary>
internal sealed unsafe class ScriptCallBudget : IDisposable
{
    private const int MaskCount = 1 << 3;

    // Coroutines the scripts are resuming, innermost last, each pinned in the registry while it runs
    // so the watchdog never hooks a thread the collector has freed.
    private readonly List<(nint Thread, int Reference)> _resumed = new();
    private readonly object _lock = new();
    private readonly nint _main;
    private readonly nint _hook;
    private readonly long _milliseconds;
    private readonly string _message;
    private readonly Timer _watchdog;
    private long _deadline;
    private bool _closed;

    /// <param name="main">The environment's main thread.</param>
    /// <param name="hook">The debug library's hook function, which calls the Lua hook set for the running thread.</param>
    /// <param name="budget">How long one call may run.</param>
    public ScriptCallBudget(nint main, nint hook, TimeSpan budget)
    {
        _main = main;
        _hook = hook;
        Length = budget;
        _milliseconds = Math.Max(1, (long)budget.TotalMilliseconds);
        _message = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"script call ran past its time budget of {budget.TotalSeconds:0.###} s");
        var period = TimeSpan.FromMilliseconds(Math.Clamp(budget.TotalMilliseconds / 4, 1, 250));
        _watchdog = new Timer(static self => ((ScriptCallBudget)self!).Watch(), this, period, period);
    }

    public TimeSpan Length { get; }

    /// <summary>The outermost call from the host starts: its deadline runs from now (the millisecond clock is cheap to read on every call).</summary>
    public void Start() => Volatile.Write(ref _deadline, Environment.TickCount64 + _milliseconds);

    /// <summary>The outermost call has returned; coroutines it left pinned (an error between resume and its return) are let go.</summary>
    public void Stop(nint L)
    {
        Volatile.Write(ref _deadline, 0);
        // Only this thread adds to the list, so an empty one needs no lock.
        if (_resumed.Count == 0) return;
        lock (_lock)
        {
            foreach (var (_, reference) in _resumed) LuaNative.luaL_unref(L, LuaNative.RegistryIndex, reference);
            _resumed.Clear();
        }
    }

    /// <summary>The message of the error a late call gets, or null while it keeps its budget.</summary>
    public string? Overdue()
    {
        var deadline = Volatile.Read(ref _deadline);
        return deadline != 0 && Environment.TickCount64 > deadline ? _message : null;
    }

    /// <summary>Called with the coroutine about to be resumed on top of <paramref name="L"/>'s stack (argument 1).</summary>
    public void Resuming(nint L)
    {
        var thread = LuaNative.lua_tothread(L, 1);
        if (thread == 0) return;
        LuaNative.lua_pushvalue(L, 1);
        var reference = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        lock (_lock) _resumed.Add((thread, reference));
    }

    public void Resumed(nint L)
    {
        int reference;
        lock (_lock)
        {
            if (_resumed.Count == 0) return;
            reference = _resumed[^1].Reference;
            _resumed.RemoveAt(_resumed.Count - 1);
        }

        LuaNative.luaL_unref(L, LuaNative.RegistryIndex, reference);
    }

    public void Dispose()
    {
        lock (_lock) _closed = true;
        _watchdog.Dispose();
    }

    // On a timer thread. Lua lets a hook be set from outside the running code (it is how a signal stops
    // the interpreter): the hook fields are written before the mask that turns them on.
    private void Watch()
    {
        if (Overdue() is null) return;
        lock (_lock)
        {
            if (_closed) return;
            LuaNative.lua_sethook(_main, _hook, MaskCount, 1);
            if (_resumed.Count > 0) LuaNative.lua_sethook(_resumed[^1].Thread, _hook, MaskCount, 1);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int OverdueFunction(nint L)
    {
        var message = ScriptEnv.FromState(L)?.Budget?.Overdue();
        if (message is null) return 0;
        ScriptMarshal.PushString(L, message);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ResumingFunction(nint L)
    {
        try
        {
            ScriptEnv.FromState(L)?.Budget?.Resuming(L);
        }
        catch (Exception)
        {
            // Out of memory pinning the coroutine: it runs unwatched, which is no reason to fail the resume.
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ResumedFunction(nint L)
    {
        try
        {
            ScriptEnv.FromState(L)?.Budget?.Resumed(L);
        }
        catch (Exception)
        {
            // Nothing was pinned for it.
        }

        return 0;
    }
}
