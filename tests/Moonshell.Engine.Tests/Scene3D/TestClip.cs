using System.Globalization;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Runs the test only where the ffmpeg program is installed; elsewhere the reason is in its name.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (TestClip.Missing is { } why) Skip = why;
    }
}

/// <inheritdoc cref="FfmpegFactAttribute"/>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (TestClip.Missing is { } why) Skip = why;
    }
}

/// <summary>
/// A short clip made by ffmpeg itself (its test pattern and a 440 Hz tone), and its frames as ffmpeg decodes them
/// on its own, to hold what a player shows against.
/// </summary>
public sealed class TestClip : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;
    public const int Rate = 25;

    public TestClip(double seconds = 1, bool sound = true)
    {
        var s = seconds.ToString(CultureInfo.InvariantCulture);
        List<string> args = ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", $"testsrc=duration={s}:size={Width}x{Height}:rate={Rate}"];
        if (sound) args.AddRange(["-f", "lavfi", "-i", $"sine=frequency=440:duration={s}"]);
        args.AddRange(["-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p"]);
        if (sound) args.AddRange(["-c:a", "aac", "-shortest"]);
        args.Add(Path);
        Run(args, out _);
        Run(["-hide_banner", "-loglevel", "error", "-i", Path, "-vf", "vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"], out var raw);
        var size = Width * Height * 4;
        Frames = Enumerable.Range(0, raw.Length / size).Select(i => raw.AsSpan(i * size, size).ToArray()).ToArray();
    }

    /// <summary>Why clips cannot be made here; null where ffmpeg is installed.</summary>
    public static string? Missing => Ffmpeg.Resolve() is null ? "ffmpeg is not installed" : null;

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"moonshell-clip-{Guid.NewGuid():N}.mp4");

    /// <summary>Every frame, RGBA bottom row first, as the texture holds it.</summary>
    public byte[][] Frames { get; }

    /// <summary>The index of the reference frame equal to <paramref name="pixels"/>, or −1.</summary>
    public int IndexOf(ReadOnlySpan<byte> pixels)
    {
        for (var i = 0; i < Frames.Length; i++)
            if (pixels.SequenceEqual(Frames[i])) return i;
        return -1;
    }

    private static void Run(IEnumerable<string> args, out byte[] output)
    {
        using var run = Ffmpeg.Start(Ffmpeg.Resolve()!, args);
        using var memory = new MemoryStream();
        run.Process.StandardOutput.BaseStream.CopyTo(memory);
        run.WaitForExit();
        if (run.Process.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + run.Said());
        output = memory.ToArray();
    }

    public void Dispose() => File.Delete(Path);
}
