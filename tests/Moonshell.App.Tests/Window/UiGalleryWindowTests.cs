using Moonshell.Engine.Ui.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class UiGalleryWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void The_gallery_draws_its_marker_image_and_its_texts()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 10, "--scene", UiGalleryScene.Name);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        var m = UiGalleryScene.MarkerRect;
        var centre = shot.At((int)(m.X + m.Width / 2), (int)(m.Y + m.Height / 2));
        var want = UiGalleryScene.MarkerColor;
        Assert.True(Math.Abs(centre.R - want.R) + Math.Abs(centre.G - want.G) + Math.Abs(centre.B - want.B) < 12, $"marker pixel is {centre}");
        var justOutside = shot.At((int)(m.X - 6), (int)(m.Y + m.Height / 2));
        Assert.True(justOutside.R < 60, $"the marker spills over: {justOutside}");

        // White title glyphs and yellow Chinese glyphs cover part of their boxes, never all of it.
        int white = CountIn(shot, UiGalleryScene.TitleRect, p => p.R > 200 && p.G > 200 && p.B > 200);
        int yellow = CountIn(shot, UiGalleryScene.ChineseRect, p => p.R > 200 && p.G > 170 && p.B < 140);
        double titleArea = UiGalleryScene.TitleRect.Width * UiGalleryScene.TitleRect.Height;
        double chineseArea = UiGalleryScene.ChineseRect.Width * UiGalleryScene.ChineseRect.Height;
        Assert.InRange(white, 2000, titleArea * 0.5);
        Assert.InRange(yellow, 2000, chineseArea * 0.5);
        // Nothing of the title shows to the right of where its text ends.
        Assert.Equal(0, CountIn(shot, new(560, 24, 180, 60), p => p.R > 200 && p.G > 200 && p.B > 200));
    }

    static int CountIn(AppWindow.Shot shot, Moonshell.Engine.Rendering.Rect r, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
