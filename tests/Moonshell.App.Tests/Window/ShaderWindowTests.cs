using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

/// <summary>The desktop shaders as the screen shows them: grey UI, lit faces, the rolling-world bend.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderWindowTests(VirtualDisplay display)
{
    private static (byte R, byte G, byte B) Centre(AppWindow.Shot shot, Moonshell.Engine.Rendering.Rect r) =>
        shot.At((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));

    private static bool IsBar((byte R, byte G, byte B) p) => p.G > 180 && p.R < 120 && p.B < 120;

    /// <summary>Average row (from the top) of the bar's pixels, and how many there are.</summary>
    private static (double Row, int Count) Bar(AppWindow.Shot shot)
    {
        double sum = 0;
        var count = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (IsBar(shot.At(x, y))) { sum += y; count++; }
        return (count == 0 ? double.NaN : sum / count, count);
    }

    [WindowFact]
    public void The_grey_image_is_grey_the_coloured_one_is_not_and_the_cube_faces_are_lit_differently()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 5, "--scene", ShaderCheckScene.Name);

        var want = ShaderCheckScene.ImageColor.ToColor32();
        var coloured = Centre(shot, ShaderCheckScene.ColouredImageRect);
        Assert.True(Math.Abs(coloured.R - want.R) + Math.Abs(coloured.G - want.G) + Math.Abs(coloured.B - want.B) < 12, $"coloured image shows {coloured}");
        Assert.True(coloured.R - coloured.G > 100, $"coloured image shows {coloured}");

        var grey = Centre(shot, ShaderCheckScene.GreyImageRect);
        Assert.True(Math.Max(grey.R, Math.Max(grey.G, grey.B)) - Math.Min(grey.R, Math.Min(grey.G, grey.B)) <= 3, $"grey image shows {grey}");
        // Its level is the coloured image's luminance.
        var luminance = 0.299 * want.R + 0.587 * want.G + 0.114 * want.B;
        Assert.InRange(grey.R, luminance - 6, luminance + 6);

        // A value changed after the first frames shows; a grey material without one is grey by default,
        // whatever the draw before it set.
        var faded = Centre(shot, ShaderCheckScene.FadedImageRect);
        Assert.True(Math.Abs(faded.R - want.R) + Math.Abs(faded.G - want.G) + Math.Abs(faded.B - want.B) < 12, $"faded image shows {faded}");
        var unset = Centre(shot, ShaderCheckScene.UnsetGreyImageRect);
        Assert.True(Math.Abs(unset.R - grey.R) + Math.Abs(unset.G - grey.G) + Math.Abs(unset.B - grey.B) <= 6, $"unset grey image shows {unset}");

        // The white cube shows three faces at clearly different brightness.
        var levels = new Dictionary<int, int>();
        for (var y = 200; y < 440; y++)
            for (var x = 680; x < 920; x++)
            {
                var p = shot.At(x, y);
                if (Math.Abs(p.R - p.G) > 4 || Math.Abs(p.G - p.B) > 4 || p.R < 60) continue;
                levels[p.R / 8] = levels.GetValueOrDefault(p.R / 8) + 1;
            }
        var faces = levels.Where(kv => kv.Value > 1500).Select(kv => kv.Key * 8).Order().ToList();
        Assert.True(faces.Count >= 3, $"face levels {string.Join(", ", levels.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key * 8}:{kv.Value}"))}");
        Assert.True(faces[^1] - faces[0] > 40, $"faces only span {faces[0]}..{faces[^1]}");
    }

    [WindowFact]
    public void At_1920_by_1080_the_images_scale_with_the_view_and_keep_their_captions()
    {
        display.Require();
        var shot = AppWindow.Screenshot(display, 5, "--scene", ShaderCheckScene.Name, "--width", "1920", "--height", "1080");

        var r = ShaderCheckScene.ColouredImageRect;
        var want = ShaderCheckScene.ImageColor.ToColor32();
        // The image's right part lies beyond where an unscaled image would end.
        var right = shot.At((int)((r.X + r.Width - 10) * 1.5f), (int)((r.Y + r.Height / 2) * 1.5f));
        Assert.True(Math.Abs(right.R - want.R) + Math.Abs(right.G - want.G) + Math.Abs(right.B - want.B) < 12, $"the coloured image's right part shows {right}");
        var light = 0;
        for (var y = (int)((r.Y - 24) * 1.5f); y < (int)(r.Y * 1.5f); y++)
            for (var x = (int)(r.X * 1.5f); x < (int)((r.X + 100) * 1.5f); x++)
                if (shot.At(x, y) is { R: > 150, G: > 150, B: > 150 }) light++;
        Assert.True(light > 60, $"only {light} light pixels where the image's caption is");
    }

    [WindowFact]
    public void A_far_bar_drops_when_the_roll_strength_is_set()
    {
        display.Require();
        var flat = Bar(AppWindow.Screenshot(display, 5, "--scene", ShaderCheckScene.Name));
        var rolled = Bar(AppWindow.Screenshot(display, 5, "--scene", ShaderCheckScene.RolledName));

        Assert.True(flat.Count > 1000 && rolled.Count > 1000, $"bar pixels: flat {flat.Count}, rolled {rolled.Count}");
        // Twenty units ahead of the player at strength 0.01 the ground sinks four units: about 80 pixels here.
        Assert.InRange(rolled.Row - flat.Row, 50, 120);
    }
}
