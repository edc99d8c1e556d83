namespace Moonshell.Script;

/// <summary>
/// A value of a script environment held in its registry. Dispose releases it; one dropped without
/// Dispose is released at the environment's next tick. Every operation is safe once the
/// environment is gone.
/// </summary>
public abstract class ScriptReference : IDisposable
{
    private ScriptEnv? _env;
    private int _reference;

    private protected ScriptReference(ScriptEnv env, int reference)
    {
        _env = env;
        _reference = reference;
    }

    ~ScriptReference()
    {
        if (_env is { IsDisposed: false } env && _reference > 0)
        {
            env.QueueRelease(_reference);
        }
    }

    /// <summary>Whether the value can still be reached: not disposed and its environment still open.</summary>
    public bool IsAlive => _env is { IsDisposed: false };

    /// <summary>The environment this value lives in; null once released or closed.</summary>
    public ScriptEnv? Env => IsAlive ? _env : null;

    public void Dispose()
    {
        if (_env is { IsDisposed: false } env && _reference > 0)
        {
            LuaNative.luaL_unref(env.State, LuaNative.RegistryIndex, _reference);
        }

        _env = null;
        _reference = LuaNative.NoRef;
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the value onto <paramref name="L"/> when it belongs to that state's environment.</summary>
    internal bool TryPush(nint L)
    {
        if (_env is not { IsDisposed: false } env || ScriptEnv.FromState(L) != env)
        {
            return false;
        }

        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _reference);
        return true;
    }

    /// <summary>The open environment and the registry slot, for pushing onto its main stack.</summary>
    private protected bool TryGetLive(out ScriptEnv env, out int reference)
    {
        env = _env!;
        reference = _reference;
        return _env is { IsDisposed: false };
    }
}
