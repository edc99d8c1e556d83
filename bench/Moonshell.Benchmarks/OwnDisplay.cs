using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Moonshell.Benchmarks;

/// <summary>
/// An Xvfb of the run's own, for window measurements on a machine without a display, stopped when disposed.
/// Only disposing of the process object would leave the server running (with -noreset it never stops by itself),
/// holding the output the run was started with, so whoever waits for that output would wait for ever.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    private OwnDisplay(Process server) => _server = server;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>A new Xvfb when DISPLAY is unset, on a display number it finds free itself; nothing otherwise.</summary>
    public static OwnDisplay? WhenNoneIsSet()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        if (server.StandardOutput.ReadLine() is not { Length: > 0 } number)
        {
            server.WaitForExit();
            throw new InvalidOperationException($"Xvfb did not start (exit code {server.ExitCode}).");
        }
        // Both: the window opens through the native environment, the processes this one starts take the managed one.
        SetNativeEnvironment("DISPLAY", ":" + number.Trim(), 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number.Trim());
        return new OwnDisplay(server);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
