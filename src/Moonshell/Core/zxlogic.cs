using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>Run-time switches for scripts: game speed and pause, frame rate, resolution, language, memory, reload.</summary>
[ScriptClass]
public static class zxlogic
{
    /// <summary>Game starts in this process; a reload counts one more, which is how new scripts learn of it.</summary>
    public static int logincount = 1;

    /// <summary>Whether the last reload was for an account change.</summary>
    public static bool bchangeaccount;

    internal static float _timescale = 1f;

    /// <summary>Pause override of the time scale; below -0.01 there is none.</summary>
    internal static float _pausescale = -1f;

    internal static int _framecount = -1;
    internal static int tlastw;
    internal static int tlasth;

    private const float NoPause = -0.01f;

    static zxlogic() => EngineLoop.WorldReset += ResetState;

    /// <summary>
    /// The game speed the scripts chose. Setting it takes effect at once, even over a pause; the engine
    /// has no backward time, so a negative (or non-number) speed counts as 0.
    /// </summary>
    public static float timeratio
    {
        get => _timescale;
        set
        {
            value = NotBackward(value);
            if (value == _timescale) return;
            Time.TimeScale = value;
            _timescale = value;
        }
    }

    /// <summary>
    /// A time scale that overrides <see cref="timeratio"/> while it is -0.01 or more; 0 pauses the game.
    /// An override between -0.01 and 0 would run time backward, so it is kept (and read back) as 0.
    /// </summary>
    public static float pauseratio
    {
        get => _pausescale;
        set
        {
            if (!(value < NoPause)) value = NotBackward(value);
            if (value != _pausescale) _pausescale = value;
            Time.TimeScale = _pausescale < NoPause ? _timescale : _pausescale;
        }
    }

    private static float NotBackward(float scale) => scale >= 0f ? scale : 0f;

    /// <summary>The time scale the engine runs at now.</summary>
    public static float timescale => Time.TimeScale;

    /// <summary>The last target frame rate set; the engine is only told when it changes.</summary>
    public static int framerate
    {
        get => _framecount;
        set
        {
            if (value == _framecount) return;
            _framecount = value;
            Time.TargetFrameRate = value;
        }
    }

    /// <summary>Starts the game again from the launch scene; the hub and its managers stay.</summary>
    public static void reloadgame(bool isChangeAccount)
    {
        logincount += 1;
        bchangeaccount = isChangeAccount;
        SceneManager.LoadScene(zxconfig.launchscene);
    }

    /// <summary>Does nothing; kept for scripts written against players that could be paused from outside.</summary>
    public static void setunityplayed(bool bplay) { }

    /// <summary>Does nothing; kept for scripts that call it.</summary>
    public static void setunitypaused(bool bpause) { }

    /// <summary>Asks for a new screen resolution when it differs from the last one set.</summary>
    public static void setresolution(int twidth, int theight, bool fullscreen)
    {
        if (twidth == tlastw && theight == tlasth) return;
        tlastw = twidth;
        tlasth = theight;
        Screen.SetResolution(twidth, theight, fullscreen);
    }

    /// <summary>The user's language; a plain "Chinese" counts as simplified, an unknown one as English.</summary>
    public static SystemLanguage getsystemlanguage() => SystemLanguages.Current switch
    {
        SystemLanguage.Chinese => SystemLanguage.ChineseSimplified,
        SystemLanguage.Unknown => SystemLanguage.English,
        var language => language,
    };

    /// <summary>
    /// Frees what can be freed: the script environment first, so the host objects only scripts held
    /// become unreachable, then the engine assets nothing refers to (their uploads go with them), then
    /// the rest of the managed heap.
    /// </summary>
    public static void releasememory()
    {
        GameCenter.mIns.m_LuaMgr.DoLuaGC();
        Texture2D.UnloadUnused();
        GC.Collect();
    }

    private static void ResetState()
    {
        logincount = 1;
        bchangeaccount = false;
        _timescale = 1f;
        _pausescale = -1f;
        _framecount = -1;
        tlastw = tlasth = 0;
    }
}
