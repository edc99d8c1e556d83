/*
 * Checks DoCaptureScreen and DoCaptureCamera on the resource manager, which hand a Texture2D to a
 * callback. The tests replace the engine's renderer with one that paints flat colours and records
 * each list it draws, so the source and order of the pixels can be read from the result. A capture
 * is requested first and completes when the host steps a frame; without a usable camera the
 * callback gets null at once. Two tests switch back to the host's own renderer to show that a
 * capture also completes without a screen.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public sealed class CaptureTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so swapped dimensions would show in the size asserts.
    /// </summary>
    private readonly HeadlessHost _host = new(64, 32);
    private readonly PaintingRenderer _renderer = new();
    private readonly ResManager _res;

    public CaptureTests()
    {
        // Has to follow the creation of the host, which has a renderer of its own, and precede the
        // first step. The manager is fetched only after GameNode.Launch.
        EngineLoop.Renderer = _renderer;
        GameNode.Launch();
        _res = GameCenter.mIns.m_ResMgr;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands in for the GPU: a list drawn into a target paints the target with the list's clear colour, as a
    /// camera clearing to it would; the screen reads back as a colour of its own.
    /// </summary>
    private sealed class PaintingRenderer : IRenderer
    {
        public static readonly Color32 ScreenColour = new(10, 20, 30, 255);
        public List<(string Camera, RenderTexture? Target, int Frame)> Drawn { get; } = [];

        public void Render(RenderFrame frame)
        {
            foreach (var list in frame.Lists)
            {
                Drawn.Add((list.Name, list.Target, Time.FrameCount));
                // Lists that draw to the screen, or that clear to no colour, are recorded but
                // paint nothing.
                if (list.Target is { } target && list.ClearColor is { } clear)
                    target.Fill(clear.ToColor32());
            }
        }

        public bool ReadScreen(int x, int y, int width, int height, Span<byte> rgba)
        {
            // Each pixel takes four bytes in the order red, green, blue, alpha, so pixel 1 fills
            // bytes 4 to 7. The position is ignored because the whole screen has one colour.
            for (var i = 0; i < width * height; i++)
                (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (ScreenColour.R, ScreenColour.G, ScreenColour.B, ScreenColour.A);
            return true;
        }
    }

    /// <summary>
    /// The background colour serves as the camera's signature, since the renderer fills the target
    /// with it.
    /// </summary>
    private static Camera NewCamera(string name, float depth, Color32 colour)
    {
        var camera = new Node(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.BackgroundColor = colour.ToColor();
        return camera;
    }

    [Fact]
    public void The_screen_capture_copies_the_drawn_screen_at_the_end_of_the_frame()
    {
        var answers = new List<Texture2D?>();

        _res.DoCaptureScreen(answers.Add);
        Assert.Empty(answers);
        _host.Step();

        var texture = Assert.Single(answers)!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.Equal(WrapMode.Clamp, texture.WrapMode);
        // Pixel (63, 31) is the last one of a 64 by 32 texture, so a copy that stopped short would
        // fail here.
        Assert.Equal(PaintingRenderer.ScreenColour, texture.GetPixel32(63, 31));
    }

    [Fact]
    public void A_headless_screen_capture_completes_with_a_texture_of_screen_size()
    {
        EngineLoop.Renderer = _host.Renderer;
        Texture2D? texture = null;

        _res.DoCaptureScreen(t => texture = t);
        _host.Step();

        Assert.Equal((64, 32), (texture!.Width, texture.Height));
    }

    [Fact]
    public void Cameras_render_lowest_depth_first_into_one_target_and_go_back_to_the_screen()
    {
        var front = NewCamera("front", 1, new Color32(0, 255, 0, 255));
        var back = NewCamera("back", -1, new Color32(255, 0, 0, 255));
        var earlier = new RenderTexture(8, 8);
        // Gives the front camera a target from before. After the capture its target is null and
        // not this texture, so a capture does not restore an earlier target.
        front.TargetTexture = earlier;
        var answers = new List<Texture2D?>();

        // The front camera is passed first although its depth is 1 against -1, so the drawing
        // order must come from the depth and not from the list.
        _res.DoCaptureCamera(answers.Add, [GameNode.CheckId(front.Node), GameNode.CheckId(back.Node)]);
        _host.Step();

        var frame = Time.FrameCount;
        // The same cameras are also drawn by the frame itself. The target's name separates the
        // capture's own draws from those.
        var captured = _renderer.Drawn.Where(d => d.Frame == frame && d.Target is { Name: "CaptureTarget" }).Select(d => d.Camera);
        Assert.Equal(["back", "front"], captured);
        var texture = Assert.Single(answers)!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // The last camera drawn is what the capture shows.
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(5, 5));
        Assert.Null(front.TargetTexture);
        Assert.Null(back.TargetTexture);
        Assert.Null(RenderTexture.Active);
        // The capture's target is temporary and has to be destroyed once its pixels are copied, or
        // each capture would leave a texture behind.
        Assert.True(_renderer.Drawn.Single(d => d.Frame == frame && d.Camera == "back" && d.Target is not null).Target!.IsDestroyed);
    }

    [Fact]
    public void Only_cameras_on_nodes_active_themselves_and_enabled_are_captured()
    {
        var off = NewCamera("off", 0, new Color32(1, 1, 1, 255));
        off.Enabled = false;
        var hiddenParent = new Node("hidden");
        var inner = NewCamera("inner", 2, new Color32(0, 0, 255, 255));
        inner.Transform.SetParent(hiddenParent.Transform);
        hiddenParent.SetActive(false);
        var inactive = NewCamera("inactive", 3, new Color32(2, 2, 2, 255));
        inactive.Node.SetActive(false);
        var answers = new List<Texture2D?>();

        // Of these four ids only the one for inner is usable: the others name a disabled camera,
        // an inactive node and no node at all. The unusable ones are skipped and do not fail the
        // request.
        _res.DoCaptureCamera(answers.Add, [GameNode.CheckId(off.Node), GameNode.CheckId(inner.Node), GameNode.CheckId(inactive.Node), 99]);
        _host.Step();

        // A node active itself counts even under an inactive parent.
        Assert.Equal(["inner"], _renderer.Drawn.Where(d => d.Target is { Name: "CaptureTarget" }).Select(d => d.Camera));
        Assert.Single(answers);
    }

    /// <summary>
    /// Covers no list, an empty list and ids that match no node. The host is not stepped, so the
    /// answer has to arrive within the call.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 42 })]
    public void Without_a_usable_camera_the_answer_is_null_at_once(int[]? ids)
    {
        var answers = new List<Texture2D?>();

        _res.DoCaptureCamera(answers.Add, ids);

        Assert.Equal([null], answers);
    }

    [Fact]
    public void A_headless_camera_capture_completes_and_the_target_was_rendered_into()
    {
        EngineLoop.Renderer = _host.Renderer;
        var camera = NewCamera("cam", 0, new Color32(0, 0, 0, 255));
        // Taken before the request, so that the assert counts only the renders of the one step
        // that follows.
        var before = _host.Renderer.FramesRendered;
        Texture2D? texture = null;

        _res.DoCaptureCamera(t => texture = t, [GameNode.CheckId(camera.Node)]);
        _host.Step();

        Assert.NotNull(texture);
        // The frame itself, then the capture's own render.
        Assert.Equal(before + 2, _host.Renderer.FramesRendered);
    }
}
