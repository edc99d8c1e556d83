using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>
/// The mixer where nothing is heard: voices keep their state and sources their clocks, so lengths, positions
/// and the ends of one-shots behave as they would aloud. It measures WAV clips itself and other formats through
/// the decoder it is given (none headless, where their length is 0, said once per format).
/// </summary>
public sealed class SilentAudio(string reason, Func<AudioClip, float?>? measure = null) : IAudioService
{
    private readonly HashSet<AudioFormat> _unmeasured = new();

    /// <summary>Why nothing is heard ("headless", "no audio device: …").</summary>
    public string Reason { get; } = reason;

    public bool IsAudible => false;

    public float LengthOf(AudioClip clip)
    {
        if (measure?.Invoke(clip) is { } measured) return measured;
        if (WaveFile.Length(clip.Data) is { } seconds) return seconds;
        if (_unmeasured.Add(clip.Format))
            Log.Warning($"Audio clip '{clip.Name}' ({clip.Format}) cannot be measured here ({Reason}); its length counts as 0.");
        return 0;
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice();

    public IAudioStream CreateStream(int sampleRate, int channels) => new SilentStream(sampleRate, channels);

    public byte[]? DecodeToWave(AudioClip clip) => WaveFile.Read16(clip.Data) is null ? null : clip.Data;

    /// <summary>A stream whose samples go nowhere.</summary>
    public sealed class SilentStream(int sampleRate, int channels) : IAudioStream
    {
        public int SampleRate { get; } = sampleRate;
        public int Channels { get; } = channels;
        public float Volume { get; set; } = 1;
        public void Write(ReadOnlySpan<short> samples) { }
        public void Pause() { }
        public void Resume() { }
        public void Dispose() { }
    }

    /// <summary>A voice that sounds nowhere but remembers what it was told.</summary>
    public sealed class SilentVoice : IAudioVoice
    {
        private bool _started;
        private bool _paused;

        public float Volume { get; set; } = 1;
        public float Pitch { get; set; } = 1;
        public bool IsPlaying => _started && !_paused;

        public void Play() => (_started, _paused) = (true, false);
        public void Pause() => _paused = _started;
        public void Resume() => _paused = false;
        public void Stop() => (_started, _paused) = (false, false);
        public void Dispose() => Stop();
    }
}
