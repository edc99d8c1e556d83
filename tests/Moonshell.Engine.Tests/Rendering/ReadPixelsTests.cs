/*
 * Checks what Texture2D.ReadPixels copies from the active render texture, that it changes nothing
 * when the screen cannot be read, and that a camera can render on request into its own target. The
 * source picture holds each pixel's x in red and y in green, so a copied colour tells where it
 * came from.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Rendering;

public sealed class ReadPixelsTests : IDisposable
{
    private readonly HeadlessHost _host = new(8, 4);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Coordinates are cast to bytes, so sides up to 256 keep them distinct.
    /// </summary>
    private static RenderTexture Numbered(int width, int height)
    {
        var target = new RenderTexture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                target.SetPixel(x, y, new Color32((byte)x, (byte)y, 7, 255));
        return target;
    }

    /// <summary>
    /// The checked pixel comes from source x = sx + checkX - dx, and likewise for y. In the third
    /// case the source is 8 wide, so columns 6 and 7 are copied and pixel 1 holds red 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 4, 0, 0, 3, 3, 3, 3)]
    [InlineData(2, 1, 2, 2, 1, 1, 1, 1, 2, 1)]
    // A rectangle reaching past the source is cut to it.
    [InlineData(6, 0, 4, 4, 0, 0, 1, 0, 7, 0)]
    // A destination reaching past the texture is cut to it.
    [InlineData(0, 0, 4, 4, 2, 2, 3, 3, 1, 1)]
    public void The_active_target_is_copied_row_by_row_and_cut_to_both_pictures(
        int sx, int sy, int w, int h, int dx, int dy, int checkX, int checkY, int expectR, int expectG)
    {
        RenderTexture.Active = Numbered(8, 4);
        var texture = new Texture2D(4, 4);

        texture.ReadPixels(new Rect(sx, sy, w, h), dx, dy);

        var p = texture.GetPixel32(checkX, checkY);
        Assert.Equal((expectR, expectG, 7), (p.R, p.G, p.B));
        // Pixels outside the destination rectangle are left alone.
        if (dx > 0 || dy > 0)
            Assert.Equal(0, texture.GetPixel32(0, 0).A);
    }

    [Fact]
    public void A_screen_the_renderer_cannot_read_leaves_the_pixels_as_they_were()
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(new Color32(1, 2, 3, 4));

        texture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);

        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel32(1, 1));
    }

    [Fact]
    public void A_camera_renders_once_on_request_into_its_target_without_clearing_the_screen()
    {
        var camera = new Node("cam").AddComponent<Camera>();
        var target = new RenderTexture(8, 4);
        camera.TargetTexture = target;
        // The counter runs on from earlier frames, so the test compares the difference.
        var frames = _host.Renderer.FramesRendered;

        camera.Render();

        Assert.Equal(1, target.RenderCount);
        Assert.Equal(frames + 1, _host.Renderer.FramesRendered);
        Assert.Equal(1, _host.Renderer.LastListCount);
    }
}
