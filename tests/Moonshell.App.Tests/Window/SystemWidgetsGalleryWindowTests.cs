using System.Diagnostics;
using System.Globalization;
using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SystemWidgetsGalleryWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void The_widgets_gallery_shows_its_hole_mirrors_flip_and_radar_chart()
    {
        display.Require();
        Assert.True(AppKnowsScene(SystemWidgetsGallery.Name), $"the program does not register the scene '{SystemWidgetsGallery.Name}'");
        var shot = AppWindow.Screenshot(display, 20, "--scene", SystemWidgetsGallery.Name);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // The overlay's hole shows the middle button as it is; its neighbours lie under the dark cover.
        var open = shot.At(745, 484);
        var covered = shot.At(630, 484);
        Assert.True(open.R > 200 && open.G > 130, $"the button in the hole is {open}");
        Assert.True(covered.R < 130, $"a covered button is {covered}");

        // Four mirrored quarters meet in the middle of the quad mirror, where the rings' centre is.
        var middle = shot.At(690, 264);
        Assert.True(middle.R > 200 && middle.G > 150 && middle.B < 120, $"the mirror's centre is {middle}");

        // The arrow points right; its flipped copy points left.
        Assert.True(IsArrow(shot.At(780 + 72, 254)) && !IsArrow(shot.At(780 + 4, 240)), "the arrow's tip is not on its right");
        Assert.True(IsArrow(shot.At(880 + 8, 254)) && !IsArrow(shot.At(880 + 76, 240)), "the flipped arrow's tip is not on its left");

        // The radar chart fills around its centre in blue.
        var radar = shot.At(150, 484);
        Assert.True(radar.B > radar.R + 60, $"the radar chart's centre is {radar}");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_widgets_gallery_shows_its_line_and_readable_captions_at_each_size(int width, int height)
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 150, "--scene", SystemWidgetsGallery.Name,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        float scale = width / 1280f;
        (int X, int Y) At(float x, float y) => ((int)(x * scale), (int)(y * scale));

        // The line shows from its start, along its middle row: it is drawn, or drawing again (its start
        // is back within a frame of each new draw, so the check does not hang on when the shot falls).
        var line = SystemWidgetsGallery.LineRect;
        foreach (float x in new[] { line.X + 2, line.X + 6 })
        {
            var (px, py) = At(x, line.Y + line.Height / 2);
            var p = shot.At(px, py);
            Assert.True(p.B > 200 && p.G > 170 && p.R < 150, $"the line at ({px}, {py}) is {p}");
        }

        // Its caption is there in a light colour, and the name of the black text colour shows dark on a light chip.
        var caption = SystemWidgetsGallery.LineCaptionRect;
        Assert.True(Light(shot, At(caption.X, caption.Y), At(caption.X + 120, caption.Y + caption.Height)) > 40, "the line has no light caption");
        var (cx, cy) = At(40 + 5 * 108 + 50, 95);
        var chip = shot.At(cx - (int)(40 * scale), cy);
        Assert.True(chip.R > 180 && chip.G > 180 && chip.B > 180, $"the black colour's chip is {chip}");
        Assert.True(Count(shot, At(40 + 5 * 108, 82), At(40 + 6 * 108 - 8, 108), p => p.R < 80 && p.G < 80 && p.B < 80) > 30,
            "the black colour's name does not show on its chip");
    }

    private static int Light(AppWindow.Shot shot, (int X, int Y) from, (int X, int Y) to) =>
        Count(shot, from, to, p => p.R > 150 && p.G > 150 && p.B > 170);

    private static int Count(AppWindow.Shot shot, (int X, int Y) from, (int X, int Y) to, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = from.Y; y < to.Y; y++)
            for (int x = from.X; x < to.X; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }

    private static bool IsArrow((byte R, byte G, byte B) p) => p.G > 180 && p.R < 170;

    /// <summary>Whether the program lists the scene: an unknown one ends a headless run with a message.</summary>
    private static bool AppKnowsScene(string scene)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var data = Directory.CreateTempSubdirectory("moonshell-scene-probe-");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Moonshell.App.dll"));
        foreach (var a in new[] { "--headless", "--frames", "1", "--scene", scene, "--data", data.FullName })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill(true);
                return false;
            }
            return !(output.Result + errors.Result).Contains("No scene named", StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
