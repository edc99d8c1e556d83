using Moonshell.Engine.Content;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Platform;

/// <summary>A platform's video decoding; hosts without one leave <see cref="Services.Video"/> empty.</summary>
public interface IVideoDecoder
{
    /// <summary>
    /// A playback of the clip (or, without one, of the file at <paramref name="url"/>), stopped until told to
    /// play; null when it cannot be decoded, the reason logged.
    /// </summary>
    IVideoPlayback? Open(VideoClip? clip, string url, bool loop);
}

/// <summary>One video on its way to a texture and the mixer, moved on by the engine's clock.</summary>
public interface IVideoPlayback : IDisposable
{
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>Seconds of the clip; 0 when not known.</summary>
    double Length { get; }

    /// <summary>Frames of the clip (its length times its rate); 0 when not known.</summary>
    long FrameCount { get; }

    /// <summary>Where the frames land, bottom row first; replaced in place frame after frame.</summary>
    Texture2D? Texture { get; }

    bool IsPlaying { get; }
    bool Loop { get; set; }

    /// <summary>Seconds into the clip.</summary>
    double Time { get; }

    /// <summary>Index of the frame on the texture; −1 before the first.</summary>
    long Frame { get; }

    /// <summary>Volume 0–1 of the clip's sound.</summary>
    float Volume { get; set; }

    void Play();
    void Pause();

    /// <summary>Goes to <paramref name="seconds"/> into the clip (held to its length).</summary>
    void Seek(double seconds);

    /// <summary>Moves the playback on; true when it reached its end (or looped) during this step.</summary>
    bool Advance(float seconds);
}
