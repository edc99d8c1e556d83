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
/// the calling thread. The file rotates: past <see cref="MaxFileBytes"/> it becomes "NAME.1.EXT", the
/// older ones move up one number, and only <see cref="KeptFiles"/> of them stay.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static long _rotateAt;

    /// <summary>Size past which the log file starts afresh (a handler failing every frame writes tens of megabytes an hour).</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>How many earlier log files are kept beside the current one.</summary>
    public static int KeptFiles { get; set; } = 3;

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

    /// <summary>Sets <see cref="ToConsole"/> and <see cref="ConsoleColours"/> until the result is disposed.</summary>
    public static IDisposable OverrideConsole(bool toConsole, bool? colours) =>
        SettingOverride.Apply((toConsole, colours), () => (ToConsole, ConsoleColours), value => (ToConsole, ConsoleColours) = value);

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
                if (_file is not null)
                {
                    // Rotating before the write keeps the current file from ever being empty.
                    if (_file.BaseStream.Position >= _rotateAt) Rotate();
                    _file?.WriteLine(line);
                }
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
            FilePath = path;
            _file = Open(path);
        }
    }

    private static StreamWriter Open(string path)
    {
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        _rotateAt = MaxFileBytes;
        return writer;
    }

    /// <summary>The file numbered <paramref name="n"/> of the rotation ("moonshell.2.log"); 0 is the current one.</summary>
    public static string RotatedPath(string path, int n) => n == 0 ? path
        : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            $"{System.IO.Path.GetFileNameWithoutExtension(path)}.{n.ToString(CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(path)}");

    private static void Rotate()
    {
        var path = FilePath!;
        _file!.Dispose();
        _file = null;
        var moved = true;
        try
        {
            File.Delete(RotatedPath(path, KeptFiles));
            for (var n = KeptFiles - 1; n >= 0; n--)
            {
                var from = RotatedPath(path, n);
                if (File.Exists(from)) File.Move(from, RotatedPath(path, n + 1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false;
        }
        try
        {
            _file = Open(path);
            // Another program holds the files: keep writing where we are and try again one cap later.
            if (!moved) _rotateAt = _file.BaseStream.Position + MaxFileBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file cannot be written any more; the console and the listeners still get every line.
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
