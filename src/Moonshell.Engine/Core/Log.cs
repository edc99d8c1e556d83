namespace Moonshell.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Process-wide log; safe to call from any thread.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message) => Logged?.Invoke(level, message);
}
