using System.Runtime.InteropServices;
using Moonshell.Engine.Core;

namespace Moonshell.App;

/// <summary>
/// Ctrl+C and SIGTERM ask the running game to quit, so behaviours and scripts hear the quit event and the
/// log is complete; the frame loop ends after its current frame. A second signal ends the process at once,
/// for a game that no longer runs its frames.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The exit code of a run ended by a signal: 128 plus the signal's number, as shells report it.</summary>
    public static int ExitCodeOf(PosixSignal signal) => 128 + (signal == PosixSignal.SIGINT ? 2 : 15);

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Application.Quit(ExitCodeOf(context.Signal));
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
