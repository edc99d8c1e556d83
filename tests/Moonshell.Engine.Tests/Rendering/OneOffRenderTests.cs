/*
 * Checks that Camera.Render, called by hand, draws the camera and the canvas that names it as
 * world camera, and leaves an overlay canvas out. An ordinary frame comes first, to show that the
 * overlay is drawn there.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tests.Ui;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Rendering;

public sealed class OneOffRenderTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_camera_rendered_on_request_draws_the_canvases_it_renders_and_no_others()
    {
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        var throughCamera = UiScene.Canvas("ThroughCamera");
        throughCamera.renderMode = RenderMode.ScreenSpaceCamera;
        throughCamera.worldCamera = camera;
        UiScene.Add<Image>(throughCamera.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        var overlay = UiScene.Canvas("Overlay");
        UiScene.Add<Image>(overlay.Transform, "Badge", Vector2.Zero, new Vector2(10, 10));
        _host.Step();
        // One list each for the camera, the canvas drawn through it and the overlay.
        Assert.Equal(3, _host.Renderer.LastListCount);
        var target = new RenderTexture(320, 200);
        // Set after the ordinary frame, so the target's count covers the requested render alone.
        camera.TargetTexture = target;

        camera.Render();

        // The camera's own list, then the canvas it draws; both into its target.
        Assert.Equal(2, _host.Renderer.LastListCount);
        Assert.Equal(2, target.RenderCount);
        Assert.True(_host.Renderer.LastTriangles > 0);
    }
}
