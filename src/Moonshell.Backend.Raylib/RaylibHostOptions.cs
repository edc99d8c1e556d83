namespace Moonshell.Backend.Raylib;

/// <summary>How the desktop window opens and, for automated runs, when it stops.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Moonshell";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; }

    /// <summary>Multisample anti-aliasing samples per pixel: 0 (off) or 4.</summary>
    public int Msaa { get; init; } = 4;

    /// <summary>Saves a PNG of the screen after this many frames have rendered, then stops.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frame whose picture the screenshot keeps (1-based); also the run's length when a screenshot is asked for.</summary>
    public int ScreenshotFrame { get; init; } = 60;

    /// <summary>Stops after this many frames when set.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>
    /// Runs after the display has been looked at and before the window connects to it: tests widen that moment,
    /// in which a display server that had no client left used to reset and refuse the window.
    /// </summary>
    internal Action? BeforeWindowOpens { get; init; }
}
