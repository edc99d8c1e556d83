namespace Moonshell.Script;

/// <summary>
/// Script functions handed over for one answer become host callbacks that call once and then let the
/// function go, so a script's callback is not held after it has run.
/// </summary>
public static class ScriptCallbacks
{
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
}
