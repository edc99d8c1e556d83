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
        var xvfb = FindOnPath("Xvfb")!;
        // Xvfb picks a free display number and writes it to the given descriptor (1: standard output).
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _xvfb = Process.Start(psi)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            Unavailable = "Xvfb did not report a display";
            return;
        }
        Display = ":" + line.Trim();
    }

    public string? Display { get; }

    public string? Unavailable { get; }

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
