using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Sound;

/// <summary>
/// A node that sounds events: each posted event plays on an audio source of its own on the node, which goes
/// when its clip has played out (or when stopped). Volumes follow the event's parameter and the listeners.
/// </summary>
public sealed class SoundEmitter : Behaviour
{
    private readonly List<(SoundEvent Event, AudioSource Source)> _playing = new();
    private readonly Dictionary<string, int> _turns = new(StringComparer.Ordinal);

    /// <summary>Events sounding now, oldest first.</summary>
    public IEnumerable<string> Playing => _playing.Select(p => p.Event.Name);

    /// <summary>Plays (or, for a stop event, stops) <paramref name="sound"/>.</summary>
    public void Post(SoundEvent sound)
    {
        if (sound.Stops is { } stopped)
        {
            Stop(p => p.Event.Name == stopped);
            return;
        }
        var turn = _turns.GetValueOrDefault(sound.Name);
        _turns[sound.Name] = turn + 1;
        var clip = sound.Clips[sound.InSequence ? turn % sound.Clips.Length : Random.Shared.Next(sound.Clips.Length)];
        var source = Node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = sound.Loop;
        source.Volume = VolumeOf(sound);
        source.Play();
        _playing.Add((sound, source));
    }

    public void StopAll() => Stop(_ => true);

    /// <summary>Sets every sounding event's volume again, after a parameter or the listeners changed.</summary>
    internal void Remix()
    {
        foreach (var (sound, source) in _playing) source.Volume = VolumeOf(sound);
    }

    protected override void OnEnable() => SoundEngine.Emitters.Add(this);

    protected override void OnDisable() => SoundEngine.Emitters.Remove(this);

    protected override void OnDestroy() => StopAll();

    protected override void LateUpdate()
    {
        // Sources have moved their clocks on in this frame's update; what ended lets its source go.
        Stop(p => !p.Source.IsPlaying && !p.Source.IsPaused);
    }

    private static float VolumeOf(SoundEvent sound) =>
        !SoundListener.AnyActive ? 0 : sound.Volume * (sound.Parameter is { } p ? SoundEngine.ParameterValue(p) / 100 : 1);

    private void Stop(Predicate<(SoundEvent Event, AudioSource Source)> which)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (!which(_playing[i])) continue;
            var source = _playing[i].Source;
            _playing.RemoveAt(i);
            if (!IsAlive(source)) continue;
            source.Stop();
            Destroy(source);
        }
    }
}
