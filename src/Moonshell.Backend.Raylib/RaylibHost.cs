using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Runs the engine's frames in a desktop window: raylib's input becomes the engine's, the frame's
/// draw lists are drawn with rlgl, and the window's focus, minimise and close become application events.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Shows and hides the debug overlay.</summary>
    public const KeyCode DebugOverlayKey = KeyCode.F3;

    private readonly RaylibHostOptions _options;
    private readonly InputFeed _feed = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _eventsHooked;

    private string? _requestedShot;
    private volatile bool _shootNow;

    public RaylibHost(RaylibHostOptions options) => _options = options;

    /// <summary>Saves a PNG of the screen once the current frame has been drawn; the run goes on (measurements, tools).</summary>
    public void RequestScreenshot(string path) => _requestedShot = path;

    /// <summary>
    /// Takes the screenshot of <see cref="RaylibHostOptions.ScreenshotPath"/> at the end of the frame now running
    /// and stops, as at <see cref="RaylibHostOptions.ScreenshotFrame"/>; safe from any thread. A run that is timed
    /// from outside (a test's input, a moment of an animation) picks its moment in seconds, not frames, so a slow
    /// machine's frame rate does not move it.
    /// </summary>
    public void ShootNow() => _shootNow = true;

    /// <summary>Opens the window, calls <paramref name="start"/> once, then runs frames until the window closes or the game quits.</summary>
    /// <exception cref="WindowUnavailableException">No display to open the window on.</exception>
    public int Run(Action start)
    {
        // Held until the window is closed, so the display server has a client from the probe on.
        using var display = DisplayProbe.Connect(out var problem);
        if (problem is not null) throw new WindowUnavailableException(problem);
        var flags = _options.Msaa == 4 ? ConfigFlags.Msaa4xHint : 0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // What needs no window is made ready on another core while the window opens: the sound device (raylib's
        // sound stands apart from its window) and the places of the window library's input callbacks.
        // A thread of its own: the thread pool would first have to start.
        var preparing = Task.Factory.StartNew(static () => (Audio: RaylibAudio.Open(), Callbacks: WindowEvents.Find()),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _options.BeforeWindowOpens?.Invoke();
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        var (opened, callbacks) = preparing.Result;
        using var audio = opened;
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);

        using var renderer = new RaylibRenderer();
        Services.Clipboard = new RaylibClipboard();
        Services.Browser = new SystemBrowser();
        Services.Audio = audio;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        EngineHost.Attach(renderer, RL.GetTime, static (w, h, full) =>
        {
            RL.SetWindowSize(w, h);
            if (full != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        });
        _eventsHooked = WindowEvents.Install(_feed, callbacks);
        if (!_eventsHooked) Log.Warning("The window's input events cannot be queued here; a click or key tap shorter than a frame may be missed.");

        var exitCode = 0;
        var screenshotFailed = false;
        try
        {
            start();
            var frame = 0;
            var focused = true;
            var minimised = false;
            while (!Application.QuitRequested)
            {
                // raylib reports a close of the window for one frame only; the scene may refuse it (unsaved work)
                // and the window stays open. Escape is no exit key, so only the window system closes it.
                if (RL.WindowShouldClose() && Application.RequestClose()) break;
                GatherInput();
                if (RL.IsWindowResized()) Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                var dt = frame == 0 ? 1.0 / 60 : RL.GetFrameTime();
                RL.BeginDrawing();
                EngineLoop.RunFrame(dt, _feed);
                if (Input.GetKeyDown(DebugOverlayKey)) DebugOverlay.Visible = !DebugOverlay.Visible;
                if (DebugOverlay.Visible) DebugOverlayPainter.Draw(DebugOverlay.Lines);
                frame++;
                var shoot = _options.ScreenshotPath is not null && (frame == _options.ScreenshotFrame || _shootNow);
                // A shot that could not be written fails the run, rather than passing as a run that took one.
                screenshotFailed = shoot && !SaveScreenshot(_options.ScreenshotPath!);
                if (_requestedShot is { } requested)
                {
                    _requestedShot = null;
                    SaveScreenshot(requested);
                }
                // The wait for the pace is at the end of the drawing, so the frame that changed it already keeps the new one.
                ApplyFrameRate();
                RL.EndDrawing();
                if (shoot) break;
                if (_options.MaxFrames is { } max && frame >= max) break;

                var nowFocused = RL.IsWindowFocused();
                if (nowFocused != focused) Application.NotifyFocus(focused = nowFocused);
                var nowMinimised = RL.IsWindowMinimized();
                if (nowMinimised != minimised) Application.NotifyPause(minimised = nowMinimised);
            }
            Application.NotifyQuit();
            exitCode = screenshotFailed ? 1 : Application.ExitCode;
        }
        finally
        {
            WindowEvents.Uninstall();
            EngineHost.Detach();
            Services.Audio = new SilentAudio("the window is closed");
            RL.CloseWindow();
        }
        return exitCode;
    }

    private void ApplyFrameRate()
    {
        var rate = Time.Unpaced ? 0 : Time.TargetFrameRate;
        if (_options.VSync || rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        RL.SetTargetFPS(Math.Max(0, rate));
    }

    private void GatherInput()
    {
        var height = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        // The engine's screen origin is the bottom-left corner.
        var mouse = new Vector2(m.X, height - m.Y);
        _feed.MousePosition = mouse;
        var wheel = RL.GetMouseWheelMoveV();
        _feed.Scroll = new Vector2(wheel.X, wheel.Y);
        // With the window's events hooked, presses and releases are already queued, in order.
        if (!_eventsHooked) PollButtonsAndKeys();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            _feed.Type(char.ConvertFromUtf32(c));

        // Holding Control while dragging adds a second finger mirrored through the window's centre, for pinch gestures.
        if (RL.IsKeyDown(KeyboardKey.LeftControl) && _feed.IsMouseButtonHeld(0))
            _feed.SecondFinger = new Vector2(RL.GetScreenWidth(), height) - mouse;
        else
            _feed.SecondFinger = null;
    }

    /// <summary>The state at the end of the poll, for where the window's events cannot be reached.</summary>
    private void PollButtonsAndKeys()
    {
        _feed.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        _feed.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        _feed.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (rl, code) in KeyMap.Keys)
        {
            if (RL.IsKeyPressed(rl)) _feed.KeyDown(code);
            else if (RL.IsKeyPressedRepeat(rl)) _feed.KeyRepeat(code);
            if (RL.IsKeyReleased(rl)) _feed.KeyUp(code);
        }
        // raylib queues every press, so a key that went down and up within the poll is still a tap.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (!RL.IsKeyDown((KeyboardKey)k) && KeyMap.ByRaylib.TryGetValue(k, out var tapped)) _feed.KeyTap(tapped);
    }

    /// <summary>Whether the PNG was written; a failure is logged with its reason.</summary>
    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the screenshot to {full}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved to {full}");
                return true;
            }
            Log.Error($"Could not save the screenshot to {full}.");
            return false;
        }
        finally { RL.UnloadImage(image); }
    }
}
