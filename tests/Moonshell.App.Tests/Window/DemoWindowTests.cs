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
        var bright = shot.CountPixels(p => Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 90);
        Assert.True(bright > 5_000, $"only {bright} bright pixels: the cubes did not draw");
    }
}
