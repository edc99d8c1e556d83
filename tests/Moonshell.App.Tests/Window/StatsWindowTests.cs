namespace Moonshell.App.Tests.Window;

/// <summary>--stats in the window: the corner panel over the game, and the same figures in the log.</summary>
[Collection(WindowCollection.Name)]
public sealed class StatsWindowTests(VirtualDisplay display)
{
    /// <summary>The stats panel from the window's top-left.</summary>
    private static readonly (int X, int Y, int Width, int Height) Corner = (8, 8, 512, 48);

    [WindowFact]
    public void Stats_draws_its_panel_in_the_top_left_corner_and_logs_the_figures()
    {
        display.Require();
        var plain = AppWindow.Screenshot(display, 150, "--scene", "demo");
        var stats = AppWindow.Screenshot(display, 150, "--scene", "demo", "--stats");

        var changed = 0;
        for (var y = Corner.Y; y < Corner.Y + Corner.Height; y++)
            for (var x = Corner.X; x < Corner.X + Corner.Width; x++)
                if (plain.At(x, y) != stats.At(x, y)) changed++;
        Assert.True(changed > Corner.Width * Corner.Height / 4, $"{changed} pixels of the corner changed");
        // The text is light on the dark panel: some bright pixels inside it.
        var bright = stats.CountPixels(Corner, p => p.R > 180 && p.G > 180 && p.B > 180);
        Assert.True(bright > 50, $"{bright} bright pixels in the corner");
        Assert.Matches(@"stats: \d+ frames, frame [\d.]+ ms median, [\d.]+ ms worst, [1-9]\d* draw calls, [1-9]\d* batches, Lua .+, [1-9]\d* nodes", stats.Output);
        Assert.DoesNotContain("stats:", plain.Output);
    }

    [WindowFact]
    public void Msaa_0_opens_the_window_without_anti_aliasing_and_draws_the_scene()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 30, "--scene", "demo", "--msaa", "0");
        Assert.True(shot.CountPixels(p => p.R + p.G + p.B > 60) > 1000, shot.Output);
    }
}
