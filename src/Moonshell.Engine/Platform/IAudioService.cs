using Moonshell.Engine.Content;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Where audio sources send their sound: a device that is heard, or a silent mixer that only keeps state.
/// Sources keep their own clocks, so positions and lengths advance the same way with either.
/// </summary>
public interface IAudioService
{
    /// <summary>Whether sound reaches a device; false for the silent mixer.</summary>
    bool IsAudible { get; }

    /// <summary>Seconds of sound in the clip; 0 when it cannot be decoded.</summary>
    float LengthOf(AudioClip clip);

    /// <summary>A new voice playing <paramref name="clip"/>, stopped until told to play.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>A stream of 16-bit samples written as they are decoded (a video's sound), sounding at once.</summary>
    IAudioStream CreateStream(int sampleRate, int channels);

    /// <summary>The clip as a 16-bit PCM WAV file, or null when this mixer cannot decode its format.</summary>
    byte[]? DecodeToWave(AudioClip clip);
}

/// <summary>Sound that arrives in pieces: each write sounds after what was written before, as the mixer plays on.</summary>
public interface IAudioStream : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
    /// <summary>Queues interleaved samples (one per channel a frame).</summary>
    void Write(ReadOnlySpan<short> samples);
    float Volume { get; set; }
    void Pause();
    void Resume();
}

/// <summary>One clip on its way to the speakers: started, paused and mixed by the source that owns it.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the start.</summary>
    void Play();
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Volume 0–1, after the source's mute.</summary>
    float Volume { get; set; }
    float Pitch { get; set; }
    /// <summary>Whether the voice is sounding (started, not paused or stopped).</summary>
    bool IsPlaying { get; }
}
