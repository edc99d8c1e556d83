/*
 * Builds a ScriptEnv with the test bindings and collects what is logged while the fixture lives.
 * Run and Eval execute Lua in that environment and put the captured errors into the assertion
 * message when a chunk fails. The log event is shared, so the fixture must be disposed to
 * unsubscribe and to close the environment.
 */
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>A real Lua environment with the test classes published and the log captured.</summary>
public sealed class ScriptFixture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    public ScriptFixture(
        Func<string, (byte[] Code, string ChunkName)?>? moduleLoader = null,
        ScriptLibraries libraries = ScriptLibraries.Game,
        TimeSpan? callBudget = null)
    {
        Env = new ScriptEnv(moduleLoader, libraries, callBudget);
        ScriptBindings.RegisterAll(Env);
        Log.Logged += OnLogged;
    }

    public ScriptEnv Env { get; }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    /// <summary>
    /// The list is copied under the same lock OnLogged takes, so a caller can enumerate the result
    /// while another thread logs.
    /// </summary>
    private List<string> Messages(LogLevel level)
    {
        lock (_logs)
        {
            return _logs.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }

    /// <summary>Runs a chunk that must succeed.</summary>
    public void Run(string chunk)
    {
        Assert.True(Env.DoString(chunk, "test"), string.Join("\n", Errors));
    }

    /// <summary>The first result of a Lua expression.</summary>
    public object? Eval(string expression)
    {
        // The prefix makes an expression a chunk: "#files" runs as "return #files". Later results
        // are dropped, and no result at all gives null, just as nil does.
        using var function = Env.LoadString("return " + expression, "test");
        Assert.NotNull(function);
        var results = function.Invoke();
        Assert.True(results != null, string.Join("\n", Errors));
        return results.Length > 0 ? results[0] : null;
    }

    public void Dispose()
    {
        // Unsubscribed first, so messages logged while the environment closes are not recorded.
        Log.Logged -= OnLogged;
        Env.Dispose();
    }

    private void OnLogged(LogLevel level, string message)
    {
        lock (_logs)
        {
            _logs.Add((level, message));
        }
    }
}
