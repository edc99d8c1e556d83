using System.Numerics;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class ScrollbarTests : ControlsFixture
{
    [Fact]
    public void TheHandleCoversItsSizeAndDraggingItMovesTheValue()
    {
        var track = UiScene.Add<Image>(CanvasRect, "Bar", Vector2.Zero, new Vector2(20, 200));
        var area = Stretched(track.Transform, "Sliding Area");
        var handle = Stretched(area, "Handle");
        handle.Node.AddComponent<Image>();
        var bar = track.Node.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.direction = SlideDirection.BottomToTop;
        bar.size = 0.25f;
        Host.Step();
        Assert.Equal(50, handle.rect.Height, 3);
        Assert.Equal((0f, 0.25f), (handle.anchorMin.Y, handle.anchorMax.Y));

        // The free track is 150 long: dragging the handle up 75 moves the value by a half.
        Drag(Screen(new Vector2(0, -75)), Screen(new Vector2(0, 0)), 3);
        Assert.Equal(0.5f, bar.value, 3);

        // Pressing the track above the handle pages up by one handle size.
        Press(Screen(new Vector2(0, 90)));
        Release();
        Assert.Equal(0.75f, bar.value, 3);
    }
}
