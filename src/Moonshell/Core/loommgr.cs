using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>Scripts' access to the frame scheduler.</summary>
[ScriptClass]
public static class loommgr
{
    public static void runendofframe(IScriptHandler? tcallback) => GameCenter.mIns.m_LoomMgr.RunEndofFrame(Callback(tcallback));

    public static void runnextframe(IScriptHandler? tcallback) => GameCenter.mIns.m_LoomMgr.RunNextFrame(Callback(tcallback));

    public static void rundelay(IScriptHandler? tcallback, int mseconds) => GameCenter.mIns.m_LoomMgr.RunDelay(Callback(tcallback), mseconds);

    // The handler reports its own script errors, so the result of the call is not needed here.
    private static Action? Callback(IScriptHandler? handler) => handler is null ? null : () => handler.Call();
}
