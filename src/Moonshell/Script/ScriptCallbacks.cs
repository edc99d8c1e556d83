namespace Moonshell.Script;

/// <summary>
/// Script functions turned into host callbacks for managers that take delegates. <c>Once</c> forms call
/// once and then let the function go, so a script's callback is not held after it has run; the others
/// keep calling until their owner disposes the function.
/// </summary>
public static class ScriptCallbacks
{
    /// <summary>
    /// Gives <paramref name="handle"/> to <paramref name="target"/> through <paramref name="keep"/>; when there is no
    /// target (the addressed node or component is missing) nobody will keep the handle, so it is released at once
    /// rather than holding its script value until the environment closes.
    /// </summary>
    public static void HandTo<TTarget, THandle>(TTarget? target, THandle? handle, Action<TTarget, THandle?> keep)
        where TTarget : class
        where THandle : ScriptReference
    {
        if (target is not null) keep(target, handle);
        else handle?.Dispose();
    }

    /// <summary>As <see cref="HandTo{TTarget, THandle}"/>, with a value the keeper needs besides (so its lambda captures nothing).</summary>
    public static void HandTo<TTarget, THandle, TState>(TTarget? target, THandle? handle, TState state, Action<TTarget, THandle?, TState> keep)
        where TTarget : class
        where THandle : ScriptReference
    {
        if (target is not null) keep(target, handle, state);
        else handle?.Dispose();
    }

    public static Action? Once(ScriptFunction? function)
    {
        if (function is null) return null;
        return () =>
        {
            function.Call();
            function.Dispose();
        };
    }

    public static Action<T>? Once<T>(ScriptFunction? function)
    {
        if (function is null) return null;
        return value =>
        {
            function.Call(value);
            function.Dispose();
        };
    }

    /// <summary>Calls, then disposes the function and every one of <paramref name="alsoRelease"/> (the companions of a finished request).</summary>
    public static Action<T1, T2>? Once<T1, T2>(ScriptFunction? function, params ScriptFunction?[] alsoRelease)
    {
        if (function is null && alsoRelease.All(f => f is null)) return null;
        return (a1, a2) =>
        {
            function?.Call(a1, a2);
            function?.Dispose();
            foreach (var other in alsoRelease) other?.Dispose();
        };
    }

    public static Action<T1, T2, T3>? Once<T1, T2, T3>(ScriptFunction? function)
    {
        if (function is null) return null;
        return (a1, a2, a3) =>
        {
            function.Call(a1, a2, a3);
            function.Dispose();
        };
    }

    public static Action<T>? Calling<T>(ScriptFunction? function) => function is null ? null : value => function.Call(value);

    public static Action<T1, T2>? Calling<T1, T2>(ScriptFunction? function) => function is null ? null : (a1, a2) => function.Call(a1, a2);
}
