using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

/// <summary>F3 in the window shows the debug overlay: the curved-world camera's culling frustum beside its view frustum.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugOverlayWindowTests(VirtualDisplay display)
{
    /// <summary>The overlay's panel on a 1280 × 720 window, from the top-left.</summary>
    private static readonly (int X, int Y, int Width, int Height) Panel = (1280 - 360 - 16, 16, 360, 220);

    private static bool Green((byte R, byte G, byte B) p) => p.G > 200 && p.R < 90 && p.B < 90;

    [WindowFact(input: true)]
    public void F3_shows_the_culling_frustum_of_the_curved_world_camera_and_F3_again_hides_it()
    {
        display.Require();
        var xdo = new XdoTool(display);
        var shown = AppWindow.ScreenshotWhile(display, 150, _ => xdo.Key("F3"), "--scene", ShaderCheckScene.RolledName);
        var hidden = AppWindow.ScreenshotWhile(display, 150, _ =>
        {
            xdo.Key("F3");
            xdo.Key("F3");
        }, "--scene", ShaderCheckScene.RolledName);

        // Seen from the side the frustum is a wedge of three green edges: the far edge upright at the right,
        // the two sides meeting at the camera on the left.
        var green = Count(shown, Green);
        Assert.True(green > 300, $"{green} green pixels in the panel");
        Assert.True(RowHasGreen(shown, Panel.Y + 120, Panel.X + 240, Panel.X + 270), "no far edge at the panel's right");
        Assert.True(RowHasGreen(shown, Panel.Y + 120, Panel.X + 95, Panel.X + 125), "no apex at the panel's left");
        // The panel darkens what lies under it.
        var corner = shown.At(Panel.X + 4, Panel.Y + Panel.Height - 4);
        Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 40, $"the panel's corner is {corner}");

        Assert.Equal(0, Count(hidden, Green));
    }

    private static bool RowHasGreen(AppWindow.Shot shot, int y, int fromX, int toX)
    {
        for (var x = fromX; x < toX; x++)
            if (Green(shot.At(x, y))) return true;
        return false;
    }

    private static int Count(AppWindow.Shot shot, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = Panel.Y; y < Panel.Y + Panel.Height; y++)
            for (var x = Panel.X; x < Panel.X + Panel.Width; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
