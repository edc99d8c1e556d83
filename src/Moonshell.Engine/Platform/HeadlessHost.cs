using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Runs frames without a window on a fake clock that advances by exactly the step given, so tests
/// can assert frame-exact behaviour. Creating one empties the world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _realTime;

    public HeadlessHost(int width = 1280, int height = 720)
    {
        EngineLoop.Reset();
        Screen.Reset(width, height);
        Renderer = new HeadlessRenderer();
        EngineLoop.Renderer = Renderer;
        Services.Clipboard = new MemoryClipboard();
        Services.Network = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Time.RealClock = () => _realTime;
        SceneRenderSystem.EnsureInstalled();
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
        EngineLoop.Renderer = null;
        EngineLoop.Reset();
    }
}
