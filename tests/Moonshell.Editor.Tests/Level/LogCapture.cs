using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

/// <summary>Collects the errors the level files log while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => LevelLog.Errors.Clear();

    public List<string> Errors => LevelLog.Errors;

    public void Dispose() => LevelLog.Errors.Clear();
}
