/*
 * Sends mouse clicks and key presses to a running gallery window, then checks their effect in the
 * program's output and in the pixels of the same shot. The input callback runs during the capture,
 * so the assertions see only the state after it. Control positions come from the gallery's own
 * rectangles, used unscaled as window pixels.
 */
using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class UiGalleryControlsWindowTests(VirtualDisplay display)
{
    [WindowFact(input: true)]
    public void ClicksAndTypingThroughTheRealWindowReachTheGalleryControls()
    {
        display.Require();
        var xdo = new XdoTool(display);
        var input = UiGalleryControls.InputRect;
        var button = UiGalleryControls.ButtonRect;

        var shot = AppWindow.ScreenshotWhile(display, 480, window =>
        {
            xdo.Click(window, input.X + 60, input.Y + input.Height / 2);
            xdo.Type("Hello 42x");
            // Removes the trailing x, so Return submits "Hello 42"; a lost BackSpace would break
            // the echo check below.
            xdo.Key("BackSpace");
            xdo.Key("Return");
            xdo.Click(window, button.X + button.Width / 2, button.Y + button.Height / 2);
            xdo.Click(window, button.X + button.Width / 2, button.Y + button.Height / 2);
        }, "--scene", UiGalleryScene.Name);

        // The edit ended once, on Enter, with the typed and corrected text; each click counted.
        Assert.Contains("Gallery: " + UiGalleryControls.EchoPrefix + "Hello 42" + Environment.NewLine, shot.Output.ReplaceLineEndings());
        // Contains alone would also pass if the edit ended twice, for instance again when the
        // button click takes the focus.
        Assert.Single(shot.Output.Split('\n'), l => l.Contains("Gallery: " + UiGalleryControls.EchoPrefix));
        Assert.Contains("Gallery: Count: 2", shot.Output);

        // The field shows dark typed glyphs where the grey placeholder was; the echo shows the text in green.
        int dark = CountIn(shot, input, p => p.R < 90 && p.G < 90 && p.B < 100);
        // The lower bound fails an empty field, the upper one a field that is mostly dark.
        Assert.InRange(dark, 80, input.Width * input.Height / 2);
        var echo = UiGalleryControls.EchoRect;
        int green = CountIn(shot, new(echo.X + 70, echo.Y, echo.Width - 70, echo.Height), p => p.G > 180 && p.R < 170 && p.B < 190);
        Assert.True(green > 40, $"only {green} green pixels of echoed text");
    }

    private static int CountIn(AppWindow.Shot shot, Moonshell.Engine.Rendering.Rect r, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
