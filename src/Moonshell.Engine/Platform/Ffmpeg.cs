using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>What the ffmpeg program reports of a video file.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Length, bool HasAudio);

/// <summary>
/// The ffmpeg program: where it is, and processes of it started with an argument list (never through a shell),
/// every one of them killed when the program exits, so no decoder outlives the game.
/// </summary>
public static partial class Ffmpeg
{
    /// <summary>Largest picture side decoded; a larger one would take gigabytes of frames.</summary>
    public const int MaxSide = 4096;

    private static readonly HashSet<Process> Live = new();

    static Ffmpeg() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        Process[] left;
        lock (Live) left = [.. Live];
        foreach (var p in left) Kill(p);
    };

    /// <summary>The program: a file path, or a bare name looked up on PATH ("ffmpeg", the default).</summary>
    public static string ProgramPath { get; set; } = "ffmpeg";

    /// <summary>Makes <see cref="ProgramPath"/> <paramref name="path"/> until the result is disposed.</summary>
    public static IDisposable OverrideProgramPath(string path) => SettingOverride.Apply(path, () => ProgramPath, value => ProgramPath = value);

    /// <summary>ffmpeg processes started and not yet ended.</summary>
    public static int LiveCount
    {
        get
        {
            lock (Live) return Live.Count;
        }
    }

    /// <summary>The program's file, or null when <see cref="ProgramPath"/> names no file (nor one on PATH).</summary>
    public static string? Resolve()
    {
        var path = ProgramPath;
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.Contains(Path.DirectorySeparatorChar) || path.Contains(Path.AltDirectorySeparatorChar))
            return File.Exists(path) ? Path.GetFullPath(path) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, path);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Starts <paramref name="program"/> with <paramref name="arguments"/>, its output piped to us; its input is
    /// a pipe when <paramref name="input"/> (closed otherwise). What it says on stderr is kept, last lines only.
    /// </summary>
    public static FfmpegProcess Start(string program, IEnumerable<string> arguments, bool input = false)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var running = new FfmpegProcess(process);
        process.ErrorDataReceived += (_, e) => running.Said(e.Data);
        process.Exited += (_, _) =>
        {
            lock (Live) Live.Remove(process);
        };
        lock (Live)
        {
            process.Start();
            Live.Add(process);
        }
        process.BeginErrorReadLine();
        if (!input) process.StandardInput.Close();
        return running;
    }

    /// <summary>Ends the process at once and waits for it, so nothing of it is left behind.</summary>
    internal static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended on its own in between.
        }
        lock (Live) Live.Remove(process);
    }

    /// <summary>The input argument for a local file: the file protocol named, so no name is read as another protocol or an option.</summary>
    public static string FileInput(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>Size, rate, length and sound of the video file; null (with why) when ffmpeg finds no video in it.</summary>
    public static VideoInfo? Probe(string program, string file, out string? problem)
    {
        using var run = Start(program, ["-hide_banner", "-nostdin", "-protocol_whitelist", "file", "-i", FileInput(file)]);
        // With no output named ffmpeg only describes the input, on stderr, and ends.
        run.Process.StandardOutput.ReadToEnd();
        run.WaitForExit();
        var text = run.Said();
        return ParseInfo(text, out problem);
    }

    /// <summary>Reads ffmpeg's description of an input (its stderr).</summary>
    public static VideoInfo? ParseInfo(string text, out string? problem)
    {
        problem = null;
        var video = VideoLine().Match(text);
        if (!video.Success)
        {
            problem = LastLine(text) is { Length: > 0 } last ? last : "no video stream";
            return null;
        }
        var line = video.Groups[1].Value;
        var size = SizePattern().Match(line);
        if (!size.Success)
        {
            problem = "the video's size is not known";
            return null;
        }
        var w = int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
        var h = int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            problem = $"the video is {w}x{h}; at most {MaxSide} on a side is played";
            return null;
        }
        var rate = RatePattern().Match(line) is { Success: true } r ? double.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture) : 25;
        if (!(rate > 0 && rate <= 240)) rate = 25;
        var length = 0.0;
        if (DurationPattern().Match(text) is { Success: true } d)
            length = int.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture) * 3600
                     + int.Parse(d.Groups[2].Value, CultureInfo.InvariantCulture) * 60
                     + double.Parse(d.Groups[3].Value, CultureInfo.InvariantCulture);
        return new VideoInfo(w, h, rate, length, AudioLine().IsMatch(text));
    }

    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1].Trim();

    [GeneratedRegex(@"Stream #\d+:\d+\S*: Video: ([^\n]*)")]
    private static partial Regex VideoLine();

    [GeneratedRegex(@"Stream #\d+:\d+\S*: Audio: ")]
    private static partial Regex AudioLine();

    [GeneratedRegex(@"\b(\d{1,5})x(\d{1,5})\b")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@"(\d+(?:\.\d+)?)(?:k)? (?:fps|tbr)\b")]
    private static partial Regex RatePattern();

    [GeneratedRegex(@"Duration: (\d+):(\d{2}):(\d{2}(?:\.\d+)?)")]
    private static partial Regex DurationPattern();
}

/// <summary>A running ffmpeg: its process, and the last lines it wrote to stderr (why it failed, when it did).</summary>
public sealed class FfmpegProcess(Process process) : IDisposable
{
    private readonly Queue<string> _lines = new();

    public Process Process { get; } = process;

    internal void Said(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Enqueue(line);
            if (_lines.Count > 40) _lines.Dequeue();
        }
    }

    /// <summary>What it said on stderr so far (the last lines).</summary>
    public string Said()
    {
        lock (_lines) return string.Join('\n', _lines);
    }

    /// <summary>Waits for the end, stderr read to its last line included.</summary>
    public void WaitForExit() => Process.WaitForExit();

    /// <summary>Kills it when still running, and waits for it.</summary>
    public void Dispose()
    {
        Ffmpeg.Kill(Process);
        Process.Dispose();
    }
}
