using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Sound on raylib's audio device, decoding what raylib decodes. Where the device cannot be opened (no sound
/// card, as under a virtual display) it says so once and goes on as the silent mixer, still measuring clips
/// with raylib's decoders.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioService, IDisposable
{
    /// <summary>Frames in each half of a stream's double buffer: about 46 ms at 44.1 kHz.</summary>
    private const int StreamBufferFrames = 2048;

    private readonly SilentAudio? _silent;
    private readonly HashSet<RaylibVoice> _voices = new();
    private readonly HashSet<RaylibStream> _streams = new();

    private RaylibAudio(string? problem)
    {
        if (problem is null) return;
        _silent = new SilentAudio(problem, Measure);
        Log.Warning($"Sound is silent: {problem}.");
    }

    /// <summary>Opens the default audio device, unless the machine plainly has none.</summary>
    public static RaylibAudio Open() => SoundProbe.Problem() is { } problem
        ? new RaylibAudio(problem)
        : Open(() =>
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        });

    /// <summary>Opens through <paramref name="openDevice"/>, which answers whether a device is ready.</summary>
    internal static RaylibAudio Open(Func<bool> openDevice)
    {
        bool ready;
        try
        {
            ready = openDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            return new RaylibAudio($"the audio device could not be opened ({e.Message})");
        }
        return new RaylibAudio(ready ? null : "no audio device could be opened");
    }

    public bool IsAudible => _silent is null;

    /// <summary>Why nothing is heard; null while the device plays.</summary>
    public string? Problem => _silent?.Reason;

    public float LengthOf(AudioClip clip) => Measure(clip) ?? 0;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (_silent is not null) return _silent.CreateVoice(clip);
        if (Decode(clip) is not { } wave) return new SilentAudio.SilentVoice();
        try
        {
            var voice = new RaylibVoice(RL.LoadSoundFromWave(wave), _voices);
            _voices.Add(voice);
            return voice;
        }
        finally { RL.UnloadWave(wave); }
    }

    public IAudioStream CreateStream(int sampleRate, int channels)
    {
        if (_silent is not null) return _silent.CreateStream(sampleRate, channels);
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = new RaylibStream(RL.LoadAudioStream((uint)sampleRate, 16, (uint)channels), sampleRate, channels, _streams);
        _streams.Add(stream);
        return stream;
    }

    /// <summary>The clip decoded by raylib and converted to 16 bits, also where no device is open.</summary>
    public byte[]? DecodeToWave(AudioClip clip)
    {
        if (WaveFile.Read16(clip.Data) is not null) return clip.Data;
        if (Decode(clip) is not { } wave) return null;
        try
        {
            RL.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var samples = new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * wave.Channels));
            return WaveFile.Write(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { RL.UnloadWave(wave); }
    }

    /// <summary>Seconds of the clip by raylib's decoders; null when they cannot read it.</summary>
    private static float? Measure(AudioClip clip)
    {
        if (Decode(clip) is not { } wave) return null;
        try
        {
            // raylib counts frames (one sample per channel) in SampleCount.
            return wave.SampleRate == 0 ? null : (float)((double)wave.SampleCount / wave.SampleRate);
        }
        finally { RL.UnloadWave(wave); }
    }

    private static Wave? Decode(AudioClip clip)
    {
        if (clip.Extension.Length == 0 || clip.Data.Length == 0) return null;
        var wave = RL.LoadWaveFromMemory(clip.Extension, clip.Data);
        if (RL.IsWaveValid(wave)) return wave;
        RL.UnloadWave(wave);
        return null;
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _streams.ToArray()) s.Dispose();
        if (_silent is null) RL.CloseAudioDevice();
    }

    private sealed class RaylibVoice(Sound sound, HashSet<RaylibVoice> owner) : IAudioVoice
    {
        private bool _disposed;
        private float _volume = 1;
        private float _pitch = 1;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_disposed) RL.SetSoundVolume(sound, value);
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = value;
                // raylib takes no pitch of 0; the source's clock holds still instead.
                if (!_disposed) RL.SetSoundPitch(sound, Math.Max(value, 0.01f));
            }
        }

        public bool IsPlaying => !_disposed && RL.IsSoundPlaying(sound);

        public void Play()
        {
            if (_disposed) return;
            RL.StopSound(sound);
            RL.PlaySound(sound);
        }

        public void Pause() { if (!_disposed) RL.PauseSound(sound); }
        public void Resume() { if (!_disposed) RL.ResumeSound(sound); }
        public void Stop() { if (!_disposed) RL.StopSound(sound); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            RL.StopSound(sound);
            RL.UnloadSound(sound);
            owner.Remove(this);
        }
    }

    /// <summary>
    /// Samples handed to the device in whole halves of its double buffer, as each half has played; what does not
    /// fill a half yet waits for the next write.
    /// </summary>
    private sealed class RaylibStream : IAudioStream
    {
        private readonly AudioStream _stream;
        private readonly HashSet<RaylibStream> _owner;
        private readonly List<short> _pending = new();
        private readonly short[] _half;
        private bool _disposed;
        private float _volume = 1;

        public RaylibStream(AudioStream stream, int sampleRate, int channels, HashSet<RaylibStream> owner)
        {
            _stream = stream;
            _owner = owner;
            SampleRate = sampleRate;
            Channels = channels;
            _half = new short[StreamBufferFrames * channels];
            RL.PlayAudioStream(stream);
        }

        public int SampleRate { get; }
        public int Channels { get; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_disposed) RL.SetAudioStreamVolume(_stream, value);
            }
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            if (_disposed) return;
            foreach (var s in samples) _pending.Add(s);
            while (_pending.Count >= _half.Length && RL.IsAudioStreamProcessed(_stream))
            {
                _pending.CopyTo(0, _half, 0, _half.Length);
                _pending.RemoveRange(0, _half.Length);
                fixed (short* p = _half) RL.UpdateAudioStream(_stream, p, StreamBufferFrames);
            }
        }

        public void Pause() { if (!_disposed) RL.PauseAudioStream(_stream); }
        public void Resume() { if (!_disposed) RL.ResumeAudioStream(_stream); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _owner.Remove(this);
        }
    }
}
