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
