using Moonshell.Script;

namespace Moonshell.Dev;

/// <summary>What a line typed at the prompt came to.</summary>
public enum PromptOutcome
{
    /// <summary>It ran; <see cref="PromptResult.Text"/> holds its results.</summary>
    Ran,

    /// <summary>It is the start of a longer chunk; the prompt waits for the rest.</summary>
    NeedsMore,

    /// <summary>It did not compile or raised an error; <see cref="PromptResult.Text"/> says why.</summary>
    Failed,

    /// <summary>No script environment is running.</summary>
    NoEnvironment,
}

public readonly record struct PromptResult(PromptOutcome Outcome, string Text);

/// <summary>
/// The console's Lua prompt: runs a line in the game's own environment (its globals, its classes), tries
/// it first as an expression so that results print, collects the lines of a chunk that is not complete
/// yet, and remembers what was run.
/// </summary>
public sealed class LuaPrompt
{
    public const int HistoryLimit = 200;

    // Compiled into the game's environment once per environment. Errors come back as values, so a typing
    // mistake at the prompt is not reported as an error of the game.
    private const string Evaluator = """
        local load, xpcall, traceback, tostring, concat, pack = load, xpcall, debug.traceback, tostring, table.concat, table.pack
        return function(code)
            local chunk, err = load("return " .. code, "=console", "t")
            if not chunk then
                chunk, err = load(code, "=console", "t")
                if not chunk then
                    if err:sub(-5) == "<eof>" then return "more" end
                    return "error", err
                end
            end
            local results = pack(xpcall(chunk, traceback))
            if not results[1] then return "error", tostring(results[2]) end
            local parts = {}
            for i = 2, results.n do parts[#parts + 1] = tostring(results[i]) end
            return "ok", concat(parts, "\t")
        end
        """;

    private readonly Func<ScriptEnv?> _environment;
    private readonly List<string> _history = [];
    private readonly List<string> _pending = [];
    private ScriptEnv? _evaluatorEnv;
    private ScriptFunction? _evaluator;
    private int _browse = -1;

    /// <param name="environment">The environment lines run in, asked at every line (a game reload makes a new one).</param>
    public LuaPrompt(Func<ScriptEnv?> environment) => _environment = environment;

    public IReadOnlyList<string> History => _history;

    /// <summary>Whether earlier lines wait for the rest of their chunk.</summary>
    public bool IsContinuing => _pending.Count > 0;

    public PromptResult Run(string line)
    {
        if (line.Trim().Length > 0 && (_history.Count == 0 || _history[^1] != line))
        {
            _history.Add(line);
            if (_history.Count > HistoryLimit) _history.RemoveAt(0);
        }
        _browse = -1;

        _pending.Add(line);
        var code = string.Join("\n", _pending);
        if (Evaluate(code) is not { } result) return new PromptResult(PromptOutcome.NoEnvironment, "no script environment is running");
        if (result.Outcome != PromptOutcome.NeedsMore) _pending.Clear();
        return result;
    }

    /// <summary>Forgets the lines of an unfinished chunk.</summary>
    public void CancelChunk() => _pending.Clear();

    /// <summary>The line before (<paramref name="step"/> −1) or after (+1) the one last recalled; "" past the newest.</summary>
    public string Recall(int step)
    {
        if (_history.Count == 0) return "";
        var index = _browse < 0 ? _history.Count : _browse;
        index = Math.Clamp(index + step, 0, _history.Count);
        _browse = index == _history.Count ? -1 : index;
        return _browse < 0 ? "" : _history[_browse];
    }

    private PromptResult? Evaluate(string code)
    {
        var env = _environment();
        if (env is null || env.IsDisposed) return null;
        if (!ReferenceEquals(env, _evaluatorEnv))
        {
            _evaluator?.Dispose();
            using var maker = env.LoadString(Evaluator, "=[console]") ?? throw new InvalidOperationException("The console evaluator does not compile.");
            _evaluator = maker.Invoke()?[0] as ScriptFunction ?? throw new InvalidOperationException("The console evaluator did not start.");
            _evaluatorEnv = env;
        }

        var results = _evaluator!.Invoke(code);
        return (results?.ElementAtOrDefault(0) as string) switch
        {
            "ok" => new PromptResult(PromptOutcome.Ran, results![1] as string ?? ""),
            "more" => new PromptResult(PromptOutcome.NeedsMore, ""),
            _ => new PromptResult(PromptOutcome.Failed, results?.ElementAtOrDefault(1) as string ?? "the line could not run"),
        };
    }
}
