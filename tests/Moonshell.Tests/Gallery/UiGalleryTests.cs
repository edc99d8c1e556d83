/*
 * Loads the UI gallery in a headless host, checks that it draws, and clicks its button through
 * simulated mouse input.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Gallery;

namespace Moonshell.Tests.Gallery;

public class UiGalleryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheGalleryBuildsDrawsAndAnswersClicks()
    {
        UiGalleryScene.Register();
        SceneManager.LoadSceneNow(UiGalleryScene.Name);
        _host.StepFrames(2);
        Assert.True(_host.Renderer.LastDrawCalls > 5, $"{_host.Renderer.LastDrawCalls} draws");

        var button = Node.Find("Button")!.GetComponent<GalleryButton>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetComponent<Image>()!.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre. It serves
        // directly as the mouse position, which relies on world and screen coordinates matching
        // here.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _host.Input.MousePosition = centre;
        // Press and release each get their own step, because input is read once per frame and a
        // click needs to see both states.
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        _host.Input.SetMouseButton(0, false);
        _host.Step();
        Assert.Equal(1, button.Clicks);
        Assert.Equal("Clicked 1 times", button.Label!.text);
    }
}
