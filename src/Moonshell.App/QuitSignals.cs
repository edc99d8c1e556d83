using System.Runtime.InteropServices;
using Moonshell.Engine.Core;

namespace Moonshell.App;

/// <summary>
/// Ctrl+C and SIGTERM ask the running game to quit, so behaviours and scripts hear the quit event and the
/// log is complete; the frame loop ends after its current frame. A frame that does not end within
/// <see cref="Grace"/> (a script stuck in a loop) no longer holds the program: it ends anyway, with its log
/// closed. A second signal ends it at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly PosixSignalRegistration[] _registrations;
    private int _received;
    private Timer? _deadline;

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
        var code = ExitCodeOf(context.Signal);
        Application.Quit(code);
        _deadline = new Timer(_ =>
        {
            Log.Error($"The game did not finish its frame within {Grace.TotalSeconds:0} s of the quit request (a script may be stuck in a loop); ending it.");
            Log.CloseFile();
            Environment.Exit(code);
        }, null, Grace, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _deadline?.Dispose();
        foreach (var r in _registrations) r.Dispose();
    }
}
