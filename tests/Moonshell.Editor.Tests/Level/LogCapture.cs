/*
 * Listens to the static Log.Logged event from construction until Dispose, which must be called or
 * the handler stays attached and keeps collecting.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Tests.Level;

/// <summary>Collects the errors logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.Logged += OnLogged;

    public List<string> Errors { get; } = new();

    public void Dispose() => Log.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            Errors.Add(message);
    }
}
