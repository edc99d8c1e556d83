using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Runs frames without a window on a fake clock that advances by exactly the step given, so tests
/// can assert frame-exact behaviour; <see cref="RunRealTime"/> paces frames on the real clock instead,
/// for a program run without a window. Creating one empties the world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _realTime;

    public HeadlessHost(int width = 1280, int height = 720)
    {
        EngineLoop.Reset();
        Screen.Reset(width, height);
        Renderer = new HeadlessRenderer();
        Services.Clipboard = new MemoryClipboard();
        Services.Browser = new RecordingBrowser();
        Services.Audio = new SilentAudio("headless");
        Services.Network = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Services.Video = new FfmpegVideo();
        Services.FileChooser = new HeadlessFileChooser();
        EngineHost.Attach(Renderer, () => _realTime);
    }

    public HeadlessRenderer Renderer { get; }

    /// <summary>Raw input for the next frame.</summary>
    public InputFeed Input { get; } = new();

    /// <summary>Runs one frame lasting <paramref name="seconds"/> of real time.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        _realTime += seconds;
        EngineLoop.RunFrame(seconds, Input);
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames at the target frame rate of the real clock, each lasting
    /// the time that really passed, until the game asks to quit. Returns the frames run.
    /// </summary>
    public int RunRealTime(int frames)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        var next = 0.0;
        var run = 0;
        for (; run < frames && !Application.QuitRequested; run++)
        {
            // The first frame lasts one nominal frame, as in the window.
            var now = clock.Elapsed.TotalSeconds;
            Step(run == 0 ? 1.0 / 60 : now - last);
            last = now;
            next += 1.0 / (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60);
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = clock.Elapsed.TotalSeconds;
        }
        return run;
    }

    public void StepFrames(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(seconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    public void Dispose()
    {
        EngineHost.Detach();
        EngineLoop.Reset();
    }
}
