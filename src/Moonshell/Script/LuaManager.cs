using System.Collections;
using Moonshell.Core;

namespace Moonshell.Script;

/// <summary>The script host on the hub: the remembered screen size and the scripts' event slots.</summary>
public class LuaManager : SingletonOjbect
{
    /// <summary>Screen size seen by the last adaptation; 0 makes the next late pass adapt again.</summary>
    public int lastWidth;
    public int lastHeight;

    public IScriptHandler? coroutineEvent;
    public IScriptHandler? updateEvent;
    public IScriptHandler? lateEvent;
    public IScriptHandler? adaptevent;
    public IScriptHandler? escapeEvent;
    public IScriptHandler? focusEvent;
    public IScriptHandler? pauseEvent;
    public IScriptHandler? quitEvent;
    public IScriptHandler? onefingerEvent;
    public IScriptHandler? morefingerEvent;

    /// <summary>
    /// Full collection of the open script environment. The environment plugs in here when the
    /// scripts start; with none open there is nothing to collect.
    /// </summary>
    public Action? FullCollect { get; set; }

    public override IEnumerator LaunchOne()
    {
        lastWidth = 0;
        lastHeight = 0;
        coroutineEvent = null;
        updateEvent = null;
        lateEvent = null;
        adaptevent = null;
        escapeEvent = null;
        focusEvent = null;
        pauseEvent = null;
        quitEvent = null;
        // The two touch feeds are not part of a game start's reset; their handlers stay.
        yield break;
    }

    public void DoLuaGC() => FullCollect?.Invoke();

    /// <summary>The open script environment; the script start sets it. Null while no scripts run.</summary>
    public ScriptEnv? Env { get; set; }

    /// <summary>A new empty table of the open environment, for results handed to scripts; null while none is open.</summary>
    public static ScriptTable? newTable() => GameCenter.mIns.m_LuaMgr.Env is { IsDisposed: false } env ? env.NewTable() : null;
}
