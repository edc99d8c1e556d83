using System.Diagnostics;
using Moonshell.Ui.Gallery;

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
