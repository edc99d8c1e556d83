/*
 * Calls a Lua function held in the registry and puts the Lua stack back to its starting height
 * afterwards. Begin checks that the reference is still live, notes that height as top, and pushes
 * the traceback handler at top + 1 and the function at top + 2. The caller then pushes its
 * arguments in order. The Call overloads hand over to Finish, which discards results, while Invoke
 * runs the protected call itself so that it can read them.
 */
namespace Moonshell.Script;

/// <summary>
/// A handler made from a Lua function. A call runs under <c>debug.traceback</c>: a Lua error is
/// logged with its traceback and the call returns false, so the caller can skip the rest of its pass.
/// Calls after <see cref="ScriptReference.Dispose"/> or after the environment closed do nothing and return false.
/// </summary>
public sealed class ScriptFunction : ScriptReference
{
    internal ScriptFunction(ScriptEnv env, int reference)
        : base(env, reference)
    {
    }

    public bool Call()
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        return Finish(env, L, top, 0);
    }

    public bool Call<T1>(T1 a1)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.Push(L, a1);
        // The count must match the pushes: PCall finds the function just below the arguments, so 0
        // here would make it try to call a1.
        return Finish(env, L, top, 1);
    }

    public bool Call<T1, T2>(T1 a1, T2 a2)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.Push(L, a1);
        ScriptMarshal.Push(L, a2);
        return Finish(env, L, top, 2);
    }

    public bool Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.Push(L, a1);
        ScriptMarshal.Push(L, a2);
        ScriptMarshal.Push(L, a3);
        return Finish(env, L, top, 3);
    }

    public bool Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.Push(L, a1);
        ScriptMarshal.Push(L, a2);
        ScriptMarshal.Push(L, a3);
        ScriptMarshal.Push(L, a4);
        return Finish(env, L, top, 4);
    }

    public bool Call<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.Push(L, a1);
        ScriptMarshal.Push(L, a2);
        ScriptMarshal.Push(L, a3);
        ScriptMarshal.Push(L, a4);
        ScriptMarshal.Push(L, a5);
        return Finish(env, L, top, 5);
    }

    /// <summary>Calls with any arguments and returns every result; null when the call failed or cannot run.</summary>
    public object?[]? Invoke(params object?[] args)
    {
        if (!Begin(out var env, out var L, out var top))
        {
            return null;
        }

        // Begin has already pushed two values, so a refusal has to drop them before throwing.
        if (LuaNative.lua_checkstack(L, args.Length + 1) == 0)
        {
            LuaNative.lua_settop(L, top);
            throw new ArgumentException($"Too many arguments for a script call ({args.Length}).", nameof(args));
        }

        foreach (var arg in args)
        {
            ScriptMarshal.PushAny(L, arg);
        }

        // Entered before the try, so the finally calls Leave only once Enter has returned.
        env.Enter();
        try
        {
            if (LuaNative.PCall(L, args.Length, LuaNative.MultiReturn, top + 1) != LuaNative.Ok)
            {
                ScriptEnv.ReportError(L, "handler");
                return null;
            }

            // PCall consumed the function and arguments, leaving the handler at top + 1 and the
            // results from top + 2. With top 3 and two results the height is 6, so count is 6 - 3
            // - 1 = 2, read from slots 5 and 6.
            var count = LuaNative.lua_gettop(L) - top - 1;
            var results = new object?[count];
            for (var i = 0; i < count; i++)
            {
                results[i] = ScriptMarshal.ToAny(L, top + 2 + i);
            }

            return results;
        }
        finally
        {
            LuaNative.lua_settop(L, top);
            env.Leave();
        }
    }

    /// <summary>
    /// On false nothing has been pushed, so callers return without any cleanup.
    /// </summary>
    private bool Begin(out ScriptEnv env, out nint L, out int top)
    {
        if (!TryGetLive(out env, out var reference))
        {
            L = 0;
            top = 0;
            return false;
        }

        L = env.State;
        top = LuaNative.lua_gettop(L);
        // The handler goes below the function because PCall is given its position as top + 1.
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, env.TracebackRef);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
        return true;
    }

    private static bool Finish(ScriptEnv env, nint L, int top, int argCount)
    {
        env.Enter();
        var ok = LuaNative.PCall(L, argCount, 0, top + 1) == LuaNative.Ok;
        if (!ok)
        {
            // Reported while the error value is still on the stack; the settop below removes it
            // along with the handler.
            ScriptEnv.ReportError(L, "handler");
        }

        LuaNative.lua_settop(L, top);
        env.Leave();
        return ok;
    }
}
