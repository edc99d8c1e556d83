namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DemoWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void The_demo_scene_draws_its_cubes_in_a_real_window()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 20, "--scene", "demo");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The background is a dark blue-grey; the cubes stand out from it in colour.
        var background = shot.At(5, 5);
        Assert.True(background.R < 40 && background.B < 60, $"unexpected background {background}");
        // Below the title and its caption, which are white and light grey.
        var bright = 0;
        for (var y = 100; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot.At(x, y);
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 90) bright++;
            }
        Assert.True(bright > 5_000, $"only {bright} bright pixels: the cubes did not draw");
        var title = 0;
        for (var y = 20; y < 90; y++)
            for (var x = 40; x < 400; x++)
                if (shot.At(x, y) is { R: > 180, G: > 180, B: > 180 }) title++;
        Assert.True(title > 300, $"only {title} light pixels where the title and caption are");
    }
}
