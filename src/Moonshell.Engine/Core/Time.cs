namespace Moonshell.Engine.Core;

/// <summary>The frame clock. Game time is scaled; real time is not. Driven by the host once per frame.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame, after the maximum frame time cap.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start, in double precision for exact delays.</summary>
    public static double GameTimeExact { get; private set; }

    public static float GameTime => (float)GameTimeExact;

    public static double UnscaledTimeExact { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since the engine started, read from the host's clock.</summary>
    public static float RealTimeSinceStartup => (float)(RealClock?.Invoke() ?? UnscaledTimeExact);

    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 lets it run as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// While set, the window runs frames back to back whatever <see cref="TargetFrameRate"/> asks: for stretches whose
    /// frames only wait for work asked for in the frame before (a boot's file reads), where the pace is time lost.
    /// A headless run keeps its pace: its frames last microseconds, so they would all be spent on one file read.
    /// </summary>
    public static bool Unpaced { get; set; }

    /// <summary>The longest frame the scaled clock will count, so a stall does not jump game time.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static Func<double>? RealClock { get; set; }

    internal static void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = (float)realSeconds;
        UnscaledTimeExact += realSeconds;
        var capped = Math.Min(realSeconds, MaximumDeltaTime);
        var scaled = capped * _timeScale;
        DeltaTime = (float)scaled;
        GameTimeExact += scaled;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeExact = UnscaledTimeExact = 0;
        FrameCount = 0;
        _timeScale = 1f;
        TargetFrameRate = 60;
        Unpaced = false;
        MaximumDeltaTime = 1f / 3f;
        RealClock = null;
    }
}
