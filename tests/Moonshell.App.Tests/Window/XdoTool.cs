using System.Diagnostics;
using System.Globalization;

namespace Moonshell.App.Tests.Window;

/// <summary>
/// Real mouse and keyboard input into a window on the test display, through xdotool: plain clicks and
/// key taps, as quick as a person's, so a press and its release often fall inside one frame.
/// </summary>
public sealed class XdoTool(VirtualDisplay display)
{
    /// <summary>Waits for a window whose title holds <paramref name="title"/> and returns its id.</summary>
    public string WaitForWindow(string title)
    {
        var id = Run(TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (string.IsNullOrWhiteSpace(id)) throw new InvalidOperationException($"No window titled '{title}' appeared.");
        // Give the program a few frames to build its first screen.
        Thread.Sleep(800);
        Run(TimeSpan.FromSeconds(10), "windowfocus", id.Trim());
        return id.Trim();
    }

    /// <summary>A left click at (x, y) pixels from the window's top-left corner.</summary>
    public void Click(string window, float x, float y)
    {
        Run(TimeSpan.FromSeconds(10), "mousemove", "--window", window,
            ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>
    /// A left-button drag from (x, y) to (toX, toY) in <paramref name="steps"/> moves a frame or two apart;
    /// the pointer rests at the end before the release, so the content is let go without speed.
    /// </summary>
    public void Drag(string window, float x, float y, float toX, float toY, int steps)
    {
        MoveTo(window, x, y);
        Run(TimeSpan.FromSeconds(10), "mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(window, x + (toX - x) * i / steps, y + (toY - y) * i / steps);
            Thread.Sleep(30);
        }
        Thread.Sleep(500);
        Run(TimeSpan.FromSeconds(10), "mouseup", "1");
    }

    private void MoveTo(string window, float x, float y) =>
        Run(TimeSpan.FromSeconds(10), "mousemove", "--window", window,
            ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));

    /// <summary>Turns the mouse wheel <paramref name="notches"/> notches down (up when negative) with the pointer at (x, y).</summary>
    public void Wheel(string window, float x, float y, int notches)
    {
        MoveTo(window, x, y);
        Run(TimeSpan.FromSeconds(10), "click", "--repeat", Math.Abs(notches).ToString(CultureInfo.InvariantCulture), "--delay", "80", notches > 0 ? "5" : "4");
    }

    public void Type(string text)
    {
        Run(TimeSpan.FromSeconds(30), "type", "--delay", "60", text);
    }

    /// <summary>Presses and releases a key by its X name ("Return", "BackSpace").</summary>
    public void Key(string name)
    {
        Run(TimeSpan.FromSeconds(10), "key", name);
    }

    private string Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(VirtualDisplay.FindOnPath("xdotool") ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }
}
