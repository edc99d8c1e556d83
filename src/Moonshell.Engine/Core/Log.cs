using System.Globalization;
using System.Text;

namespace Moonshell.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: console and an optional log file. Safe to call from any thread; listeners run on
/// the calling thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    // The file keeps each line exactly as logged, markup included; only the console renders it.

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Whether messages also go to the console (standard error for warnings and errors).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// Whether the console gets the messages' colour markup as terminal colours (true) or without it
    /// (false); null decides per stream: colours when it is a terminal and NO_COLOR is not set.
    /// </summary>
    public static bool? ConsoleColours { get; set; }

    /// <summary>Lowest level written to the console and the file; listeners hear every level.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        Action<LogLevel, string>? listeners;
        lock (Gate)
        {
            if (level >= MinimumLevel)
            {
                var line = Format(level, message);
                if (ToConsole)
                {
                    var toError = level != LogLevel.Info;
                    var console = toError ? Console.Error : Console.Out;
                    console.WriteLine(ColoursOn(toError) ? LogMarkup.ToAnsi(line) : LogMarkup.Strip(line));
                }
                _file?.WriteLine(line);
            }
            listeners = Logged;
        }
        listeners?.Invoke(level, message);
    }

    private static bool ColoursOn(bool toError) =>
        ConsoleColours ?? (!(toError ? Console.IsErrorRedirected : Console.IsOutputRedirected)
            && !NoColour);

    // The convention shared by terminal programs: any value of NO_COLOR turns colours off.
    private static readonly bool NoColour = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));

    private static string Format(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}");
    }

    /// <summary>Appends every later message to <paramref name="path"/>, creating its folder.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }
}
