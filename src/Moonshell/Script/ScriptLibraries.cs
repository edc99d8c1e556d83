namespace Moonshell.Script;

/// <summary>Which standard libraries an environment opens to its scripts.</summary>
public enum ScriptLibraries
{
    /// <summary>
    /// What a game needs and nothing that reaches outside it: <c>string</c>, <c>table</c>, <c>math</c>,
    /// <c>utf8</c>, <c>coroutine</c>, the clock and date of <c>os</c>, <c>debug.traceback</c>; text chunks
    /// only; <c>require</c> through the host's packages only. Game scripts are downloaded content.
    /// </summary>
    Game,

    /// <summary>
    /// The game's libraries plus <c>io</c> and the whole of <c>os</c> but process spawning, for tools the
    /// user runs on their own files (<c>moonshell lua</c>).
    /// </summary>
    Developer,
}
