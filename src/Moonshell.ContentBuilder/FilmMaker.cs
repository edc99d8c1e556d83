using System.Globalization;
using System.Text.Json;
using Moonshell.Engine.Platform;
using SkiaSharp;

namespace Moonshell.ContentBuilder;

/// <summary>
/// Makes a short film ("NAME.film", JSON) into an MP4 at pack time: a vector picture drawn frame by frame as it
/// comes up out of black, drifts slowly closer and goes back to black, with the sound of a score, encoded by the
/// ffmpeg program. The game ships no recorded video of its own.
/// <code>
/// { "size": [640, 360], "rate": 24, "seconds": 3, "picture": "../Film/opening.svg", "sound": "../Film/opening.synth" }
/// </code>
/// Picture and sound are named relative to the film and must lie in the content source tree.
/// </summary>
public static class FilmMaker
{
    public const string Extension = ".film";
    private const double FadeSeconds = 0.5;
    private const float Drift = 0.08f;

    private sealed record Film(int Width, int Height, int Rate, double Seconds, string Picture, string? Sound);

    /// <summary>
    /// Writes the film <paramref name="file"/> to <paramref name="target"/> through <paramref name="program"/> (ffmpeg);
    /// without the program it only checks the film and returns false.
    /// </summary>
    public static bool Render(string file, string sourceRoot, string target, string? program)
    {
        var film = Read(file, sourceRoot);
        if (program is null) return false;
        using var drawn = SvgRasterizer.Draw(film.Picture, File.ReadAllBytes(film.Picture), film.Width, film.Height);
        using var picture = SKImage.FromBitmap(drawn);
        string? wave = null;
        var part = target + ".part";
        try
        {
            List<string> args = ["-hide_banner", "-nostdin", "-loglevel", "error", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{film.Width}x{film.Height}", "-r", Text(film.Rate), "-i", "pipe:0"];
            if (film.Sound is not null)
            {
                wave = Path.Combine(Path.GetTempPath(), $"moonshell-film-{Guid.NewGuid():N}.wav");
                File.WriteAllBytes(wave, SoundSynth.Render(film.Sound));
                args.AddRange(["-i", Ffmpeg.FileInput(wave), "-c:a", "aac", "-b:a", "96k"]);
            }
            args.AddRange(["-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p", "-t", Text(film.Seconds), "-movflags", "+faststart", "-f", "mp4", part]);

            using var run = Ffmpeg.Start(program, args, input: true);
            var stdin = run.Process.StandardInput.BaseStream;
            try
            {
                var frames = (int)Math.Round(film.Seconds * film.Rate);
                using var frame = new SKBitmap(new SKImageInfo(film.Width, film.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
                using var canvas = new SKCanvas(frame);
                using var paint = new SKPaint();
                for (var i = 0; i < frames; i++)
                {
                    DrawFrame(canvas, paint, picture, film, i / (double)film.Rate);
                    stdin.Write(frame.GetPixelSpan());
                }
                stdin.Close();
            }
            catch (IOException)
            {
                // The encoder stopped reading; what it said comes below.
            }
            run.WaitForExit();
            if (run.Process.ExitCode != 0)
                throw new ContentBuildException(file, "ffmpeg could not encode the film: " + run.Said());
            File.Move(part, target, overwrite: true);
            return true;
        }
        finally
        {
            if (wave is not null) File.Delete(wave);
            if (File.Exists(part)) File.Delete(part);
        }
    }

    private static void DrawFrame(SKCanvas canvas, SKPaint paint, SKImage picture, Film film, double t)
    {
        var light = Math.Clamp(Math.Min(t, film.Seconds - t - 1.0 / film.Rate) / FadeSeconds, 0, 1);
        var zoom = 1 + Drift * (float)(t / film.Seconds);
        canvas.Clear(SKColors.Black);
        canvas.Save();
        canvas.Scale(zoom, zoom, film.Width / 2f, film.Height / 2f);
        paint.Color = SKColors.White.WithAlpha((byte)Math.Round(light * 255));
        canvas.DrawImage(picture, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
        canvas.Flush();
    }

    private static Film Read(string file, string sourceRoot)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            var size = root.GetProperty("size");
            var width = Whole(size[0], 16, 1920, "width");
            var height = Whole(size[1], 16, 1080, "height");
            // The coder's colour format halves the picture in both directions.
            if (width % 2 != 0 || height % 2 != 0) throw new FormatException($"the size must be even, not {width}x{height}");
            var rate = root.TryGetProperty("rate", out var r) ? Whole(r, 1, 60, "rate") : 24;
            var seconds = root.GetProperty("seconds").GetDouble();
            if (!(seconds is >= 0.1 and <= 30)) throw new FormatException($"\"seconds\" must be 0.1 to 30, not {Text(seconds)}");
            var picture = Source(file, sourceRoot, root.GetProperty("picture").GetString());
            var sound = root.TryGetProperty("sound", out var s) ? Source(file, sourceRoot, s.GetString()) : null;
            return new Film(width, height, rate, seconds, picture, sound);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new ContentBuildException(file, "the film cannot be read: " + ex.Message, ex);
        }
    }

    private static int Whole(JsonElement value, int min, int max, string what)
    {
        var n = value.GetInt32();
        if (n < min || n > max) throw new FormatException($"the {what} must be {min} to {max}, not {n}");
        return n;
    }

    /// <summary>A file the film names, relative to it, which must lie in the source tree and exist.</summary>
    private static string Source(string film, string sourceRoot, string? relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) throw new FormatException($"\"{relative}\" is not a relative path");
        var root = Path.GetFullPath(sourceRoot) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(film))!, relative));
        if (!path.StartsWith(root, StringComparison.Ordinal)) throw new FormatException($"\"{relative}\" lies outside the content source");
        if (!File.Exists(path)) throw new FormatException($"\"{relative}\" is missing");
        return path;
    }

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
