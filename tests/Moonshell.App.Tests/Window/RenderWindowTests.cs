using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

/// <summary>The render showcase in the real window: projected shadows, instanced characters and post effects on and off.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderWindowTests(VirtualDisplay display)
{
    private static double Brightness(AppWindow.Shot shot, int x, int y, int width, int height)
    {
        double sum = 0;
        for (var j = y; j < y + height; j++)
            for (var i = x; i < x + width; i++)
            {
                var p = shot.At(i, j);
                sum += (p.R + p.G + p.B) / 3.0;
            }
        return sum / (width * height);
    }

    /// <summary>The two bottom corners of the picture, where only the ground shows.</summary>
    private static double Corners(AppWindow.Shot shot) => (Brightness(shot, 0, 680, 40, 40) + Brightness(shot, 1240, 680, 40, 40)) / 2;

    /// <summary>The ground just above the glowing panel's top edge.</summary>
    private static double BesideThePanel(AppWindow.Shot shot) => Brightness(shot, 1000, 322, 50, 12);

    [WindowFact]
    public void Projectors_darken_the_ground_under_what_casts_and_the_crowd_is_drawn()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 30, "--scene", RenderScene.PlainName);

        // Under the first crate's blob and under the middle of the turning cross, against bare ground nearer the camera.
        var ground = Brightness(shot, 235, 525, 20, 14);
        Assert.True(Brightness(shot, 235, 448, 20, 14) < ground - 40, $"blob {Brightness(shot, 235, 448, 20, 14):F1} against ground {ground:F1}");
        var cross = Brightness(shot, 630, 448, 14, 14);
        Assert.True(cross < ground - 40, $"cross shadow {cross:F1} against ground {ground:F1}");

        // The characters' blue shirts, row behind row.
        var shirts = shot.CountPixels((300, 200, 680, 160), p => p.B > 150 && p.B > p.R + 60);
        Assert.True(shirts > 3000, $"{shirts} shirt pixels");
    }

    [WindowFact]
    public void Post_processing_darkens_the_corners_and_spreads_the_panels_glow()
    {
        display.Require();
        var plain = AppWindow.Screenshot(display, 30, "--scene", RenderScene.PlainName);
        var post = AppWindow.Screenshot(display, 30, "--scene", RenderScene.Name);

        Assert.True(Corners(post) < Corners(plain) * 0.75, $"corners {Corners(post):F1} with the vignette against {Corners(plain):F1}");
        Assert.True(BesideThePanel(post) > BesideThePanel(plain) + 25, $"beside the panel {BesideThePanel(post):F1} with bloom against {BesideThePanel(plain):F1}");
        // The middle of the ground stays about as it was: the vignette leaves it, the grading only nudges it.
        var (middlePost, middlePlain) = (Brightness(post, 620, 560, 40, 20), Brightness(plain, 620, 560, 40, 20));
        Assert.True(Math.Abs(middlePost - middlePlain) < 20, $"middle {middlePost:F1} against {middlePlain:F1}");
    }

    [WindowFact(input: true)]
    public void The_P_key_switches_post_processing_off()
    {
        display.Require();
        var xdo = new XdoTool(display);
        var shot = AppWindow.ScreenshotWhile(display, 300, _ => xdo.Key("p"), "--scene", RenderScene.Name);
        var plain = AppWindow.Screenshot(display, 30, "--scene", RenderScene.PlainName);

        Assert.True(Math.Abs(Corners(shot) - Corners(plain)) < 6, $"corners {Corners(shot):F1} after P against {Corners(plain):F1} plain");
    }
}
