using Moonshell.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.Testing;

/// <summary>
/// A real Lua environment for a test, with the log captured. Made bare, it holds only the classes the test
/// publishes; <see cref="OnHub"/> makes a fresh headless world whose hub script host runs an environment with
/// every class of the system besides, entered the way tools enter one.
/// </summary>
public sealed class ScriptFixture : IDisposable
{
    private readonly HeadlessHost? _host;

    /// <param name="publish">Publishes the test's own classes (a test assembly's <c>ScriptBindings.RegisterAll</c>).</param>
    /// <param name="moduleLoader">Answers <c>require</c>: a module's code and chunk name, or null when there is none.</param>
    /// <param name="libraries">What the environment opens to its scripts.</param>
    /// <param name="callBudget">How long one call from the host may run; null for no limit.</param>
    public ScriptFixture(
        Action<ScriptEnv>? publish = null,
        Func<string, (byte[] Code, string ChunkName)?>? moduleLoader = null,
        ScriptLibraries libraries = ScriptLibraries.Game,
        TimeSpan? callBudget = null)
    {
        Env = new ScriptEnv(moduleLoader, libraries, callBudget);
        publish?.Invoke(Env);
    }

    private ScriptFixture(Action<ScriptEnv>? publish)
    {
        _host = new HeadlessHost();
        Lua = GameCenter.mIns.m_LuaMgr;
        Lua.EnvironmentFactory = () =>
        {
            var env = LuaManager.DefaultEnvironment();
            publish?.Invoke(env);
            return env;
        };
        Env = Lua.EnvironmentFactory();
        Lua.AdoptEnvironment(Env);
    }

    /// <summary>The hub's script host on a fresh headless world; its environments get the test's classes too.</summary>
    public static ScriptFixture OnHub(Action<ScriptEnv>? publish = null) => new(publish);

    /// <summary>The headless world of a fixture made <see cref="OnHub"/>.</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("A bare script fixture has no world; make it OnHub.");

    /// <summary>The hub's script host of a fixture made <see cref="OnHub"/>.</summary>
    public LuaManager Lua => field ?? throw new InvalidOperationException("A bare script fixture has no hub; make it OnHub.");

    public ScriptEnv Env { get; }

    public LogCapture Log { get; } = new();

    public IReadOnlyList<string> Errors => Log.Errors;

    public IReadOnlyList<string> Warnings => Log.Warnings;

    public IReadOnlyList<string> Infos => Log.Infos;

    /// <summary>Runs a chunk that must succeed.</summary>
    public void Run(string chunk) => Assert.True(Env.DoString(chunk, "test"), string.Join("\n", Errors));

    /// <summary>The first result of a Lua expression.</summary>
    public object? Eval(string expression)
    {
        using var function = Env.LoadString("return " + expression, "test");
        Assert.NotNull(function);
        var results = function.Invoke();
        Assert.True(results != null, string.Join("\n", Errors));
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>The first result of a Lua expression in <paramref name="env"/>.</summary>
    public static object? Eval(ScriptEnv env, string expression)
    {
        using var function = env.LoadString("return " + expression, "test");
        Assert.NotNull(function);
        var results = function.Invoke();
        Assert.NotNull(results);
        return results.Length > 0 ? results[0] : null;
    }

    public void Dispose()
    {
        Log.Dispose();
        _host?.Dispose();
        Env.Dispose();
    }
}
