/*
 * Runs the window host in the test process to check two services against the real desktop. The
 * resize test attaches a behaviour that requests a new size part-way through and records the
 * screen size on each update, so the test can compare the start and the end after the run. The
 * clipboard test does its work in the setup callback and needs no node.
 */
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.App.Tests.Window;

/// <summary>The window's own services, the ones headless runs replace: the clipboard and the screen's size.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopServicesWindowTests(VirtualDisplay display)
{
    private sealed class ResizeAtFrame : Behaviour
    {
        public readonly List<(int, int)> Sizes = new();

        protected override void Update()
        {
            // The equality makes this a single request; the later entries in Sizes then show
            // whether the screen followed it.
            if (Time.FrameCount == 3) Screen.SetResolution(400, 260, false);
            Sizes.Add((Screen.Width, Screen.Height));
        }
    }

    [WindowFact(inProcess: true)]
    public void A_resolution_asked_for_resizes_the_real_window_and_the_screen_follows()
    {
        display.UseInThisProcess();
        ResizeAtFrame? driver = null;
        var code = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 200, MaxFrames = 30 }).Run(() =>
        {
            EngineLoop.Reset();
            driver = new Node("driver").AddComponent<ResizeAtFrame>();
        });

        Assert.Equal(0, code);
        Assert.Equal((320, 200), driver!.Sizes[0]);
        // Only the first and last sizes are compared, so the window may take several of the 30
        // frames to change.
        Assert.Equal((400, 260), driver.Sizes[^1]);
    }

    [WindowFact(inProcess: true)]
    public void Text_put_on_the_window_clipboard_reads_back_unchanged()
    {
        display.UseInThisProcess();
        string? before = null, after = null;
        IClipboard? clipboard = null;
        var code = new RaylibHost(new RaylibHostOptions { Width = 160, Height = 120, Resizable = false, MaxFrames = 3 }).Run(() =>
        {
            EngineLoop.Reset();
            clipboard = Services.Clipboard;
            clipboard.SetText("");
            before = clipboard.GetText();
            clipboard.SetText("moonshell 剪贴板 ✓\nline two");
            after = clipboard.GetText();
        });

        Assert.Equal(0, code);
        // Rules out a pass in which the in-memory clipboard merely returned its own text.
        Assert.IsNotType<MemoryClipboard>(clipboard);
        Assert.Equal("", before);
        Assert.Equal("moonshell 剪贴板 ✓\nline two", after);
    }
}
