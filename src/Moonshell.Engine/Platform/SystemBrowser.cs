using System.Diagnostics;

namespace Moonshell.Engine.Platform;

/// <summary>
/// The desktop's browser, started through the system's opener program. Only web addresses get through and the
/// address goes as a single argument, never through a shell, so a page address cannot start anything else.
/// </summary>
public sealed class SystemBrowser(string? opener = null) : IBrowser
{
    /// <summary>The program that hands an address to the user's browser on this system.</summary>
    public string Opener { get; } = opener ?? (OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open");

    public bool Open(string? url)
    {
        if (IBrowser.WebAddress(url) is not { } uri) return false;
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Moonshell.Engine.Core.Log.Warning($"No browser could be started for {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
