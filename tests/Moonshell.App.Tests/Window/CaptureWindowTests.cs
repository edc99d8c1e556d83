/*
 * Runs the window host inside the test process for eight frames and checks pixels read back from
 * what was drawn, first through the game's capture calls, then through a screenshot file. In the
 * first test a behaviour requests both captures from a coroutine, and the callbacks leave the
 * textures in fields that the test reads after Run has returned. In the second, a system added to
 * the engine loop counts frames and asks the host for the picture. Both scenes are built in the
 * callback given to Run, after EngineLoop.Reset and GameNode.Launch.
 */
using System.Collections;
using Moonshell.Backend.Raylib;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.App.Tests.Window;

/// <summary>Screen and camera captures read back what the GPU drew, in a real window inside this process.</summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureWindowTests(VirtualDisplay display)
{
    private sealed class CaptureDriver : Behaviour
    {
        public Camera? Captured;
        public Texture2D? Screen;
        public Texture2D? Camera;

        protected override void Start() => StartRoutine(Capture());

        private IEnumerator Capture()
        {
            // Two yields let frames pass before the requests, while leaving some of the eight for
            // the callbacks to arrive in; a callback that never came would leave its field null.
            yield return null;
            yield return null;
            var res = GameCenter.mIns.m_ResMgr;
            res.DoCaptureScreen(t => Screen = t);
            // Captured is first read here, after the yields, so the test can assign it once
            // AddComponent has returned.
            res.DoCaptureCamera(t => Camera = t, [GameNode.CheckId(Captured!.Node)]);
        }
    }

    private static Camera NewCamera(string name, float depth, Color colour)
    {
        var camera = new Node(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.BackgroundColor = colour;
        return camera;
    }

    [WindowFact(inProcess: true)]
    public void Captures_hold_the_pixels_the_window_and_the_camera_drew()
    {
        display.Require();
        display.UseInThisProcess();
        CaptureDriver? driver = null;
        {
            var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 200, Resizable = false, MaxFrames = 8 });
            var code = host.Run(() =>
            {
                EngineLoop.Reset();
                GameNode.Launch();
                // The red camera draws first and the blue one over it, so the screen is blue.
                var red = NewCamera("red", 0, new Color(1, 0, 0, 1));
                NewCamera("blue", 5, new Color(0, 0, 1, 1));
                driver = new Node("driver").AddComponent<CaptureDriver>();
                driver.Captured = red;
            });
            Assert.Equal(0, code);
        }

        var screen = driver!.Screen!;
        Assert.Equal((320, 200), (screen.Width, screen.Height));
        var onScreen = screen.GetPixel32(160, 100);
        Assert.True(onScreen.B > 200 && onScreen.R < 50, $"screen capture shows {onScreen}");

        var camera = driver.Camera!;
        Assert.Equal((320, 200), (camera.Width, camera.Height));
        // Rendered on its own, the red camera shows red.
        var captured = camera.GetPixel32(10, 190);
        Assert.True(captured.R > 200 && captured.B < 50, $"camera capture shows {captured}");
    }

    [WindowFact(inProcess: true)]
    public void A_screenshot_asked_for_during_a_run_is_saved_once_that_frame_is_drawn_and_the_run_goes_on()
    {
        display.Require();
        display.UseInThisProcess();
        using var folder = new TempFolder("moonshell-shot-");
        var path = Path.Combine(folder.Path, "shots", "blue.png");
        var frames = 0;
        var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 200, Resizable = false, MaxFrames = 8 });
        IDisposable? tick = null;
        var code = host.Run(() =>
        {
            EngineLoop.Reset();
            GameNode.Launch();
            NewCamera("blue", 0, new Color(0, 0, 1, 1));
            tick = EngineLoop.AddSystem(FrameStage.Input, 0, () =>
            {
                // The increment comes before the comparison, so the request is made once, on the
                // third call, and the count reaching 8 shows that the run carried on afterwards.
                if (++frames == 3) host.RequestScreenshot(path);
            });
        });
        tick?.Dispose();

        Assert.Equal(0, code);
        Assert.Equal(8, frames);
        // The test does not create the shots folder itself, so this read throws unless saving the
        // picture made it.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((320, 200), (image.Width, image.Height));
        // Four bytes per pixel, row by row: (100 * 320 + 160) * 4 = 128640 is the red byte of the
        // centre pixel, with green and blue in the next two.
        var at = (100 * 320 + 160) * 4;
        Assert.True(image.Data[at + 2] > 200 && image.Data[at] < 50, $"the shot shows ({image.Data[at]}, {image.Data[at + 1]}, {image.Data[at + 2]})");
    }
}
