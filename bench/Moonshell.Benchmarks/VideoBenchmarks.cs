using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Benchmarks;

/// <summary>
/// One video frame at 640 × 360 reaching its texture, against a plain update of the same texture from a frame
/// already in memory (the baseline); the GPU upload that follows is the same for both. <c>VideoFrame</c> pulls
/// frames as fast as it can, so it waits for ffmpeg and measures the decoder's pace; <c>DecodedVideoFrame</c>
/// takes a frame the decoder has already sent (as at 25 fps, where it runs ahead), which is the main thread's
/// whole share.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class VideoBenchmarks
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Rate = 25;

    private string _file = "";
    private FfmpegPlayback _playback = null!;
    private Texture2D _texture = null!;
    private byte[] _frame = [];

    [GlobalSetup]
    public void Setup()
    {
        var program = Ffmpeg.Resolve() ?? throw new InvalidOperationException("The video benchmark needs the ffmpeg program.");
        _file = Path.Combine(Path.GetTempPath(), $"moonshell-bench-{Guid.NewGuid():N}.mp4");
        using (var make = Ffmpeg.Start(program, ["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=duration=20:size={Width}x{Height}:rate={Rate}",
                   "-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p", _file]))
            make.WaitForExit();
        _playback = new FfmpegPlayback(program, _file, Ffmpeg.Probe(program, _file, out _)!, loop: true);
        _playback.Play();
        _texture = new Texture2D(Width, Height);
        _frame = new byte[Width * Height * 4];
        Random.Shared.NextBytes(_frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _playback.Dispose();
        File.Delete(_file);
    }

    [Benchmark(Baseline = true)]
    public int PlainTextureUpdate()
    {
        _frame.CopyTo(_texture.PixelsForWrite);
        _texture.Apply();
        return _texture.Version;
    }

    [Benchmark]
    public long VideoFrame()
    {
        _playback.Advance(1f / Rate);
        return _playback.Frame;
    }
}

/// <summary>The video frame of <see cref="VideoBenchmarks"/> once decoded: each invocation finds it waiting on the pipe.</summary>
[ShortRunJob]
[MemoryDiagnoser]
[InvocationCount(2)]
public class DecodedVideoFrameBenchmarks
{
    private readonly VideoBenchmarks _video = new();

    [GlobalSetup]
    public void Setup() => _video.Setup();

    [GlobalCleanup]
    public void Cleanup() => _video.Cleanup();

    // The decoder fills the frames it may keep ahead while nothing takes them.
    [IterationSetup]
    public void LetTheDecoderRunAhead() => Thread.Sleep(150);

    [Benchmark(Baseline = true)]
    public int PlainTextureUpdate() => _video.PlainTextureUpdate();

    [Benchmark]
    public long DecodedVideoFrame() => _video.VideoFrame();
}
