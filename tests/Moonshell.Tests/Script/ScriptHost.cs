/*
 * Puts a script environment with the test bindings into the LuaManager of a headless host, so
 * tests can run Lua where the game's own manager sees it. The constructor subscribes to the log,
 * installs the environment factory and has the manager adopt a first environment, which Run and
 * the instance Eval then use. Errors, Warnings and Infos filter one captured list, guarded by a
 * lock.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>
/// The hub's script host on a headless world, with an environment holding the system's classes and the
/// test classes, entered the way tools enter one. The log is captured.
/// </summary>
public sealed class ScriptHost : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    public ScriptHost()
    {
        // Property initializers run before this body, so Host already exists when GameCenter.mIns
        // is read. Messages logged while the host is built are therefore not captured.
        Log.Logged += OnLogged;
        Lua = GameCenter.mIns.m_LuaMgr;
        // An environment made through this factory also carries the test bindings. Env keeps
        // pointing at the first one; use the static Eval to look into another.
        Lua.EnvironmentFactory = CreateEnvironment;
        Env = CreateEnvironment();
        Lua.AdoptEnvironment(Env);
    }

    public HeadlessHost Host { get; } = new();

    public LuaManager Lua { get; }

    public ScriptEnv Env { get; }

    public static ScriptEnv CreateEnvironment()
    {
        var env = LuaManager.DefaultEnvironment();
        ScriptBindings.RegisterAll(env);
        return env;
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_logs) return [.. _logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
        }
    }

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (_logs) return [.. _logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];
        }
    }

    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (_logs) return [.. _logs.Where(l => l.Level == LogLevel.Info).Select(l => l.Message)];
        }
    }

    public void Run(string chunk) => Assert.True(Env.DoString(chunk, "test"), string.Join("\n", Errors));

    public object? Eval(string expression) => Eval(Env, expression);

    /// <summary>
    /// Takes the environment explicitly. Only the first result is returned, so "1, 2" gives 1, and
    /// a chunk that fails to load or run fails the test.
    /// </summary>
    public static object? Eval(ScriptEnv env, string expression)
    {
        using var function = env.LoadString("return " + expression, "test");
        Assert.NotNull(function);
        var results = function.Invoke();
        Assert.NotNull(results);
        return results.Length > 0 ? results[0] : null;
    }

    private void OnLogged(LogLevel level, string message)
    {
        lock (_logs) _logs.Add((level, message));
    }

    public void Dispose()
    {
        // The host is disposed before the environment it was given, and the log is released before
        // both, so shutdown messages are not recorded.
        Log.Logged -= OnLogged;
        Host.Dispose();
        Env.Dispose();
    }
}
