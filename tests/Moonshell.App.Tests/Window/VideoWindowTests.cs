using Moonshell.Core;
using Moonshell.Engine.Tests.Scene3D;

namespace Moonshell.App.Tests.Window;

/// <summary>The opening video of the channel word "mavomove", decoded by ffmpeg and drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests(VirtualDisplay display)
{
    /// <summary>The installed opening video of a fresh build of the sample game.</summary>
    private static string OpeningVideo(SampleGame game) => Path.Combine(game.ContentFolder, zxconfig.encrydatafolder, LaunchScene.OpeningVideo);

    /// <summary>The screenshot sampled at the middle of each of the clip's pixels (it fills the window), rows bottom first as the clip's frames.</summary>
    private static byte[] Sampled(AppWindow.Shot shot)
    {
        var pixels = new byte[TestClip.Width * TestClip.Height * 4];
        for (var row = 0; row < TestClip.Height; row++)
            for (var x = 0; x < TestClip.Width; x++)
            {
                var (r, g, b) = shot.At((int)((x + 0.5) * shot.Width / TestClip.Width), (int)((TestClip.Height - row - 0.5) * shot.Height / TestClip.Height));
                var i = (row * TestClip.Width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        return pixels;
    }

    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i += 4)
            sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
        return sum / (a.Length / 4 * 3.0);
    }

    [WindowFact(ffmpeg: true)]
    public void With_the_channel_word_the_window_shows_the_frames_of_the_opening_video()
    {
        using var game = new SampleGame();
        using var clip = new TestClip(seconds: 8);
        File.Copy(clip.Path, OpeningVideo(game), overwrite: true);

        var shot = OpeningVideoShot(game, TimeSpan.FromSeconds(1.5));

        // The window shows one of the clip's frames, stretched over it (each pixel of the clip a block of the window).
        var seen = Sampled(shot);
        var nearest = clip.Frames.Select(f => Difference(seen, f)).Min();
        Assert.True(nearest < 12, $"the screenshot is {nearest:0.0} levels from the nearest frame of the clip:\n{shot.Output}");
        // And the picture moves: the frame shown is not the first one.
        var shown = Array.FindIndex(clip.Frames, f => Difference(seen, f) == nearest);
        Assert.True(shown > 0, $"frame {shown} shows 1.5 s into the clip");
    }

    [WindowFact(ffmpeg: true)]
    public void The_sample_games_own_opening_film_shows_for_its_channel_and_not_for_others()
    {
        using var game = new SampleGame();
        Assert.True(File.Exists(OpeningVideo(game)), "the build made the opening film");
        bool Moon((byte R, byte G, byte B) p) => p.R > 230 && p.G > 220 && p.B is > 160 and < 225;
        // The crescent of the film's moon, upper right.
        var moonArea = (680, 100, 320, 300);

        var film = OpeningVideoShot(game, TimeSpan.FromSeconds(1));
        var plain = AppWindow.Screenshot(display, 100, "--content", game.ContentFolder, "--msaa", "0");

        Assert.True(film.CountPixels(moonArea, Moon) > 3000, $"{film.CountPixels(moonArea, Moon)} moon pixels with the channel word");
        Assert.True(plain.CountPixels(moonArea, Moon) < 300, $"{plain.CountPixels(moonArea, Moon)} moon pixels without it");
    }

    /// <summary>The window with the channel word, shot <paramref name="into"/> after the opening video starts to play.</summary>
    private AppWindow.Shot OpeningVideoShot(SampleGame game, TimeSpan into) =>
        AppWindow.ScreenshotWhen(display, (_, app) =>
        {
            Assert.True(app.WaitForOutput("launch: the opening video plays", TimeSpan.FromSeconds(60)), app.Out);
            Thread.Sleep(into);
            app.ShootNow();
        }, "--content", game.ContentFolder, "--channel", "mavomove", "--msaa", "0");
}
