using System.Collections;
using System.Numerics;
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Net.Updates;
using Moonshell.Res;

namespace Moonshell.Script;

/// <summary>
/// The script host on the hub. It owns the one script environment, loads the script packages named by
/// the version data, resolves <c>require</c> names to script assets inside them, starts the entry
/// script, and from then on hands the scripts every frame tick, touch feed, back key, screen change
/// and application event through the handlers they register (one per slot).
/// </summary>
public class LuaManager : SingletonOjbect
{
    public const int MAX_FINGER = TouchPump.MAX_FINGER;

    /// <summary>Seconds of game time between two environment ticks.</summary>
    public const float m_GCInterval = 1f;

    public const string EntryChunk = "require 'zstart.startup'";
    public const string EntryChunkName = "LuaManager";
    public const string EntryFunction = "startup.lauchgame";

    public ScriptFunction? coroutineEvent;
    public ScriptFunction? updateEvent;
    public ScriptFunction? onefingerEvent;
    public ScriptFunction? morefingerEvent;
    public ScriptFunction? lateEvent;
    public ScriptFunction? adaptevent;
    public ScriptFunction? escapeEvent;
    public ScriptFunction? focusEvent;
    public ScriptFunction? pauseEvent;
    public ScriptFunction? quitEvent;

    /// <summary>Screen size seen by the last adaptation; 0 makes the next late pass adapt again.</summary>
    public int lastWidth;
    public int lastHeight;

    /// <summary>This frame's elapsed milliseconds, as handed to the frame tick.</summary>
    public int _deltaMillisecond;

    /// <summary>Game time of the last environment tick.</summary>
    public float m_lastGCTime;

    private readonly TouchPump _touch = new(touchcstool.istouchui);
    private readonly List<ScriptTable> _fingerTables = new(MAX_FINGER);
    private Routine? _routinePass;

    private ResManager? _resManager;

    /// <summary>The hub's resource manager, which holds the script packages; looked up once, at first use.</summary>
    public ResManager m_resManager => _resManager ??= GameCenter.mIns.m_ResMgr;

    /// <summary>The environment; null before the first start and after a shutdown.</summary>
    public ScriptEnv? m_luaEnv { get; private set; }

    /// <summary>The multi-finger table: keys 1 to 4 hold the finger tables.</summary>
    public ScriptTable? m_luaMoreTab { get; private set; }

    /// <summary>One table per finger record, reused every frame.</summary>
    public IReadOnlyList<ScriptTable> m_luaListTab => _fingerTables;

    public IReadOnlyList<TouchRecord> m_recordList => _touch.m_recordList;

    public int _lastState => _touch._lastState;

    public int _curState => _touch._curState;

    /// <summary>The last leak-check snapshot.</summary>
    public ScriptLeakSnapshot? mMemoryData { get; private set; }

    /// <summary>Whether the entry function of the current environment has been called.</summary>
    public bool EntryCalled { get; private set; }

    /// <summary>
    /// Makes the environment of a start; by default one with every bound class of the system. Tests and
    /// tools put their own classes next to those.
    /// </summary>
    public Func<ScriptEnv> EnvironmentFactory { get; set; } = DefaultEnvironment;

    /// <summary>Raised when a start has entered its new environment, before the entry function runs.</summary>
    public event Action<ScriptEnv>? EnvironmentCreated;

