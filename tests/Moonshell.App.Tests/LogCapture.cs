using Moonshell.Engine.Core;

namespace Moonshell.App.Tests;

/// <summary>Every line the engine logs while it lives, as "Level: message"; safe for lines from worker threads.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();

    public LogCapture() => Log.Logged += OnLogged;

    public void Dispose() => Log.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        lock (_lines) _lines.Add($"{level}: {message}");
    }

    public bool Contains(string text)
    {
        lock (_lines) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public string Text
    {
        get { lock (_lines) return string.Join("\n", _lines); }
    }

    public override string ToString() => Text;
}
