/*
 * Collects log messages for tests by subscribing to the static Log.Logged event when built and
 * leaving it on disposal. Without the disposal the event would keep the object alive and
 * collecting. Writers and readers share one list, guarded by a lock on that list.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Tests;

/// <summary>The log lines written while it is alive, from any thread.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogLines() => Log.Logged += OnLogged;

    public IReadOnlyList<string> Of(LogLevel level)
    {
        // The filtered result is copied while the lock is held, so the caller gets a snapshot that
        // later messages do not change.
        lock (_lines) return [.. _lines.Where(l => l.Level == level).Select(l => l.Message)];
    }

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    private void OnLogged(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.Logged -= OnLogged;
}
