using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>Scripts' access to the frame scheduler.</summary>
[ScriptClass]
public static class loommgr
{
    /// <summary>Calls the script handler once, with no arguments, at the end of the current frame.</summary>
    /// <param name="tcallback">Script handler, released after its call.</param>
    public static void runendofframe(ScriptFunction? tcallback) => GameCenter.mIns.m_LoomMgr.RunEndofFrame(Callback(tcallback));

    /// <summary>Calls the script handler once, with no arguments, in the next frame.</summary>
    /// <param name="tcallback">Script handler, released after its call.</param>
    public static void runnextframe(ScriptFunction? tcallback) => GameCenter.mIns.m_LoomMgr.RunNextFrame(Callback(tcallback));

    /// <summary>Calls the script handler once, with no arguments, after mseconds milliseconds of game time (scaled and paused with the game).</summary>
    /// <param name="tcallback">Script handler, released after its call.</param>
    /// <param name="mseconds">Milliseconds to wait.</param>
    public static void rundelay(ScriptFunction? tcallback, int mseconds) => GameCenter.mIns.m_LoomMgr.RunDelay(Callback(tcallback), mseconds);

    // Each request calls once; the function is let go after its call. Its script errors are logged by the call itself.
    private static Action? Callback(ScriptFunction? handler) => handler is null ? null : () =>
    {
        handler.Call();
        handler.Dispose();
    };
}
