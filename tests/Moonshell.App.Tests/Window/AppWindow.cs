using StbImageSharp;

namespace Moonshell.App.Tests.Window;

/// <summary>Runs the real program in a window on the test display and reads back its screenshot.</summary>
public static class AppWindow
{
    public sealed record Shot(int Width, int Height, byte[] Rgba, string Output)
    {
        /// <summary>Pixel (x, y) with y counted from the top, as the PNG stores it.</summary>
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public int CountPixels(Func<(byte R, byte G, byte B), bool> match) => CountPixels((0, 0, Width, Height), match);

        /// <summary>Pixels of <paramref name="area"/> (from the top-left) that <paramref name="match"/> accepts.</summary>
        public int CountPixels((int X, int Y, int Width, int Height) area, Func<(byte R, byte G, byte B), bool> match)
        {
            var n = 0;
            for (var y = area.Y; y < area.Y + area.Height; y++)
                for (var x = area.X; x < area.X + area.Width; x++)
                    if (match(At(x, y))) n++;
            return n;
        }
    }

    public static Shot Screenshot(VirtualDisplay display, int frames, params string[] args) =>
        ScreenshotWhile(display, frames, null, args);

    /// <summary>
    /// As <see cref="Screenshot"/>, running <paramref name="whileRunning"/> (real input, say) once the program's
    /// window is up, with the window's id.
    /// </summary>
    public static Shot ScreenshotWhile(VirtualDisplay display, int frames, Action<string>? whileRunning, params string[] args) =>
        Run(display, frames, whileRunning is null ? null : (window, _) => whileRunning(window), args);

    /// <summary>
    /// Runs the program and <paramref name="steps"/> (given the window's id and the program) once its window is up;
    /// the shot is of the frame in which the steps call <see cref="AppProcess.ShootNow"/>. For moments that are
    /// timed in seconds, which a loaded machine's frame rate would move if they were counted in frames.
    /// </summary>
    public static Shot ScreenshotWhen(VirtualDisplay display, Action<string, AppProcess> steps, params string[] args) =>
        Run(display, 100_000, steps, args);

    private static Shot Run(VirtualDisplay display, int frames, Action<string, AppProcess>? whileRunning, string[] args)
    {
        using var dir = new TempFolder("moonshell-window-");
        var png = Path.Combine(dir.Path, "shot.png");
        string[] all = [.. args, "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", Path.Combine(dir.Path, "data")];
        using var app = AppProcess.Start(all, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        if (whileRunning is not null) whileRunning(new XdoTool(display).WaitForWindow("Moonshell"), app);
        var code = app.WaitForExit(TimeSpan.FromSeconds(120));
        var output = app.Out + app.Err;
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(png), "no screenshot was written:\n" + output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        return new Shot(image.Width, image.Height, image.Data, output);
    }
}
