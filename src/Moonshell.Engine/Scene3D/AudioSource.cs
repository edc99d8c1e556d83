using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Plays a clip through <see cref="Services.Audio"/>: volume, pitch, loop and mute, and one-shots over whatever
/// plays. The source keeps its own clock on real time (times pitch), so where it is in the clip, and when a clip
/// or a one-shot ends, is the same whether the sound is heard or not.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool PlayOnAwake = true;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private float spatialBlend;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private AudioRolloffMode rolloffMode;

    [NonSerialized] private IAudioVoice? _voice;
    [NonSerialized] private AudioClip? _voiceClip;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private List<OneShot>? _oneShots;
    [NonSerialized] private float _distanceGain = 1;

    private sealed class OneShot(IAudioVoice voice, float scale, double left)
    {
        public readonly IAudioVoice Voice = voice;
        public readonly float Scale = scale;
        public double Left = left;
    }

    /// <summary>0–1; values outside are held to the range.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Mix();
        }
    }

    /// <summary>Speed factor of playback (and of its pitch); 0 holds the clip where it is.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 3f);
            Mix();
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Mix();
        }
    }

    /// <summary>0 plays the sound as it is (2D); 1 lets it fall off with the distance to the listener (3D); between, a blend.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            spatialBlend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Spatialise();
        }
    }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = float.IsNaN(value) ? 1 : Math.Max(0, value);
            Spatialise();
        }
    }

    /// <summary>Where the fall-off ends: silence for linear, no further fall for logarithmic.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = float.IsNaN(value) ? 500 : Math.Max(0, value);
            Spatialise();
        }
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set
        {
            rolloffMode = value;
            Spatialise();
        }
    }

    /// <summary>The share of the volume heard at the listener now (1 for a 2D sound).</summary>
    public float DistanceGain => _distanceGain;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots?.Count ?? 0;

    /// <summary>The voice of the clip, for tests and mixers that look at what is heard.</summary>
    public IAudioVoice? Voice => _voice;

    public void Play()
    {
        if (Clip is null || Clip.IsDestroyed) return;
        if (_voiceClip != Clip)
        {
            _voice?.Dispose();
            _voice = Services.Audio.CreateVoice(Clip);
            _voiceClip = Clip;
        }
        _time = 0;
        _playing = true;
        _paused = false;
        Spatialise();
        Mix();
        _voice!.Play();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!_playing && OneShotCount == 0 || _paused) return;
        _paused = true;
        _voice?.Pause();
        if (_oneShots is not null) foreach (var s in _oneShots) s.Voice.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_playing) _voice?.Resume();
        if (_oneShots is not null) foreach (var s in _oneShots) s.Voice.Resume();
    }

    /// <summary>Stops the clip (back to its start) and every one-shot.</summary>
    public void Stop()
    {
        _playing = _paused = false;
        _time = 0;
        _voice?.Stop();
        EndOneShots();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed) return;
        var shot = new OneShot(Services.Audio.CreateVoice(clip), float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale), clip.Length);
        (_oneShots ??= new()).Add(shot);
        Spatialise();
        Mix();
        shot.Voice.Play();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }

    protected internal override void Update()
    {
        // Listener and source may both have moved.
        if (spatialBlend > 0) Spatialise();
        if (_paused) return;
        var step = (double)Time.UnscaledDeltaTime * pitch;
        if (_playing) AdvanceClip(step);
        if (_oneShots is null) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Left -= step;
            if (shot.Left > 0) continue;
            shot.Voice.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    private void AdvanceClip(double step)
    {
        var length = Clip is { IsDestroyed: false } c ? c.Length : 0;
        _time += step;
        if (_time < length) return;
        if (loop && length > 0)
        {
            _time %= length;
            _voice?.Play();
            return;
        }
        _playing = false;
        _time = 0;
        _voice?.Stop();
    }

    private void Spatialise()
    {
        var gain = 1f;
        if (spatialBlend > 0 && AudioListener.Active is { } listener)
        {
            var distance = Vector3.Distance(Node.Transform.Position, listener.Node.Transform.Position);
            gain = 1 + (AudioRolloff.Gain(rolloffMode, minDistance, maxDistance, distance) - 1) * spatialBlend;
        }
        if (gain == _distanceGain) return;
        _distanceGain = gain;
        Mix();
    }

    private void Mix()
    {
        var heard = mute ? 0 : volume * _distanceGain;
        if (_voice is not null)
        {
            _voice.Volume = heard;
            _voice.Pitch = pitch;
        }
        if (_oneShots is null) return;
        foreach (var s in _oneShots)
        {
            s.Voice.Volume = Math.Min(1f, heard * s.Scale);
            s.Voice.Pitch = pitch;
        }
    }

    private void EndOneShots()
    {
        if (_oneShots is null) return;
        foreach (var s in _oneShots) s.Voice.Dispose();
        _oneShots.Clear();
    }
}
