using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Core;

/// <summary>The screen the game draws on: size in pixels, the safe area and the sleep time-out.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>The part of the screen not covered by notches or bars, in pixels from the bottom-left corner.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 1280, 720);

    public static float Dpi { get; set; } = 96f;

    public static bool FullScreen { get; private set; }

    /// <summary>Seconds of inactivity before the device may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>Raised when the screen size changes, with the new width and height.</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>A host hook that resizes the real window; headless hosts resize at once.</summary>
    internal static Action<int, int, bool>? ResizeRequest { get; set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Resolution must be positive.");
        FullScreen = fullScreen;
        if (ResizeRequest is not null) ResizeRequest(width, height, fullScreen);
        else SetSize(width, height);
    }

    /// <summary>Called by hosts when the drawable size is known or changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        var fullSafe = SafeArea == new Rect(0, 0, Width, Height);
        Width = width;
        Height = height;
        if (fullSafe) SafeArea = new Rect(0, 0, width, height);
        ResolutionChanged?.Invoke(width, height);
    }

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        FullScreen = false;
        SleepTimeout = SystemSetting;
        ResizeRequest = null;
        ResolutionChanged = null;
    }
}
