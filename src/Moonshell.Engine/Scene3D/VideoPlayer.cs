using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Plays a video clip through the platform's decoder. Where the platform has none (the desktop
/// backend today), <see cref="Play"/> leaves the player not playing, so callers waiting for the end
/// of a video go on at once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip;
    public string Url = "";
    public bool PlayOnAwake;
    public bool IsLooping;

    [NonSerialized] private IVideoPlayback? _playback;

    public bool IsPlaying => _playback is { IsPlaying: true };

    public bool IsPrepared => _playback is not null;

    /// <summary>Seconds into the clip.</summary>
    public double CurrentTime => _playback?.Time ?? 0;

    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (_playback is null)
        {
            if (Clip is null && Url.Length == 0) return;
            _playback = Services.Video?.Open(Clip, Url, IsLooping);
            if (_playback is null)
            {
                Log.Warning($"Video on '{Name}' cannot play: this platform has no video decoder.");
                return;
            }
        }
        _playback.Play();
    }

    public void Pause() => _playback?.Pause();

    public void Stop()
    {
        _playback?.Dispose();
        _playback = null;
    }

    protected internal override void Update()
    {
        if (_playback is null) return;
        if (_playback.Advance(Time.DeltaTime)) LoopPointReached?.Invoke(this);
    }

    protected internal override void OnDestroy() => Stop();
}
