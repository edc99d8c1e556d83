using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Moonshell.App.Tests.Window;

/// <summary>
/// A display for window tests: the session's own when one is set, otherwise an Xvfb started for the
/// test run. <see cref="Unavailable"/> says why there is none.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (Missing(input: false) is { } missing)
        {
            Unavailable = missing;
            return;
        }
        // Without -noreset the server resets whenever its last client leaves, and a window opening in
        // that moment (the next test's) is refused the display.
        (_xvfb, Display) = StartServer("-noreset");
        if (Display is null) Unavailable = "Xvfb did not start a display";
    }

    private VirtualDisplay(Process? server, string? display)
    {
        (_xvfb, Display) = (server, display);
        if (Display is null) Unavailable = "Xvfb did not start a display";
    }

    /// <summary>
    /// An Xvfb of the test's own with the server <paramref name="options"/> (a server that resets, one without
    /// GLX), whatever display the session has; needs Xvfb installed.
    /// </summary>
    public static VirtualDisplay StartOwn(string options)
    {
        var (server, display) = StartServer(options);
        return new VirtualDisplay(server, display);
    }

    private static (Process? Server, string? Display) StartServer(string options)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        // Several test runs may share this machine, and Xvfb's own choice (the lowest free number) is where
        // they all look first; a number picked at random from a high range keeps each run on its own server.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(200, 1000);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            // Xvfb writes the number to the given descriptor (1: standard output) once it accepts clients.
            var psi = new ProcessStartInfo(xvfb, $":{number} -displayfd 1 -screen 0 1280x720x24 -nolisten tcp {options}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            string? line;
            try { line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult(); }
            catch (TimeoutException) { line = null; }
            if (string.IsNullOrWhiteSpace(line))
            {
                try { server.Kill(); } catch (InvalidOperationException) { }
                server.Dispose();
                continue;
            }
            return (server, ":" + line.Trim());
        }
        return (null, null);
    }

    public string? Display { get; private set; }

    public string? Unavailable { get; private set; }

    /// <summary>
    /// Fails the test when the display that should be there is not (Xvfb installed but not starting):
    /// tests that cannot have one at all are skipped before they run.
    /// </summary>
    public void Require()
    {
        if (Unavailable is not null) throw new InvalidOperationException("The test display is not available: " + Unavailable);
    }

    // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Points windows opened inside the test process at this display.</summary>
    public void UseInThisProcess()
    {
        Require();
        SetNativeEnvironment("DISPLAY", Display!, 1);
    }

    /// <summary>Why window tests cannot run here (with <paramref name="input"/>, tests that also type and click), or null.</summary>
    public static string? Missing(bool input)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("Xvfb") is null)
            return "no DISPLAY is set and Xvfb is not installed";
        if (input && FindOnPath("xdotool") is null) return "xdotool is not installed";
        return null;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
