/*
 * Checks the gallery scene's static drawing by sampling screenshots, with no input sent. One test
 * compares the marker's colour and the amount of glyph pixels at the default size; the other
 * repeats looser brightness counts at two window sizes, scaling the scene's 1280-wide layout
 * rectangles to window pixels first. Both count matching pixels in a rectangle through one helper.
 */
using System.Globalization;
using Moonshell.Engine.Rendering;
using Moonshell.Gallery;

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
        // The three channel differences are summed: 4, 4 and 3 give 11 and pass, 4 in each gives
        // 12 and fails.
        Assert.True(Math.Abs(centre.R - want.R) + Math.Abs(centre.G - want.G) + Math.Abs(centre.B - want.B) < 12, $"marker pixel is {centre}");
        var justOutside = shot.At((int)(m.X - 6), (int)(m.Y + m.Height / 2));
        Assert.True(justOutside.R < 60, $"the marker spills over: {justOutside}");

        // White title glyphs and yellow Chinese glyphs cover part of their boxes, never all of it.
        int white = CountIn(shot, UiGalleryScene.TitleRect, p => p.R > 200 && p.G > 200 && p.B > 200);
        int yellow = CountIn(shot, UiGalleryScene.ChineseRect, p => p.R > 200 && p.G > 170 && p.B < 140);
        double titleArea = UiGalleryScene.TitleRect.Width * UiGalleryScene.TitleRect.Height;
        double chineseArea = UiGalleryScene.ChineseRect.Width * UiGalleryScene.ChineseRect.Height;
        // Too few matches mean missing glyphs, while more than half the box means a filled block
        // instead of text.
        Assert.InRange(white, 2000, titleArea * 0.5);
        Assert.InRange(yellow, 2000, chineseArea * 0.5);
        // Nothing of the title shows to the right of where its text ends.
        Assert.Equal(0, CountIn(shot, new(560, 24, 180, 60), p => p.R > 200 && p.G > 200 && p.B > 200));
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_gallery_captions_its_marker_and_shows_its_rich_line_and_tree_rows_at_each_size(int width, int height)
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 10, "--scene", UiGalleryScene.Name,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Width alone sets the factor, 1.5 at 1920; this holds for the height too because both
        // sizes are 16:9 (1080 / 720 = 1.5).
        float k = width / 1280f;
        Rect Scaled(Rect r) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        static bool Light((byte R, byte G, byte B) p) => p.R > 150 && p.G > 150 && p.B > 150;

        var m = UiGalleryScene.MarkerRect;
        Assert.True(CountIn(shot, Scaled(new(m.X, m.Y - 24, 140, 22)), Light) > 60, "the marker has no light caption above it");
        Assert.True(CountIn(shot, Scaled(UiGalleryScene.RichRect), Light) > 400, "the rich-text line does not show");
        // Each of the tree's six first rows shows light label glyphs right of its expander.
        var tree = UiGalleryControls.TreeRect;
        for (int row = 0; row < 6; row++)
        {
            // Rows are 18 layout units high, so row 5 starts 90 below the tree's top. The strip
            // begins 28 in and ends 2 short of the right edge.
            var rowRect = Scaled(new(tree.X + 28, tree.Y + row * 18, tree.Width - 30, 18));
            Assert.True(CountIn(shot, rowRect, Light) > 10, $"tree row {row} shows no label");
        }
    }

    /// <summary>
    /// Edges are truncated and the far ones excluded: a rectangle from y 27.5 to 54.5 covers pixel
    /// rows 27 to 53, so a strip starting at 54.5 shares none with it.
    /// </summary>
    private static int CountIn(AppWindow.Shot shot, Rect r, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
