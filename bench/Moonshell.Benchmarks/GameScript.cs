using Moonshell.Core;

namespace Moonshell.Benchmarks;

/// <summary>The sample game's Lua, as the measurement runs drive it: values read and statements run in the running game.</summary>
internal static class GameScript
{
    /// <summary>The first value of the Lua expression, or null while the scripts have not started.</summary>
    public static object? Eval(string expression) => Run("return " + expression);

    /// <summary>Runs the Lua statements; a chunk that does not compile or fails stops the run, rather than measuring the wrong thing.</summary>
    public static object? Run(string statements)
    {
        if (GameCenter.mIns.m_LuaMgr.m_luaEnv is not { } env) return null;
        using var f = env.LoadString(statements, "bench") ?? throw new InvalidOperationException("does not compile: " + statements);
        var results = f.Invoke() ?? throw new InvalidOperationException("failed (see the log): " + statements);
        return results is [var first, ..] ? first : null;
    }
}
