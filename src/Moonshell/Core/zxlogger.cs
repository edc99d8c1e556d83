using System.Globalization;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>
/// The log for host code and scripts. The plain and format operations obey one switch per level;
/// the lua… operations always write. Messages go out exactly as given, colour markup included.
/// </summary>
[ScriptClass]
public static class zxlogger
{
    /// <summary>Whether <c>log</c> and <c>logformat</c> write (true at start).</summary>
    public static bool enablecsmsg = true;
    /// <summary>Whether <c>logwarning</c> and <c>logwarningformat</c> write (true at start).</summary>
    public static bool enablecswarning = true;
    /// <summary>Whether <c>logerror</c> and <c>logerrorformat</c> write (true at start).</summary>
    public static bool enablecserror = true;

    static zxlogger() => EngineLoop.WorldReset += ResetSwitches;

    /// <summary>Writes the message's text to the log at info level, colour markup and all.</summary>
    public static void log(object? message)
    {
        if (enablecsmsg) Log.Info(TextOf(message));
    }

    /// <summary>Writes the message's text at warning level.</summary>
    public static void logwarning(object? message)
    {
        if (enablecswarning) Log.Warning(TextOf(message));
    }

    /// <summary>Writes the message's text at error level.</summary>
    public static void logerror(object? message)
    {
        if (enablecserror) Log.Error(TextOf(message));
    }

    /// <summary>Writes <paramref name="format"/> with "{0}", "{1}", … replaced by the texts of the arguments.</summary>
    public static void logformat(string format, params object?[] args)
    {
        if (enablecsmsg) Log.Info(Format(format, args));
    }

    /// <summary>Writes format, with "{0}", "{1}", … replaced by the texts of the arguments, at warning level.</summary>
    public static void logwarningformat(string format, params object?[] args)
    {
        if (enablecswarning) Log.Warning(Format(format, args));
    }

    /// <summary>Writes format, with "{0}", "{1}", … replaced by the texts of the arguments, at error level.</summary>
    public static void logerrorformat(string format, params object?[] args)
    {
        if (enablecserror) Log.Error(Format(format, args));
    }

    /// <summary>Writes at info level whatever the switches say.</summary>
    public static void lualoginfo(object? message) => Log.Info(TextOf(message));

    /// <summary>Writes at warning level whatever the switches say.</summary>
    public static void lualogwarning(object? message) => Log.Warning(TextOf(message));

    /// <summary>Writes at error level whatever the switches say; script loading failures use it.</summary>
    public static void lualogerror(object? message) => Log.Error(TextOf(message));

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // A nil from a script still shows up as something readable.
    private static string TextOf(object? message) => message switch
    {
        null => "Null",
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private static void ResetSwitches() => enablecsmsg = enablecswarning = enablecserror = true;
}
