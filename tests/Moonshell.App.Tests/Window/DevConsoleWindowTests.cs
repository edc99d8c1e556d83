namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DevConsoleWindowTests(VirtualDisplay display)
{
    /// <summary>The console's panel across the top of a 1280 × 720 window, from the top-left, below its header.</summary>
    private static readonly (int X, int Y, int Width, int Height) LogArea = (8, 30, 1264, 390);

    private static bool PanelDark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 40 && p.B < 45;

    // The prompt's own lines are drawn in light blue (#9CDCFE).
    private static bool PromptBlue((byte R, byte G, byte B) p) => p.R is > 110 and < 200 && p.G > 180 && p.B > 220;

    [WindowFact(input: true)]
    public void In_a_development_run_F12_opens_the_console_over_the_game_and_its_prompt_answers()
    {
        display.Require();
        using var game = new SampleGame();
        var shot = AppWindow.ScreenshotWhile(display, 900, _ =>
        {
            var xdo = new XdoTool(display);
            Thread.Sleep(1500);
            xdo.Key("F12");
            Thread.Sleep(300);
            xdo.Type("zxconfig.designwidth * 2");
            xdo.Key("Return");
        }, "--content", game.ContentFolder, "--dev");

        var dark = Count(shot, LogArea, PanelDark);
        Assert.True(dark > LogArea.Width * LogArea.Height * 0.8, $"console panel dark pixels: {dark}");
        Assert.InRange(Count(shot, LogArea, PromptBlue), 80, 20000);
        // Below the panel the game goes on drawing.
        Assert.True(Count(shot, (0, 480, 1280, 240), PanelDark) < 1280 * 240 * 0.8);
    }

    [WindowFact(input: true)]
    public void In_a_development_run_F11_opens_the_node_inspector_beside_the_game()
    {
        display.Require();
        using var game = new SampleGame();
        var shot = AppWindow.ScreenshotWhile(display, 600, _ =>
        {
            var xdo = new XdoTool(display);
            Thread.Sleep(1500);
            xdo.Key("F11");
            Thread.Sleep(300);
            xdo.Key("Down");
        }, "--content", game.ContentFolder, "--dev");

        // The panel takes the right part of the window; the selected node's row is drawn in yellow.
        var panel = (X: 800, Y: 0, Width: 470, Height: 720);
        Assert.True(Count(shot, panel, PanelDark) > panel.Width * panel.Height * 0.6, "inspector panel");
        Assert.True(Count(shot, (800, 0, 470, 360), p => p.R > 220 && p.G > 190 && p.B < 80) > 40, "a selected row");
        Assert.True(Count(shot, (0, 0, 780, 720), PanelDark) < 780 * 720 * 0.8, "the game beside it");
    }

    [WindowFact(input: true)]
    public void Without_dev_F12_leaves_the_game_as_it_is()
    {
        display.Require();
        using var game = new SampleGame();
        var shot = AppWindow.ScreenshotWhile(display, 600, _ =>
        {
            var xdo = new XdoTool(display);
            Thread.Sleep(1500);
            xdo.Key("F12");
        }, "--content", game.ContentFolder);

        Assert.True(Count(shot, LogArea, PanelDark) < LogArea.Width * LogArea.Height * 0.8);
        Assert.Equal(0, Count(shot, LogArea, PromptBlue));
    }

    private static int Count(AppWindow.Shot shot, (int X, int Y, int Width, int Height) r, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
