using Moonshell.Engine.Core;

namespace Moonshell.Testing;

/// <summary>Every line the engine logs while it lives, from any thread.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => Log.Logged += OnLogged;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    /// <summary>Every message, whatever its level.</summary>
    public IReadOnlyList<string> Messages
    {
        get { lock (_lines) return [.. _lines.Select(l => l.Message)]; }
    }

    public IReadOnlyList<string> Of(LogLevel level)
    {
        lock (_lines) return [.. _lines.Where(l => l.Level == level).Select(l => l.Message)];
    }

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Of(LogLevel.Info);

    /// <summary>Whether any line holds <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_lines) return _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The lines as "Level: message", one a line, for failure messages.</summary>
    public string Text
    {
        get { lock (_lines) return string.Join("\n", _lines.Select(l => $"{l.Level}: {l.Message}")); }
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public override string ToString() => Text;

    public void Dispose() => Log.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}
