namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DevConsoleWindowTests(VirtualDisplay display)
{
    /// <summary>The console's panel across the top of a 1280 × 720 window, from the top-left, below its header.</summary>
    private static readonly (int X, int Y, int Width, int Height) LogArea = (8, 30, 1264, 390);

    private static bool PanelDark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 40 && p.B < 45;

    /// <summary>The prompt's bar along the bottom of the console, drawn in (0.12, 0.13, 0.17).</summary>
    private static readonly (int X, int Y, int Width, int Height) PromptBar = (40, 434, 1200, 22);

    private static bool PromptBarColour((byte R, byte G, byte B) p) => Math.Abs(p.R - 31) < 6 && Math.Abs(p.G - 33) < 6 && Math.Abs(p.B - 43) < 6;

    // The prompt's own lines are drawn in light blue (#9CDCFE).
    private static bool PromptBlue((byte R, byte G, byte B) p) => p.R is > 110 and < 200 && p.G > 180 && p.B > 220;

    /// <summary>The sample game in a window, given keys once it has booted, photographed at frame <paramref name="frames"/>.</summary>
    private AppWindow.Shot ShotAfterKeys(int frames, bool dev, params string[] keys)
    {
        display.Require();
        using var game = new SampleGame();
        string[] args = dev ? ["--content", game.ContentFolder, "--dev"] : ["--content", game.ContentFolder];
        return AppWindow.ScreenshotWhile(display, frames, _ =>
        {
            var xdo = new XdoTool(display);
            Thread.Sleep(1500);
            foreach (var key in keys)
            {
                // A word to type is written between quotes; anything else is a key name.
                if (key.StartsWith('"')) xdo.Type(key.Trim('"'));
                else xdo.Key(key);
                Thread.Sleep(300);
            }
        }, args);
    }

    [WindowFact(input: true)]
    public void In_a_development_run_F12_opens_the_console_over_the_game_and_its_prompt_answers()
    {
        var shot = ShotAfterKeys(900, dev: true, "F12", "\"zxconfig.designwidth * 2\"", "Return");

        var dark = shot.CountPixels(LogArea, PanelDark);
        Assert.True(dark > LogArea.Width * LogArea.Height * 0.8, $"console panel dark pixels: {dark}");
        Assert.InRange(shot.CountPixels(LogArea, PromptBlue), 80, 20000);
        Assert.True(shot.CountPixels(PromptBar, PromptBarColour) > PromptBar.Width * PromptBar.Height * 0.8, "the prompt's bar");
        // Below the panel the game goes on drawing.
        Assert.True(shot.CountPixels((0, 480, 1280, 240), PanelDark) < 1280 * 240 * 0.8);
    }

    [WindowFact(input: true)]
    public void In_a_development_run_F11_opens_the_node_inspector_beside_the_game()
    {
        var shot = ShotAfterKeys(600, dev: true, "F11", "Down");

        // The panel takes the right part of the window; the selected node's row is drawn in yellow.
        var panel = (X: 800, Y: 0, Width: 470, Height: 720);
        Assert.True(shot.CountPixels(panel, PanelDark) > panel.Width * panel.Height * 0.6, "inspector panel");
        Assert.True(shot.CountPixels((800, 0, 470, 360), p => p.R > 220 && p.G > 190 && p.B < 80) > 40, "a selected row");
        Assert.True(shot.CountPixels((0, 0, 780, 720), PanelDark) < 780 * 720 * 0.8, "the game beside it");
    }

    [WindowFact(input: true)]
    public void Without_dev_F12_leaves_the_game_as_it_is()
    {
        var shot = ShotAfterKeys(600, dev: false, "F12");

        Assert.True(shot.CountPixels(LogArea, PanelDark) < LogArea.Width * LogArea.Height * 0.8);
        Assert.True(shot.CountPixels(PromptBar, PromptBarColour) < PromptBar.Width * PromptBar.Height * 0.1, "no prompt bar");
    }
}
