using Moonshell.Core;

namespace Moonshell.Script;

/// <summary>
/// Scripts' handle on the script host: one handler per event slot (passing nothing clears it), chunk
/// compilation and the leak checker. Every operation goes through the hub, creating it when needed.
/// </summary>
[ScriptClass]
public static class luamgr
{
    internal static LuaManager Manager => GameCenter.mIns.m_LuaMgr;

    /// <summary>Called once a frame by the routine pass, after the updates.</summary>
    public static void setcoroutineevent(ScriptFunction? tcallback) => Replace(ref Manager.coroutineEvent, tcallback);

    /// <summary>Called every frame with the elapsed milliseconds (at most 1000, 0 while paused).</summary>
    public static void setupdateevent(ScriptFunction? tcallback) => Replace(ref Manager.updateEvent, tcallback);

    /// <summary>Called every frame with the elapsed milliseconds and the one-finger gesture state (0–3, 11–13).</summary>
    public static void setonefingerevent(ScriptFunction? tcallback) => Replace(ref Manager.onefingerEvent, tcallback);

    /// <summary>Called every frame with the elapsed milliseconds and the table of up to four tracked fingers.</summary>
    public static void setmorefingerevent(ScriptFunction? tcallback) => Replace(ref Manager.morefingerEvent, tcallback);

    /// <summary>Called every frame in the late pass, after any screen adaptation.</summary>
    public static void setlateevent(ScriptFunction? tcallback) => Replace(ref Manager.lateEvent, tcallback);

    /// <summary>Called in the late pass of a frame in which the screen size changed, after the adaptation values were updated.</summary>
    public static void setadaptevent(ScriptFunction? tcallback) => Replace(ref Manager.adaptevent, tcallback);

    /// <summary>Called in a frame in which the back key (Escape) went down.</summary>
    public static void setescapeevent(ScriptFunction? tcallback) => Replace(ref Manager.escapeEvent, tcallback);

    /// <summary>Called with true or false when the application gains or loses focus.</summary>
    public static void setfocusevent(ScriptFunction? tcallback) => Replace(ref Manager.focusEvent, tcallback);

    /// <summary>Called with true or false when the application is paused or resumed.</summary>
    public static void setpauseevent(ScriptFunction? tcallback) => Replace(ref Manager.pauseEvent, tcallback);

    /// <summary>Called when the application is about to quit.</summary>
    public static void setquitevent(ScriptFunction? tcallback) => Replace(ref Manager.quitEvent, tcallback);

    /// <summary>The chunk compiled as a function, or nothing without an environment.</summary>
    public static ScriptFunction? loadstring(string chunkFunc, string chunkName) => Manager.LoadString(chunkFunc, chunkName);

    /// <summary>Takes a snapshot of the environment for the leak checker.</summary>
    public static void openmemorycheck() => Manager.StartMemoryCheck();

    /// <summary>Collects garbage, then compares the environment with the last snapshot and keeps the result.</summary>
    public static void domemorycheck() => Manager.DoMemoryCheck();

    /// <summary>Writes the leak checker's report of the last comparison to the error log.</summary>
    public static void memoryreport() => Manager.MomoryReport();

    // The slot owns its handler: the one it replaces is released now rather than at some later tick.
    private static void Replace(ref ScriptFunction? slot, ScriptFunction? handler)
    {
        var old = slot;
        slot = handler;
        if (old is not null && !ReferenceEquals(old, handler)) old.Dispose();
    }
}
