using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Moonshell.App.Tests;

/// <summary>The real program run as its own process, with its output gathered as it comes.</summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    private AppProcess(Process process) => _process = process;

    /// <param name="args">The program's arguments.</param>
    /// <param name="environment">Variables to set for the program; a null value removes one.</param>
    public static AppProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Moonshell.App.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        var app = new AppProcess(new Process { StartInfo = psi });
        app._process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (app._out) app._out.AppendLine(e.Data); };
        app._process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (app._out) app._err.AppendLine(e.Data); };
        app._process.Start();
        app._process.BeginOutputReadLine();
        app._process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Runs the program to its end.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        using var app = Start(args, environment);
        var code = app.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds));
        return (code, app.Out, app.Err);
    }

    public bool HasExited => _process.HasExited;

    public string Out { get { lock (_out) return _out.ToString(); } }

    public string Err { get { lock (_out) return _err.ToString(); } }

    /// <summary>
    /// Waits until standard output holds <paramref name="text"/> <paramref name="count"/> times; false when the
    /// program ended or the time ran out first.
    /// </summary>
    public bool WaitForOutput(string text, TimeSpan timeout, int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var exited = _process.HasExited;
            if (Count(text) >= count) return true;
            if (exited || clock.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
    }

    /// <summary>How many times standard output holds <paramref name="text"/> so far.</summary>
    public int Count(string text)
    {
        var output = Out;
        var n = 0;
        for (var i = output.IndexOf(text, StringComparison.Ordinal); i >= 0; i = output.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Signal(PosixSignal signal)
    {
        var number = signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        Assert.Equal(0, SendSignal(_process.Id, number));
    }

    /// <summary>Asks a run with a screenshot to take it at the end of the frame now running, and stop (SIGUSR1).</summary>
    public void ShootNow() => Assert.Equal(0, SendSignal(_process.Id, 10));

    /// <summary>The exit code; the program is killed and the test fails when it runs past <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(true);
            throw new TimeoutException($"The program did not end in time.\n{Out}{Err}");
        }
        // The parameterless wait also drains the output readers.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
