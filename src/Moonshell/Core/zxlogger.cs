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
    public static bool enablecsmsg = true;
    public static bool enablecswarning = true;
    public static bool enablecserror = true;

    static zxlogger() => EngineLoop.WorldReset += ResetSwitches;

    public static void log(object? message)
    {
        if (enablecsmsg) Log.Info(TextOf(message));
    }

    public static void logwarning(object? message)
    {
        if (enablecswarning) Log.Warning(TextOf(message));
    }

    public static void logerror(object? message)
    {
        if (enablecserror) Log.Error(TextOf(message));
    }

    /// <summary>Writes <paramref name="format"/> with "{0}", "{1}", … replaced by the texts of the arguments.</summary>
    public static void logformat(string format, params object?[] args)
    {
        if (enablecsmsg) Log.Info(Format(format, args));
    }

    public static void logwarningformat(string format, params object?[] args)
    {
        if (enablecswarning) Log.Warning(Format(format, args));
    }

    public static void logerrorformat(string format, params object?[] args)
    {
        if (enablecserror) Log.Error(Format(format, args));
    }

    public static void lualoginfo(object? message) => Log.Info(TextOf(message));

    public static void lualogwarning(object? message) => Log.Warning(TextOf(message));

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
