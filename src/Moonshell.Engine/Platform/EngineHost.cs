using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Platform;

/// <summary>
/// What a host (the headless one, a window) gives the engine before its first frame and takes back after its
/// last: where frames are drawn, the real clock, and how the screen is resized. The engine's own render
/// systems are installed on the way, so a host needs nothing of the engine beyond this and the frame loop.
/// </summary>
public static class EngineHost
{
    /// <param name="renderer">Executes each frame's draw lists.</param>
    /// <param name="realClock">Real seconds since the host started.</param>
    /// <param name="resize">
    /// Resizes the real window (width, height, full screen) when the game asks for a resolution; null resizes the
    /// screen at once, as a host without a window does.
    /// </param>
    public static void Attach(IRenderer renderer, Func<double> realClock, Action<int, int, bool>? resize = null)
    {
        EngineLoop.Renderer = renderer;
        Time.RealClock = realClock;
        Screen.ResizeRequest = resize;
        SceneRenderSystem.EnsureInstalled();
    }

    /// <summary>Draws no more frames and resizes no window; the clock stays, for whatever runs after the last frame.</summary>
    public static void Detach()
    {
        EngineLoop.Renderer = null;
        Screen.ResizeRequest = null;
    }
}
