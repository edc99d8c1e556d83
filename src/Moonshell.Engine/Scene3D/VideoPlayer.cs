using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Plays a video clip (or the file at <see cref="Url"/>) through the platform's decoder on real time: its frames
/// land on <see cref="Texture"/>, shown by a raw image on the same node when there is one, and its sound goes to
/// the mixer. Where the platform cannot decode it, <see cref="Play"/> leaves the player not playing (the decoder
/// says why), so callers waiting for the end of a video go on at once. Stopping it, or the end of its node,
/// ends the decoding.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip;
    public string Url = "";
    public bool PlayOnAwake;
    public bool IsLooping;

    [NonSerialized] private IVideoPlayback? _playback;
    [NonSerialized] private float _volume = 1;
    [NonSerialized] private static bool _toldNoDecoder;

    public bool IsPlaying => _playback is { IsPlaying: true };

    /// <summary>Whether the clip is open in the decoder (playing, paused, or ended).</summary>
    public bool IsPrepared => _playback is not null;

    /// <summary>Where the frames land; null until the clip is open.</summary>
    public Texture2D? Texture => _playback?.Texture;

    public int Width => _playback?.Width ?? 0;
    public int Height => _playback?.Height ?? 0;
    public double FrameRate => _playback?.FrameRate ?? 0;

    /// <summary>Seconds of the clip; 0 while it is not open.</summary>
    public double Length => _playback?.Length ?? 0;

    public long FrameCount => _playback?.FrameCount ?? 0;

    /// <summary>Seconds into the clip; setting it seeks (opening the clip when needed).</summary>
    public double Time
    {
        get => _playback?.Time ?? 0;
        set => (_playback ?? Open())?.Seek(value);
    }

    /// <summary>The frame on the texture (−1 before the first); setting it seeks to that frame.</summary>
    public long Frame
    {
        get => _playback?.Frame ?? -1;
        set
        {
            if ((_playback ?? Open()) is { FrameRate: > 0 } p) p.Seek(Math.Max(0, value) / p.FrameRate);
        }
    }

    /// <summary>Volume 0–1 of the clip's sound.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_playback is not null) _playback.Volume = _volume;
        }
    }

    /// <summary>Raised when the clip reaches its end, whether it then loops or stops.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play() => (_playback ?? Open())?.Play();

    public void Pause() => _playback?.Pause();

    /// <summary>Ends playback and its decoding; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _playback?.Dispose();
        _playback = null;
    }

    private IVideoPlayback? Open()
    {
        if (Clip is null && Url.Length == 0) return null;
        if (Services.Video is not { } decoder)
        {
            if (!_toldNoDecoder) Log.Warning("Videos do not play: this platform has no video decoder.");
            _toldNoDecoder = true;
            return null;
        }
        _playback = decoder.Open(Clip, Url, IsLooping);
        if (_playback is null) return null;
        _playback.Volume = _volume;
        Show();
        return _playback;
    }

    /// <summary>Puts the frames on the node's raw image, if it has one (clear until the first frame).</summary>
    private void Show()
    {
        if (_playback?.Texture is { } texture && Node.GetComponent<RawImage>() is { } image && image.texture != texture) image.texture = texture;
    }

    protected internal override void Update()
    {
        if (_playback is null) return;
        _playback.Loop = IsLooping;
        var ended = _playback.Advance(Core.Time.UnscaledDeltaTime);
        Show();
        if (ended) LoopPointReached?.Invoke(this);
    }

    protected internal override void OnDisable() => Pause();

    protected internal override void OnDestroy() => Stop();
}
