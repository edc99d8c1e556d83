/*
 * Plays short clips through a VideoPlayer on a headless host and holds the pixels of its texture
 * against the frames ffmpeg decoded for TestClip. Time moves when a test calls _host.Step, so the
 * length of a step decides which frame is due. Tests that need real decoding are skipped where
 * ffmpeg is missing; the others cover a missing program, a player with no address and the reading
 * of ffmpeg's text. Ffmpeg.LiveCount shows whether decoders are left running, and the log capture
 * shows what was warned about.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private IReadOnlyList<string> _warnings => _log.Warnings;

    private static VideoPlayer Player(string url, bool loop = false)
    {
        var player = new Node("video").AddComponent<VideoPlayer>();
        player.Url = url;
        player.IsLooping = loop;
        return player;
    }

    /// <summary>Steps frames of <paramref name="seconds"/> while the player plays, noting the frame each one shows.</summary>
    private List<int> Watch(VideoPlayer player, TestClip clip, double seconds, int most = 200)
    {
        var shown = new List<int>();
        // The cap on steps ends the loop even if the player never stops, so such a failure shows
        // up as a wrong list instead of a hang.
        for (var i = 0; i < most && player.IsPlaying; i++)
        {
            _host.Step(seconds);
            var index = clip.IndexOf(player.Texture!.Pixels);
            // Ties the player's own frame number to the picture: IndexOf gives −1 for pixels that
            // match no reference frame, so a torn or flipped picture fails at this step.
            Assert.Equal(player.Frame, index);
            shown.Add(index);
        }
        return shown;
    }

    /// <summary>
    /// The engine step is set to one, half or two clip frames, which shows that the picture follows
    /// engine time and not the number of steps.
    /// </summary>
    [FfmpegTheory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void Frames_arrive_in_order_at_the_clips_rate_on_the_engine_clock(double framesPerStep)
    {
        using var clip = new TestClip();
        var player = Player(clip.Path);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal((TestClip.Width, TestClip.Height, (double)TestClip.Rate), (player.Width, player.Height, player.FrameRate));

        var shown = Watch(player, clip, framesPerStep / TestClip.Rate);

        // Each step shows the frame due at its start: every frame in turn, each one twice, or every other one.
        var expected = Enumerable.Range(0, (int)Math.Ceiling(clip.Frames.Length / framesPerStep)).Select(i => (int)(i * framesPerStep)).ToList();
        // The clip has 25 frames. At 0.5 frames per step the list has 50 entries (0, 0, 1, 1, …
        // 24, 24); at 2 it has 13 (0, 2, … 24), as 25 / 2 is rounded up.
        Assert.Equal(expected, shown);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, Ffmpeg.LiveCount);

        // Played again after its end, the clip starts over.
        player.Play();
        _host.Step(framesPerStep / TestClip.Rate);
        Assert.Equal(0, clip.IndexOf(player.Texture!.Pixels));
        Assert.True(player.IsPlaying);
    }

    [FfmpegFact]
    public void Pause_holds_the_picture_seeking_shows_the_frame_asked_for_and_a_loop_starts_over()
    {
        using var clip = new TestClip();
        var player = Player(clip.Path, loop: true);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        for (var i = 0; i < 5; i++) _host.Step(1.0 / TestClip.Rate);
        // The first step shows frame 0, so five steps end on frame 4.
        Assert.Equal(4, player.Frame);

        player.Pause();
        for (var i = 0; i < 5; i++) _host.Step(1.0 / TestClip.Rate);
        Assert.Equal(4, player.Frame);
        Assert.False(player.IsPlaying);

        player.Frame = 20;
        // No step lies between setting Frame and this check: a seek must refresh the texture at
        // once, even while paused.
        Assert.Equal(20, clip.IndexOf(player.Texture!.Pixels));
        player.Play();
        var shown = new List<long>();
        for (var i = 0; i < 8; i++)
        {
            _host.Step(1.0 / TestClip.Rate);
            shown.Add(player.Frame);
        }
        // The first step after resuming shows the sought frame itself, not the one after it. After
        // 24 the loop goes straight to 0 with no repeated or empty step.
        Assert.Equal([20, 21, 22, 23, 24, 0, 1, 2], shown);
        Assert.Equal(1, ends);
        Assert.True(player.IsPlaying);
    }

    [FfmpegFact]
    public void Stopping_the_player_or_destroying_its_node_ends_its_decoders()
    {
        // Three seconds leave the clip far from its end, so the decoders are stopped by the calls
        // under test and not by running out of frames.
        using var clip = new TestClip(seconds: 3);
        var player = Player(clip.Path);
        player.Play();
        _host.Step(1.0 / TestClip.Rate);
        // A clip with both picture and sound counts as two live decoders.
        Assert.Equal(2, Ffmpeg.LiveCount);
        player.Stop();
        Assert.Equal(0, Ffmpeg.LiveCount);
        Assert.False(player.IsPlaying);

        player.Play();
        _host.Step(1.0 / TestClip.Rate);
        // Stop rewinds, unlike Pause: the first step of the new run shows frame 0 again.
        Assert.Equal(0, player.Frame);
        Assert.Equal(2, Ffmpeg.LiveCount);
        EngineObject.Destroy(player.Node);
        // The count is checked after one more step, which gives the destruction a frame to take
        // effect.
        _host.Step();
        Assert.Equal(0, Ffmpeg.LiveCount);
    }

    [FfmpegFact]
    public void The_clips_sound_reaches_the_mixer()
    {
        using var clip = new TestClip();
        using var mixer = new RecordingAudio();
        // Set before the player is made, so that the sound is recorded from the first step on.
        Services.Audio = mixer;
        var player = Player(clip.Path);
        player.Play();
        for (var i = 0; i < 60 && player.IsPlaying; i++) _host.Step(1.0 / 60);
        _host.Step(1.0 / 60);

        // The middle of the clip, clear of the coder's fade-in: a 440 Hz tone crosses zero 880 times a second.
        var middle = mixer.Samples.Skip(mixer.SampleRate / 4).Take(mixer.SampleRate / 2).ToArray();
        var rms = Math.Sqrt(middle.Average(s => (double)s * s));
        // Counts neighbouring samples whose signs differ, with zero taken as positive.
        var crossings = middle.Zip(middle.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        // ffmpeg's tone is 1/8 of full scale (rms 0.088), spread 3 dB down over the two channels the mixer folds back.
        Assert.InRange(rms, 0.05, 0.1);
        // No gap where the stream ran dry.
        var run = 0;
        // A sine may touch zero for a sample or so, which is why short runs are let through and
        // five zeros in a row are not.
        var longest = 0;
        foreach (var sample in middle) longest = Math.Max(longest, run = sample == 0 ? run + 1 : 0);
        Assert.True(longest < 5, $"{longest} silent samples in a row");
        // The stretch is half a second long, so about 440 crossings are expected; doubled, they
        // must lie between 836 and 924.
        Assert.InRange(crossings * 2, 880 * 0.95, 880 * 1.05);
    }

    /// <summary>
    /// Points the program path at a folder that should not exist, so the test means the same with
    /// or without ffmpeg installed. Three calls to Play on two players must leave a single warning.
    /// </summary>
    [Fact]
    public void Without_ffmpeg_videos_report_not_playing_and_the_log_says_so_once()
    {
        using var ffmpeg = Ffmpeg.OverrideProgramPath(Path.Combine(Path.GetTempPath(), "no-such-folder", "ffmpeg"));
        var first = Player("file:///tmp/any.mp4");
        var second = Player("file:///tmp/other.mp4");
        first.Play();
        second.Play();
        _host.Step();
        first.Play();

        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.Single(_warnings, w => w.Contains("ffmpeg"));
        // The check above finds one warning that names ffmpeg; this one shows that nothing else
        // was logged beside it.
        Assert.Single(_warnings);
        Assert.Equal(0, Ffmpeg.LiveCount);
    }

    [Fact]
    public void Nothing_to_play_is_quietly_ignored()
    {
        // Url is left unset, which must neither throw nor warn.
        var player = new Node("video").AddComponent<VideoPlayer>();
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPrepared);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Feeds ParseInfo sample text, so no program is run. The first two rows must give size, rate,
    /// length in seconds (00:01:00.00 is 60) and whether there is sound; the last two must give
    /// null and a reason containing the problem text.
    /// </summary>
    [Theory]
    [InlineData("  Duration: 00:00:02.50, start: 0.000000, bitrate: 95 kb/s\n  Stream #0:0[0x1](und): Video: mpeg4 (Simple Profile) (mp4v / 0x7634706D), yuv420p, 640x360 [SAR 1:1 DAR 16:9], 50 kb/s, 24 fps, 24 tbr, 12800 tbn (default)\n  Stream #0:1[0x2](und): Audio: aac (LC), 44100 Hz, mono, fltp, 69 kb/s (default)",
        640, 360, 24.0, 2.5, true, null)]
    [InlineData("  Duration: 00:01:00.00, start: 0.000000\n  Stream #0:0: Video: h264 (High), yuv420p(tv, progressive), 64x48, 29.97 fps, 29.97 tbr, 30k tbn",
        64, 48, 29.97, 60.0, false, null)]
    [InlineData("  Stream #0:0: Video: h264, yuv420p, 8000x8000, 25 fps", 0, 0, 0.0, 0.0, false, "8000x8000")]
    [InlineData("x.mp4: Invalid data found when processing input", 0, 0, 0.0, 0.0, false, "Invalid data")]
    public void What_ffmpeg_says_of_a_file_is_read_and_oversized_pictures_are_refused(string text, int w, int h, double rate, double length, bool sound, string? problem)
    {
        var info = Ffmpeg.ParseInfo(text, out var why);
        if (problem is not null)
        {
            Assert.Null(info);
            Assert.Contains(problem, why);
            return;
        }
        Assert.Equal(new VideoInfo(w, h, rate, length, sound), info);
    }
}
