using System.Diagnostics;

namespace Moonshell.Tests.Net.Archives;

/// <summary>Runs the system's own <c>zip</c> through the shell, so archives come from the tool people use.</summary>
public static class ZipCommand
{
    public static void Run(string workingFolder, string command)
    {
        var start = new ProcessStartInfo("sh", ["-c", command])
        {
            WorkingDirectory = workingFolder,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("sh did not start.");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"\"{command}\" failed ({process.ExitCode}): {errors}");
    }
}
