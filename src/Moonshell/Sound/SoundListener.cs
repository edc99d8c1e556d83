using Moonshell.Engine.Core;

namespace Moonshell.Sound;

/// <summary>The ears of the sound engine: events are heard only while at least one listener is active.</summary>
public sealed class SoundListener : Behaviour
{
    private static int _active;

    static SoundListener() => EngineLoop.WorldReset += () => _active = 0;

    public static bool AnyActive => _active > 0;

    protected override void OnEnable() => Changed(+1);

    protected override void OnDisable() => Changed(-1);

    private static void Changed(int by)
    {
        _active += by;
        foreach (var emitter in SoundEngine.Emitters) emitter.Remix();
    }
}
