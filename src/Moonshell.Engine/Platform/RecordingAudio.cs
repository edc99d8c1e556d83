using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>
/// A mixer that plays into memory instead of speakers: every frame it mixes the frame's length of each sounding
/// voice (at its volume and pitch) into one mono track, which <see cref="ToWave"/> hands out as a WAV file, so that
/// tests can measure what would have been heard. It plays 16-bit PCM WAV clips; others count as silence.
/// </summary>
public sealed class RecordingAudio : IAudioService, IDisposable
{
    private readonly List<float> _mix = new();
    private readonly List<Voice> _voices = new();
    private readonly List<PcmStream> _streams = new();
    private readonly IDisposable _tick;
    private double _owed;

    public RecordingAudio(int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        // At the start of each frame, what was set up until then sounds for the frame's length, as on a device,
        // before the sources' clocks move on and end what has played out.
        _tick = EngineLoop.AddSystem(FrameStage.Input, int.MinValue, () => Mix(Time.UnscaledDeltaTime));
    }

    public int SampleRate { get; }

    public bool IsAudible => false;

    /// <summary>Samples of the mix so far, −1 to 1.</summary>
    public IReadOnlyList<float> Samples => _mix;

    public float LengthOf(AudioClip clip) => WaveFile.Length(clip.Data) ?? 0;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new Voice(this, Decode(clip));
        _voices.Add(voice);
        return voice;
    }

    public IAudioStream CreateStream(int sampleRate, int channels)
    {
        var stream = new PcmStream(this, sampleRate, channels);
        _streams.Add(stream);
        return stream;
    }

    public byte[]? DecodeToWave(AudioClip clip) => WaveFile.Read16(clip.Data) is null ? null : clip.Data;

    /// <summary>The mix as a 16-bit mono WAV file, clipped to full scale.</summary>
    public byte[] ToWave()
    {
        var samples = new short[_mix.Count];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)Math.Round(Math.Clamp(_mix[i], -1f, 1f) * short.MaxValue);
        return WaveFile.Write(samples, 1, SampleRate);
    }

    /// <summary>Adds <paramref name="seconds"/> of every sounding voice to the mix.</summary>
    public void Mix(double seconds)
    {
        _owed += Math.Max(0, seconds) * SampleRate;
        var count = (int)_owed;
        _owed -= count;
        var start = _mix.Count;
        for (var i = 0; i < count; i++) _mix.Add(0);
        foreach (var v in _voices) v.MixInto(_mix, start, count);
        foreach (var s in _streams) s.MixInto(_mix, start, count);
    }

    public void Dispose() => _tick.Dispose();

    /// <summary>A clip's sound as mono floats at its own rate; empty for what cannot be read.</summary>
    private static (float[] Samples, int Rate) Decode(AudioClip clip)
    {
        if (WaveFile.Read16(clip.Data) is not { } wave) return ([], 1);
        var frames = wave.Samples.Length / wave.Channels;
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < wave.Channels; c++) sum += wave.Samples[f * wave.Channels + c];
            mono[f] = sum / wave.Channels / 32768f;
        }
        return (mono, wave.Rate);
    }

    /// <summary>Written samples, folded to mono, waiting to be mixed at the stream's own rate.</summary>
    private sealed class PcmStream(RecordingAudio owner, int sampleRate, int channels) : IAudioStream
    {
        private readonly Queue<float> _queued = new();
        private double _position;
        private bool _paused;

        public int SampleRate { get; } = sampleRate;
        public int Channels { get; } = channels;
        public float Volume { get; set; } = 1;

        public void Write(ReadOnlySpan<short> samples)
        {
            for (var f = 0; f + Channels <= samples.Length; f += Channels)
            {
                var sum = 0f;
                for (var c = 0; c < Channels; c++) sum += samples[f + c];
                _queued.Enqueue(sum / Channels / 32768f);
            }
        }

        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Dispose() => owner._streams.Remove(this);

        public void MixInto(List<float> mix, int start, int count)
        {
            if (_paused) return;
            var step = (double)SampleRate / owner.SampleRate;
            for (var i = 0; i < count && _queued.Count > 0; i++)
            {
                mix[start + i] += _queued.Peek() * Volume;
                _position += step;
                // Whole source samples passed by this output sample leave the queue.
                for (; _position >= 1 && _queued.Count > 0; _position--) _queued.Dequeue();
            }
        }
    }

    private sealed class Voice(RecordingAudio owner, (float[] Samples, int Rate) sound) : IAudioVoice
    {
        private double _position;
        private bool _started;
        private bool _paused;

        public float Volume { get; set; } = 1;
        public float Pitch { get; set; } = 1;
        public bool IsPlaying => _started && !_paused && _position < sound.Samples.Length;

        public void Play() => (_position, _started, _paused) = (0, true, false);
        public void Pause() => _paused = _started;
        public void Resume() => _paused = false;
        public void Stop() => (_started, _paused) = (false, false);

        public void Dispose()
        {
            Stop();
            owner._voices.Remove(this);
        }

        public void MixInto(List<float> mix, int start, int count)
        {
            if (!IsPlaying) return;
            // Source frames per output sample: the clip's rate against the mix's, times the pitch.
            var step = (double)sound.Rate / owner.SampleRate * Pitch;
            for (var i = 0; i < count && _position < sound.Samples.Length; i++)
            {
                mix[start + i] += sound.Samples[(int)_position] * Volume;
                _position += step;
            }
        }
    }
}
