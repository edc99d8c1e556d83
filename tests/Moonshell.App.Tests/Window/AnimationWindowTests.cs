using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class AnimationWindowTests(VirtualDisplay display)
{
    /// <summary>The figures' shirt blue, which nothing else in the scene shows.</summary>
    private static bool Shirt((byte R, byte G, byte B) p) => p.B > 60 && p.B > p.R + 30 && p.B > p.G + 15;

    [WindowFact]
    public void The_skinned_figures_are_drawn_and_move_between_two_screenshots()
    {
        display.Require();
        using var game = new SampleGame();
        var early = AppWindow.Screenshot(display, 30, "--scene", AnimationScene.Name, "--content", game.ContentFolder);
        var late = AppWindow.Screenshot(display, 120, "--scene", AnimationScene.Name, "--content", game.ContentFolder);

        // Both figures stand in the picture: the one the animator drives on the left, the stroller on the right.
        foreach (var shot in new[] { early, late })
        {
            Assert.True(shot.CountPixels((300, 210, 340, 310), Shirt) > 2000, $"{shot.CountPixels((300, 210, 340, 310), Shirt)} shirt pixels on the left");
            Assert.True(shot.CountPixels((640, 210, 640, 330), Shirt) > 600, $"{shot.CountPixels((640, 210, 640, 330), Shirt)} shirt pixels on the right");
        }
        // The stroller has walked on: its shirt sits elsewhere in the later picture.
        var moved = 0;
        for (var y = 210; y < 540; y++)
            for (var x = 640; x < 1280; x++)
                if (Shirt(early.At(x, y)) != Shirt(late.At(x, y))) moved++;
        Assert.True(moved > 800, $"{moved} pixels changed between the two pictures");
    }

    [WindowFact(input: true)]
    public void The_walk_key_fires_the_animators_trigger_and_the_state_shows()
    {
        display.Require();
        using var game = new SampleGame();
        var xdo = new XdoTool(display);
        var shot = AppWindow.ScreenshotWhile(display, 240, _ => xdo.Key("1"), "--scene", AnimationScene.Name, "--content", game.ContentFolder);
        var r = AnimationScene.SwatchRect;
        var swatch = shot.At((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
        Assert.True(swatch.G > 170 && swatch.R < 120 && swatch.B < 120, $"the state swatch is {swatch}, not the walk's green");
    }
}
