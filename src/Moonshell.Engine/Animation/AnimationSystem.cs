using Moonshell.Engine.Core;

namespace Moonshell.Engine.Animation;

/// <summary>Steps the enabled animators and clip players once a frame, after every Update and before the tweens.</summary>
internal static class AnimationSystem
{
    private static readonly List<Animator> Animators = new();
    private static readonly List<ClipPlayer> Players = new();
    private static bool _installed;

    public static IReadOnlyList<Animator> LiveAnimators => Animators;

    public static void Add(Animator a)
    {
        Install();
        if (!Animators.Contains(a)) Animators.Add(a);
    }

    public static void Remove(Animator a) => Animators.Remove(a);

    public static void Add(ClipPlayer a)
    {
        Install();
        if (!Players.Contains(a)) Players.Add(a);
    }

    public static void Remove(ClipPlayer a) => Players.Remove(a);

    private static void Install()
    {
        if (_installed) return;
        _installed = true;
        EngineLoop.AddSystem(FrameStage.AfterUpdate, -100, Tick);
        EngineLoop.WorldReset += () => { Animators.Clear(); Players.Clear(); };
    }

    private static void Tick()
    {
        // By index and from the end: a pose may wake or put to sleep other players.
        for (var i = Animators.Count - 1; i >= 0; i--)
            if (i < Animators.Count) Animators[i].Tick();
        for (var i = Players.Count - 1; i >= 0; i--)
            if (i < Players.Count) Players[i].Tick();
    }
}