    /// <summary>
    /// How long one call of the host into the game's scripts (a frame handler, the entry function, a
    /// callback) may run before it fails with a script error and the frame goes on; null for no limit.
    /// </summary>
    public static TimeSpan? CallBudget { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Makes <see cref="CallBudget"/> <paramref name="budget"/> until the result is disposed.</summary>
    public static IDisposable OverrideCallBudget(TimeSpan? budget) => SettingOverride.Apply(budget, () => CallBudget, value => CallBudget = value);

    /// <summary>A fresh game environment with every class the system publishes to scripts, under <see cref="CallBudget"/>.</summary>
    public static ScriptEnv DefaultEnvironment() => DefaultEnvironment(ScriptLibraries.Game, CallBudget);

    /// <summary>A fresh environment with every class the system publishes to scripts.</summary>
    public static ScriptEnv DefaultEnvironment(ScriptLibraries libraries, TimeSpan? callBudget)
    {
        var env = new ScriptEnv(libraries: libraries, callBudget: callBudget);
        ScriptBindings.RegisterAll(env);
        return env;
    }

    protected override void Start()
    {
        OnApplicationFocus(true);
        _routinePass = StartRoutine(RoutinePass());
    }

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

    // ---- start ----

    /// <summary>
    /// Opens the script packages the version data lists; the environment is entered once they have been tried.
    /// <paramref name="failed"/> hears when the entry script or the entry function fails (already logged).
    /// The routine returned ends once the entry function has returned or the start has failed.
    /// </summary>
    public Routine StartLua(Action? failed = null) =>
        m_resManager.StartRoutine(m_resManager.LoadCoroutineIntelligentAssetBundle(_ =>
        {
            if (!EnterEnvironment()) failed?.Invoke();
        }, ScriptPackageNames(zxversion.lualistjson)));

    /// <summary>Element 0 of each entry of the version's script list, in list order.</summary>
    public static string[] ScriptPackageNames(JsonData lualist)
    {
        if (!lualist.IsArray) return [];
        var names = new List<string>(lualist.Count);
        for (var i = 0; i < lualist.Count; i++)
        {
            var entry = lualist[i];
            if (entry is { IsArray: true, Count: > 0 } && entry[0] is { IsString: true } name)
                names.Add((string)name);
            else
                zxlogger.logwarningformat("脚本列表第{0}项无法使用: {1}", i + 1, entry?.ToJson() ?? "null");
        }
        return [.. names];
    }

    /// <summary>Whether the entry script ran and the entry function was called without an error.</summary>
    private bool EnterEnvironment()
    {
        var env = EnvironmentFactory();
        Install(env);
        // A failing entry script has been reported by the environment; the game goes no further.
        if (!env.DoString(EntryChunk, EntryChunkName)) return false;
        CreateFingerTables(env);
        using var entry = env.GetFunction(EntryFunction);
        if (entry is null) return false;
        EntryCalled = true;
        return entry.Call();
    }

    /// <summary>
    /// Makes <paramref name="env"/> the scripts' environment without the start's entry script (the
    /// <c>lua</c> command, tools, tests): the old one is shut down, modules load from the script packages.
    /// </summary>
    public void AdoptEnvironment(ScriptEnv env)
    {
        Install(env);
        CreateFingerTables(env);
    }

    private void Install(ScriptEnv env)
    {
        ObjectDisposedException.ThrowIf(env.IsDisposed, env);
        if (m_luaEnv is not null && !ReferenceEquals(m_luaEnv, env)) ShutDownLuaEnv();
        EntryCalled = false;
        env.ModuleLoader = LoadModule;
        m_luaEnv = env;
        EnvironmentCreated?.Invoke(env);
    }

    private void CreateFingerTables(ScriptEnv env)
    {
        ReleaseFingerTables();
        m_luaMoreTab = env.NewTable();
        foreach (var record in _touch.m_recordList) record.Reset();
        for (var i = 0; i < MAX_FINGER; i++)
        {
            var table = env.NewTable();
            _fingerTables.Add(table);
            m_luaMoreTab.Set(i + 1, table);
        }
    }

    private (byte[] Code, string ChunkName)? LoadModule(string name)
    {
        var filename = name;
        return GetLuaScriptLoader(ref filename) is { } code ? (code, filename) : null;
    }

    /// <summary>
    /// The module loader: rewrites <paramref name="filename"/> into the module's path and returns the
    /// script asset's bytes from its open package, or null (logged) when it cannot be found.
    /// </summary>
    public byte[]? GetLuaScriptLoader(ref string filename)
    {
        var (path, asset, package) = ScriptNames.ForModule(filename);
        filename = path;
        if (package is not null && m_resManager.LoadSyncRes(package, asset) is TextAsset text)
            return text.Bytes;
        zxlogger.lualogerror(string.Format(System.Globalization.CultureInfo.InvariantCulture, "文件加载失败, {0}", path));
        return null;
    }

    // ---- frame passes ----

    protected override void Update()
    {
        var env = m_luaEnv;
        if (env is null || env.IsDisposed) return;

        if (Time.GameTime - m_lastGCTime > m_GCInterval)
        {
            env.Tick();
            m_lastGCTime = Time.GameTime;
        }

        _deltaMillisecond = (int)Math.Min(1000f, MathF.Truncate(Time.DeltaTime * 1000f));
        // A handler that raised an error has been logged with its traceback; the rest of the pass waits for the next frame.
        // Handlers of an environment that has closed (touch handlers kept across a restart) are skipped.
        if (updateEvent is { IsAlive: true } update && !update.Call(_deltaMillisecond)) return;
        if (onefingerEvent is { IsAlive: true } && !OneFingerUpdate(_deltaMillisecond)) return;
        if (morefingerEvent is { IsAlive: true } && !MoreFingerUpdate(_deltaMillisecond)) return;
        if (Input.GetKeyDown(KeyCode.Escape)) escapeEvent?.Call();
    }

    /// <summary>The one-finger pump: advances the gesture and reports its state.</summary>
    public bool OneFingerUpdate(int dtMillisecond)
    {
        var state = _touch.OneFinger(_touch.CurrentTouches());
        return onefingerEvent?.Call(dtMillisecond, state) ?? true;
    }

    /// <summary>The multi-finger pump: advances the finger records and hands their tables over.</summary>
    public bool MoreFingerUpdate(int dtMillisecond)
    {
        _touch.MoreFinger(_touch.CurrentTouches());
        if (m_luaMoreTab is null) return true;
        var records = _touch.m_recordList;
        // Every field, every frame: the tables are the scripts' to write into, so what they held says nothing.
        for (var i = 0; i < records.Length && i < _fingerTables.Count; i++)
        {
            var r = records[i];
            var t = _fingerTables[i];
            t.Set("finger", r.finger);
            t.Set("isui", r.isui);
            t.Set("state", r.state);
            t.Set("touchx", r.touchx);
            t.Set("touchy", r.touchy);
        }
        return morefingerEvent?.Call(dtMillisecond, m_luaMoreTab) ?? true;
    }

    // Started once, on the manager's first frame; a shutdown stops it and nothing starts it again.
    private IEnumerator RoutinePass()
    {
        while (true)
        {
            coroutineEvent?.Call();
            yield return null;
        }
    }

    protected override void LateUpdate()
    {
        if (adaptevent is { IsAlive: true } && (Screen.Width != lastWidth || Screen.Height != lastHeight))
        {
            lastWidth = Screen.Width;
            lastHeight = Screen.Height;
            ScreenAdaptation.Apply();
            if (!adaptevent.Call()) return;
        }
        lateEvent?.Call();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        Screen.SleepTimeout = focus ? Screen.NeverSleep : Screen.SystemSetting;
        focusEvent?.Call(focus);
    }

    protected override void OnApplicationPause(bool pause) => pauseEvent?.Call(pause);

    protected override void OnApplicationQuit() => quitEvent?.Call();

    protected override void OnDestroy() => ShutDownLuaEnv();

    // ---- environment services ----

    /// <summary>Compiles <paramref name="chunkFunc"/> without running it; null without an environment or when it does not compile.</summary>
    public ScriptFunction? LoadString(string chunkFunc, string chunkName) =>
        m_luaEnv is { IsDisposed: false } env ? env.LoadString(chunkFunc, chunkName) : null;

    /// <summary>A new empty table of the open environment, for results handed to scripts; null while none is open.</summary>
    public static ScriptTable? newTable() => GameCenter.mIns.m_LuaMgr.m_luaEnv is { IsDisposed: false } env ? env.NewTable() : null;

    public void StartMemoryCheck()
    {
        if (m_luaEnv is { IsDisposed: false } env) mMemoryData = ScriptLeakChecker.Take(env);
    }

    public void DoMemoryCheck()
    {
        if (m_luaEnv is not { IsDisposed: false } env) return;
        env.FullGc();
        mMemoryData = mMemoryData is null ? ScriptLeakChecker.Take(env) : ScriptLeakChecker.Check(env, mMemoryData);
    }

    public void MomoryReport()
    {
        if (m_luaEnv is { IsDisposed: false } env)
            zxlogger.logerror(ScriptLeakChecker.Report(mMemoryData ?? ScriptLeakChecker.Take(env), ScriptLeakChecker.DefaultDepth));
    }

    public void DoLuaGC() => m_luaEnv?.FullGc();

    /// <summary>Stops this manager's routines and lets the environment go.</summary>
    public void ShutDownLuaEnv()
    {
        StopAllRoutines();
        _routinePass = null;
        if (m_luaEnv is not { } env) return;
        m_luaEnv = null;
        ReleaseFingerTables();
        mMemoryData = null;
        env.Tick();
        env.FullGc();
        // Handlers still held by slots or widgets do nothing once their environment is closed.
        env.Dispose();
    }

    private void ReleaseFingerTables()
    {
        m_luaMoreTab?.Dispose();
        m_luaMoreTab = null;
        foreach (var table in _fingerTables) table.Dispose();
        _fingerTables.Clear();
    }

    /// <summary>Whether the routine pass started on the first frame still runs.</summary>
    public bool RoutinePassRunning => _routinePass is { IsRunning: true };
}
