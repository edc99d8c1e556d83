#pragma warning disable CS8981 // script-facing names are lower-case by convention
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

    public static void setcoroutineevent(ScriptFunction? tcallback) => Replace(ref Manager.coroutineEvent, tcallback);

    public static void setupdateevent(ScriptFunction? tcallback) => Replace(ref Manager.updateEvent, tcallback);

    public static void setonefingerevent(ScriptFunction? tcallback) => Replace(ref Manager.onefingerEvent, tcallback);

    public static void setmorefingerevent(ScriptFunction? tcallback) => Replace(ref Manager.morefingerEvent, tcallback);

    public static void setlateevent(ScriptFunction? tcallback) => Replace(ref Manager.lateEvent, tcallback);

    public static void setadaptevent(ScriptFunction? tcallback) => Replace(ref Manager.adaptevent, tcallback);

    public static void setescapeevent(ScriptFunction? tcallback) => Replace(ref Manager.escapeEvent, tcallback);

    public static void setfocusevent(ScriptFunction? tcallback) => Replace(ref Manager.focusEvent, tcallback);

    public static void setpauseevent(ScriptFunction? tcallback) => Replace(ref Manager.pauseEvent, tcallback);

    public static void setquitevent(ScriptFunction? tcallback) => Replace(ref Manager.quitEvent, tcallback);

    /// <summary>The chunk compiled as a function, or nothing without an environment.</summary>
    public static ScriptFunction? loadstring(string chunkFunc, string chunkName) => Manager.LoadString(chunkFunc, chunkName);

    public static void openmemorycheck() => Manager.StartMemoryCheck();

    public static void domemorycheck() => Manager.DoMemoryCheck();

    public static void memoryreport() => Manager.MomoryReport();

    // The slot owns its handler: the one it replaces is released now rather than at some later tick.
    private static void Replace(ref ScriptFunction? slot, ScriptFunction? handler)
    {
        var old = slot;
        slot = handler;
        if (old is not null && !ReferenceEquals(old, handler)) old.Dispose();
    }
}
