using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Where 3D sounds are heard from: sources fall off with their distance to the active listener (the earliest
/// enabled one still enabled). Without one, 3D sources sound at full volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Listening = new();

    static AudioListener() => EngineLoop.WorldReset += Listening.Clear;

    public static AudioListener? Active => Listening.Count > 0 ? Listening[0] : null;

    protected internal override void OnEnable() => Listening.Add(this);

    protected internal override void OnDisable() => Listening.Remove(this);
}
