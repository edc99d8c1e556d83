/*
 * Exercises the sound service through its two ways of opening: with a delegate that stands in for
 * opening the device, which forces the silent fallback, and with the default, which uses whatever
 * the machine offers. Most clips come from one tone helper, so lengths and sample rates are known
 * beforehand. Tests on the default device branch on IsAudible and hold on machines with and
 * without sound. The probe for sound cards and servers is run on made-up folders instead of the
 * machine's own.
 */
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;

namespace Moonshell.App.Tests.Audio;

/// <summary>The desktop sound service itself: raylib's device where the machine has one, its silent fallback where not.</summary>
public sealed class RaylibAudioTests
{
    /// <summary>
    /// Builds a 440 Hz sine as a 16-bit WAV clip. The array holds frames times channels: Tone(0.5,
    /// 2, 44100) gives 22050 frames and so 44100 samples, which still last half a second.
    /// </summary>
    private static AudioClip Tone(double seconds, int channels = 1, int rate = 22050)
    {
        var samples = new short[(int)(seconds * rate) * channels];
        // Dividing by the channel count keeps the pitch at 440 Hz for interleaved stereo. The
        // division is fractional, so the second channel runs half a frame behind the first. The
        // peak of 8000 stays well inside the range of a short.
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Math.Sin(i / (double)channels * 2 * Math.PI * 440 / rate));
        return new AudioClip(WaveFile.Write(samples, channels, rate), AudioFormat.Wav) { Name = "tone" };
    }

    [Theory]
    [InlineData(1.0, 1, 22050)]
    [InlineData(0.5, 2, 44100)]
    public void Raylib_measures_clips_as_the_header_says(double seconds, int channels, int rate)
    {
        // A delegate that returns false means no device opened, so lengths have to be measured
        // without one.
        using var audio = RaylibAudio.Open(() => false);
        Assert.Equal((float)seconds, audio.LengthOf(Tone(seconds, channels, rate)), 3);
        // Bytes that cannot be decoded have length 0 and raise no exception.
        Assert.Equal(0f, audio.LengthOf(new AudioClip("not sound"u8.ToArray(), AudioFormat.Ogg)));
    }

    [Fact]
    public void Without_a_device_the_service_says_so_and_plays_silently()
    {
        // The capture has to exist before Open, because the message about silence is logged while
        // the service opens.
        using var log = new LogCapture();
        using var audio = RaylibAudio.Open(() => false);
        Assert.False(audio.IsAudible);
        Assert.Equal("no audio device could be opened", audio.Problem);
        Assert.Contains("Sound is silent: no audio device could be opened.", log.Messages);
        var voice = audio.CreateVoice(Tone(1));
        Assert.IsType<SilentAudio.SilentVoice>(voice);
        voice.Play();
        // A silent voice still reports that it plays, so code that waits on IsPlaying behaves as
        // it would with a device.
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void A_device_that_throws_while_opening_falls_back_to_silent() =>
        Assert.False(RaylibAudio.Open(() => throw new InvalidOperationException("no backend")).IsAudible);

    [Fact]
    public void The_default_device_plays_where_the_machine_has_one_and_falls_back_where_not()
    {
        using var audio = RaylibAudio.Open();
        var voice = audio.CreateVoice(Tone(1));
        voice.Volume = 0.5f;
        voice.Play();
        if (audio.IsAudible)
        {
            Assert.Null(audio.Problem);
            Assert.True(voice.IsPlaying, "raylib is not playing the sound it was given");
            voice.Pause();
            Assert.False(voice.IsPlaying);
        }
        else
        {
            // Silence has two possible reasons here: the device failed to open, or the probe found
            // no sound hardware or server. The probe is asked again to get the same wording.
            Assert.Contains(audio.Problem, new[] { "no audio device could be opened", SoundProbe.Problem() });
            Assert.IsType<SilentAudio.SilentVoice>(voice);
        }
        voice.Dispose();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void The_probe_finds_sound_cards_and_sound_servers()
    {
        using var dir = new TempFolder("moonshell-sound-");
        var devices = Path.Combine(dir.Path, "snd");
        var runtime = Path.Combine(dir.Path, "run");
        Directory.CreateDirectory(devices);
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        // An empty device folder and a pulse folder without its socket file count as no sound at
        // all.
        Assert.Contains("no sound card", SoundProbe.Problem(devices, runtime, null));
        // A server address given as the third argument is enough by itself, with both folders
        // still empty.
        Assert.Null(SoundProbe.Problem(devices, runtime, "tcp:127.0.0.1"));

        // From here on the pulse folder holds an entry named native, which alone satisfies the
        // probe.
        File.WriteAllText(Path.Combine(runtime, "pulse", "native"), "");
        Assert.Null(SoundProbe.Problem(devices, runtime, null));

        // The runtime folder passed next does not exist, so only the playback device file can make
        // the probe succeed.
        File.WriteAllText(Path.Combine(devices, "pcmC0D0p"), "");
        Assert.Null(SoundProbe.Problem(devices, Path.Combine(dir.Path, "nowhere"), null));
    }

    [Engine.Tests.Scene3D.FfmpegFact]
    public void Raylib_decodes_a_compressed_clip_to_16_bit_wav_also_without_a_device()
    {
        var ogg = Path.Combine(Path.GetTempPath(), $"moonshell-tone-{Guid.NewGuid():N}.ogg");
        try
        {
            // The inner using ends the ffmpeg run before the file is read; ffmpeg writes 0.75
            // seconds of sine at 16000 Hz.
            using (var run = Ffmpeg.Start(Ffmpeg.Resolve()!, ["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "sine=frequency=440:duration=0.75:sample_rate=16000", ogg]))
                run.WaitForExit();
            using var audio = RaylibAudio.Open(() => false);
            var wave = audio.DecodeToWave(new AudioClip(File.ReadAllBytes(ogg), AudioFormat.Ogg));

            var read = WaveFile.Read16(wave);
            Assert.NotNull(read);
            Assert.Equal((1, 16000), (read.Value.Channels, read.Value.Rate));
            // Two decimal places leave room for a compressed clip whose decoded length is not
            // exact to the sample.
            Assert.Equal(0.75f, WaveFile.Length(wave!)!.Value, 2);
            // The cast to int matters: Math.Abs on a short of -32768 throws an overflow. A peak
            // above 3000 shows that real sound came out, not silence of the right length.
            Assert.True(read.Value.Samples.Max(s => Math.Abs((int)s)) > 3000);
            Assert.Null(audio.DecodeToWave(new AudioClip("not sound"u8.ToArray(), AudioFormat.Ogg)));
            var tone = Tone(0.1);
            // A clip that is already 16-bit WAV comes back as the very same array, without a copy.
            Assert.Same(tone.Data, audio.DecodeToWave(tone));
        }
        finally { File.Delete(ogg); }
    }

    [Fact]
    public void A_stream_of_samples_plays_on_the_device_where_there_is_one_and_silently_where_not()
    {
        using var audio = RaylibAudio.Open();
        using var stream = audio.CreateStream(44100, 2);
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        stream.Volume = 0.5f;
        // 44100 shorts over two channels are 22050 frames, half a second of silence at this rate.
        stream.Write(new short[44100]);
        stream.Pause();
        stream.Resume();
        if (!audio.IsAudible) Assert.IsType<SilentAudio.SilentStream>(stream);
        Assert.Equal(0.5f, stream.Volume);
    }
}
