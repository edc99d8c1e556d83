using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ParticlesWindowTests(VirtualDisplay display)
{
    private static int Count(AppWindow.Shot shot, int left, int right, int top, int bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Each_emitter_shape_the_trail_and_the_line_show_in_their_colours()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 60, "--scene", ParticlesScene.Name);

        var orange = Count(shot, 300, 540, 200, 470, p => p.R > 150 && p.G is > 50 and < 190 && p.B < 90);
        var blue = Count(shot, 540, 740, 300, 470, p => p.B > 150 && p.R < 130);
        // Sparks fade from yellow to orange over their life; counting both keeps the count independent of
        // where in its one-second cycle the burst is when the real clock reaches the screenshot frame.
        var yellow = Count(shot, 780, 960, 250, 420, p => p.R > 180 && p.G > 90 && p.B < 160);
        var trail = Count(shot, 0, shot.Width, 470, 540, p => p.G > 120 && p.G > p.R + 20);
        var line = Count(shot, 300, 980, 180, 230, p => p.R > 150 && p.B > 150 && p.G < 140);
        Assert.True(orange > 300, $"{orange} fountain pixels");
        Assert.True(blue > 300, $"{blue} bubble pixels");
        Assert.True(yellow > 300, $"{yellow} spark pixels");
        Assert.True(trail > 300, $"{trail} trail pixels");
        Assert.True(line > 300, $"{line} line pixels");
    }
}
