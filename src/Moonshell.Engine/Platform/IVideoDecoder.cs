using Moonshell.Engine.Content;

namespace Moonshell.Engine.Platform;

/// <summary>A platform's video decoding; hosts without one leave <see cref="Services.Video"/> empty.</summary>
public interface IVideoDecoder
{
    /// <summary>A playback of the clip (or address), or null when it cannot be decoded.</summary>
    IVideoPlayback? Open(VideoClip? clip, string url, bool loop);
}

public interface IVideoPlayback : IDisposable
{
    bool IsPlaying { get; }
    double Time { get; }
    void Play();
    void Pause();

    /// <summary>Moves the playback on; true when it reached its end (or looped) during this step.</summary>
    bool Advance(float seconds);
}
