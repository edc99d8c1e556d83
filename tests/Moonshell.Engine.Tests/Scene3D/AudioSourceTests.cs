/*
 * Plays audio sources on the headless host and checks first their state, then the sound they make.
 * AudioSourceTests steps the clock and reads the source and its voice after each frame; it also
 * covers how WaveFile measures a clip. RecordedMixTests swaps in a RecordingAudio mixer, which
 * keeps the mix in memory, and compares its loudest sample in each quarter second. Steps last 0.25
 * seconds, so one entry in an expected list stands for one step.
 */
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Audio sources on the headless host's silent mixer, on the fake clock in quarter seconds.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>A mono 16-bit clip of <paramref name="seconds"/> at 8 kHz.</summary>
    public static AudioClip Clip(double seconds, string name = "beep") =>
        new(WaveFile.Write(new short[(int)(seconds * 8000)], 1, 8000), AudioFormat.Wav) { Name = name };

    private static AudioSource Source(AudioClip? clip)
    {
        var node = new Node("speaker");
        // The node is inactive while the source is set up. PlayOnAwake is on by default, so on a
        // live node the source could start before it is turned off.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        node.SetActive(true);
        return source;
    }

    /// <summary>
    /// Reads the state after each step, so the first entry is already a quarter second in.
    /// </summary>
    private List<(bool Playing, float Time)> Run(AudioSource source, int frames)
    {
        var seen = new List<(bool, float)>();
        for (var i = 0; i < frames; i++)
        {
            _host.Step(0.25);
            seen.Add((source.IsPlaying, source.PlaybackTime));
        }
        return seen;
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_stops_at_its_start()
    {
        var source = Source(Clip(1));
        Assert.Equal(1f, source.Clip!.Length);
        source.Play();
        Assert.True(source.Voice!.IsPlaying);
        // The fourth step reaches the end at 1.0, where the source stops and its time goes back to
        // 0.
        Assert.Equal([(true, 0.25f), (true, 0.5f), (true, 0.75f), (false, 0f), (false, 0f)], Run(source, 5));
        Assert.False(source.Voice.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_faster_pitch_ends_sooner()
    {
        var looping = Source(Clip(0.75));
        looping.Loop = true;
        looping.Play();
        // The third step reaches 0.75, the clip's length, and wraps to 0 while still playing.
        Assert.Equal([(true, 0.25f), (true, 0.5f), (true, 0f), (true, 0.25f)], Run(looping, 4));

        var fast = Source(Clip(1));
        fast.Pitch = 2;
        fast.Play();
        // At pitch 2 each step covers 0.5 seconds of the clip, so the second step ends it.
        Assert.Equal([(true, 0.5f), (false, 0f)], Run(fast, 2));
        Assert.Equal(2f, fast.Voice!.Pitch);
    }

    [Fact]
    public void Pause_holds_the_place_and_the_game_clock_does_not_hold_sound()
    {
        var source = Source(Clip(2));
        source.Play();
        _host.Step(0.25);
        source.Pause();
        // A paused source reports that it is not playing but keeps its time, unlike a stopped one,
        // which goes back to 0.
        Assert.Equal([(false, 0.25f), (false, 0.25f)], Run(source, 2));
        Assert.False(source.Voice!.IsPlaying);

        source.UnPause();
        // Sound runs on real time: a paused game still hears it play on.
        Time.TimeScale = 0;
        Assert.Equal([(true, 0.5f)], Run(source, 1));
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlaybackTime));
    }

    /// <summary>
    /// The volume is held to 0 to 1, so 7 is heard as 1 and -1 as 0. NaN counts as silence, and
    /// mute wins over the volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(7f, false, 1f)]
    [InlineData(-1f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void The_voice_is_heard_at_the_volume_unless_muted(float volume, bool mute, float heard)
    {
        var source = Source(Clip(1));
        source.Play();
        // Set after Play and checked without a step, so the change must show on the running voice
        // at once.
        source.Volume = volume;
        source.Mute = mute;
        Assert.Equal(heard, source.Voice!.Volume);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_after_their_own_length()
    {
        var source = Source(Clip(2));
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip(0.5, "click"), 0.5f);
        source.PlayOneShot(Clip(1, "bell"));
        Assert.Equal(2, source.OneShotCount);

        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step(0.25);
            counts.Add(source.OneShotCount);
        }
        // The half-second click is gone after the second step and the one-second bell after the
        // fourth.
        Assert.Equal([2, 1, 1, 0, 0], counts);
        // The one-shots did not replace the two-second clip, which is 1.25 seconds in.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Stopping_ends_the_one_shots_too()
    {
        // A one-shot brings its own clip, so it plays on a source that has none.
        var source = Source(null);
        source.PlayOneShot(Clip(1));
        source.Play();
        // IsPlaying speaks for the source's own clip: with none, Play starts nothing, and the
        // one-shot still sounding does not count.
        Assert.False(source.IsPlaying);
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_node_comes_to_life_and_deactivating_stops_it()
    {
        var node = new Node("ambience");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        // PlayOnAwake is left at its default here, which is what makes activation start the clip.
        source.Clip = Clip(1);
        node.SetActive(true);
        Assert.True(source.IsPlaying);
        node.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Samples are counted over all channels: 44100 samples in 2 channels at 44100 Hz last 0.5
    /// seconds. An empty wave has length 0, not null.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 8000, 1.0)]
    [InlineData(2, 44100, 44100, 0.5)]
    [InlineData(1, 22050, 0, 0.0)]
    public void Wave_lengths_come_from_the_header(int channels, int rate, int samples, double seconds)
    {
        var file = WaveFile.Write(new short[samples], channels, rate);
        Assert.Equal((float)seconds, WaveFile.Length(file));
    }

    [Fact]
    public void A_truncated_wave_plays_what_it_holds_and_other_bytes_are_no_wave()
    {
        var file = WaveFile.Write(new short[8000], 1, 8000);
        // The header takes 44 bytes and still announces all 16000 bytes of sound. The 8000 that
        // are left hold 4000 samples of 16 bits, half a second at 8 kHz.
        Assert.Equal(0.5f, WaveFile.Length(file.AsSpan(0, 44 + 8000)));
        Assert.Null(WaveFile.Length("OggS and some more bytes"u8));
        // Twenty bytes end inside the header, so there is no length to give.
        Assert.Null(WaveFile.Length(file.AsSpan(0, 20)));
    }

    [Fact]
    public void The_silent_mixer_says_once_per_format_that_it_cannot_measure()
    {
        var log = new LogCapture();
        using (log)
        {
            var ogg = new AudioClip("OggS...."u8.ToArray(), AudioFormat.Ogg) { Name = "music" };
            Assert.Equal(0f, ogg.Length);
            // A second clip of the same format adds no line, so the log names the first clip
            // alone.
            Assert.Equal(0f, new AudioClip("OggS"u8.ToArray(), AudioFormat.Ogg).Length);
        }
        var line = Assert.Single(log.Messages, l => l.Contains("cannot be measured"));
        Assert.Contains("'music' (Ogg)", line);
        Assert.Contains("headless", line);
    }
}

/// <summary>What sources would be heard, recorded by the mixer that plays into memory.</summary>
public sealed class RecordedMixTests : IDisposable
{
    private const int Rate = 8000;
    private readonly HeadlessHost _host = new(320, 200);
    private readonly RecordingAudio _mixer = new(Rate);

    /// <summary>
    /// Must come after the host is built, because a new host sets the services afresh. Field
    /// initializers run before the constructor body, which gives that order.
    /// </summary>
    public RecordedMixTests() => Services.Audio = _mixer;

    public void Dispose()
    {
        _mixer.Dispose();
        _host.Dispose();
    }

    /// <summary>A square wave of full amplitude 0.5 lasting <paramref name="seconds"/>.</summary>
    private static AudioClip Square(double seconds)
    {
        var samples = new short[(int)(seconds * Rate)];
        // The sign flips every 10 samples and 16384 is half of the 16-bit range. Each sample thus
        // has size 0.5, so the peak of any stretch shows the gain directly.
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)((i / 10 % 2 == 0 ? 1 : -1) * 16384);
        return new AudioClip(WaveFile.Write(samples, 1, Rate), AudioFormat.Wav) { Name = "square" };
    }

    private static AudioSource Source()
    {
        var node = new Node("speaker");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        node.SetActive(true);
        return source;
    }

    /// <summary>The loudest sample of each quarter second of the mix.</summary>
    private List<double> Peaks()
    {
        var peaks = new List<double>();
        // Steps in windows of 2000 samples and leaves out an unfinished one at the end. Rounding
        // to three places lets the tests compare exact numbers.
        for (var at = 0; at + Rate / 4 <= _mixer.Samples.Count; at += Rate / 4)
            peaks.Add(Math.Round(Enumerable.Range(at, Rate / 4).Max(i => Math.Abs(_mixer.Samples[i])), 3));
        return peaks;
    }

    [Fact]
    public void Volume_one_shots_pauses_and_ends_are_heard_as_set()
    {
        var source = Source();
        source.Clip = Square(1);
        source.Volume = 0.5f;
        source.Play();
        _host.Step(0.25);
        // The one-shot is scaled by the source's volume as well: 0.5 × 0.5 × 1 adds 0.25 to the
        // clip's 0.25.
        source.PlayOneShot(Square(0.5), 1);
        _host.StepFrames(2, 0.25);
        source.Pause();
        _host.Step(0.25);
        source.UnPause();
        _host.StepFrames(3, 0.25);

        // Quarter by quarter: the clip at half volume, the one-shot adding its own half for two quarters,
        // a paused quarter of silence, the clip's last quarter, then nothing.
        Assert.Equal([0.25, 0.5, 0.5, 0, 0.25, 0, 0], Peaks());
        var wave = _mixer.ToWave();
        // Silent frames are recorded too, so the wave lasts all seven steps.
        Assert.Equal(7 * 0.25f, WaveFile.Length(wave));
    }

    [Fact]
    public void A_higher_pitch_plays_the_clip_through_sooner()
    {
        var source = Source();
        source.Clip = Square(1);
        source.Pitch = 2;
        source.Play();
        _host.StepFrames(3, 0.25);
        // Double speed uses up the one-second clip in two quarters at full level, leaving the
        // third silent.
        Assert.Equal([0.5, 0.5, 0], Peaks());
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Linear gain is (max - distance) / (max - min): at 6, 5 / 10 = 0.5. Logarithmic gain is min /
    /// distance and stops falling at max, so 50 is heard like 8: 2 / 8 = 0.25. Nearer than min,
    /// both give 1. Blend mixes this with full volume, so 0.5 at a gain of 0 leaves 0.5.
    /// </summary>
    [Theory]
    // mode, min, max, distance, blend → share of the volume heard
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 0f, 1f, 1.0)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 1f, 1f, 1.0)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 6f, 1f, 0.5)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 8.5f, 1f, 0.25)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 11f, 1f, 0.0)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 40f, 1f, 0.0)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 0.5f, 1f, 1.0)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 2f, 1f, 0.5)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 4f, 1f, 0.25)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 8f, 8f, 1f, 0.25)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 8f, 50f, 1f, 0.25)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 11f, 0.5f, 0.5)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 4f, 0f, 1.0)]
    public void A_3D_source_falls_off_with_its_distance_to_the_listener(AudioRolloffMode mode, float min, float max, float distance, float blend, double heard)
    {
        // The listener stands away from the origin, so a gain worked out from the source's
        // position alone would fail.
        new Node("ears").AddComponent<AudioListener>().Node.Transform.Position = new System.Numerics.Vector3(3, 1, 2);
        var source = Source();
        source.Node.Transform.Position = new System.Numerics.Vector3(3, 1, 2 + distance);
        (source.RolloffMode, source.MinDistance, source.MaxDistance, source.SpatialBlend) = (mode, min, max, blend);
        source.Clip = Square(1);
        source.Play();
        _host.StepFrames(2, 0.25);

        // The square wave's amplitude is 0.5.
        Assert.Equal([Math.Round(0.5 * heard, 3)], Peaks().Take(1));
        // DistanceGain is the share by itself, without the wave's amplitude.
        Assert.Equal(heard, source.DistanceGain, 3);
    }

    [Fact]
    public void Moving_the_listener_away_turns_a_3D_source_down_as_it_plays()
    {
        var ears = new Node("ears").AddComponent<AudioListener>();
        var source = Source();
        (source.RolloffMode, source.MinDistance, source.MaxDistance, source.SpatialBlend) = (AudioRolloffMode.Linear, 1, 5, 1);
        source.Clip = Square(1);
        source.Play();
        _host.Step(0.25);
        // The source stays at the origin, so the distance is 3 and the gain (5 - 3) / (5 - 1) =
        // 0.5.
        ears.Node.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
        _host.Step(0.25);
        // A disabled listener counts as none, which brings the gain back to 1.
        ears.Enabled = false;
        // Two steps are needed: the first still sounds at the halved gain, the second at the full
        // one.
        _host.StepFrames(2, 0.25);

        // Full, half (3 of the 1–5 m), then full again without a listener to fall off towards; the mixer mixes
        // at the start of a frame, so each change sounds from the frame after the one that made it.
        Assert.Equal([0.5, 0.5, 0.25, 0.5], Peaks());
    }
}
