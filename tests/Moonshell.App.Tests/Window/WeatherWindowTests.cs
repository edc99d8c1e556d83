using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WeatherWindowTests(VirtualDisplay display)
{
    /// <summary>Mean brightness of the sky above the village, where the cloud layers drift.</summary>
    private static double SkyBrightness(AppWindow.Shot shot)
    {
        double sum = 0;
        var n = 0;
        for (var y = 120; y < 330; y += 2)
            for (var x = 0; x < shot.Width; x += 4)
            {
                var p = shot.At(x, y);
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// Light blue-white pixels on the green ground and the road, below the houses and beside them: raindrops,
    /// nothing else is that colour there.
    /// </summary>
    private static int RainPixels(AppWindow.Shot shot)
    {
        var n = 0;
        for (var y = 480; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if ((y >= 645 || x < 210 || x >= 1145) && shot.At(x, y).B > 120) n++;
        return n;
    }

    [WindowFact]
    public void Clear_heavy_rain_and_storm_show_differently_in_a_real_window()
    {
        display.Require();
        var clear = AppWindow.Screenshot(display, 30, "--scene", "weather-0");
        var rain = AppWindow.Screenshot(display, 30, "--scene", "weather-5");
        var storm = AppWindow.Screenshot(display, 30, "--scene", "weather-8");

        // Clouds darken the sky, the storm's most; the clear sky is the camera's light blue.
        var (skyClear, skyRain, skyStorm) = (SkyBrightness(clear), SkyBrightness(rain), SkyBrightness(storm));
        Assert.True(skyClear > 150, $"clear sky {skyClear:F1}");
        Assert.True(skyRain < skyClear - 40, $"rain sky {skyRain:F1} against clear {skyClear:F1}");
        Assert.True(skyStorm < skyRain - 15, $"storm sky {skyStorm:F1} against rain {skyRain:F1}");

        // Rain falls in front of the ground in both wet states and not at all in the clear one.
        Assert.Equal(0, RainPixels(clear));
        Assert.True(RainPixels(rain) > 300, $"{RainPixels(rain)} rain pixels in heavy rain");
        Assert.True(RainPixels(storm) > 300, $"{RainPixels(storm)} rain pixels in the storm");

        // The rain's sound plays on the machine's device, or where there is none the window says so, once.
        if (Moonshell.Backend.Raylib.SoundProbe.Problem() is { } noSound)
            Assert.Single(storm.Output.Split('\n'), l => l.Contains("Sound is silent: " + noSound, StringComparison.Ordinal));
    }

    [WindowFact(input: true)]
    public void A_number_key_switches_the_weather_live()
    {
        display.Require();
        var xdo = new XdoTool(display);
        var shot = AppWindow.ScreenshotWhile(display, 400, _ => xdo.Key("0"), "--scene", WeatherScene.Name);
        // Opened in heavy rain, it shows the clear sky after the key.
        Assert.True(SkyBrightness(shot) > 150, $"sky {SkyBrightness(shot):F1}");
        Assert.Equal(0, RainPixels(shot));
    }
}
