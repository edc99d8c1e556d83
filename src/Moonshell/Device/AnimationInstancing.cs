using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Device;

/// <summary>Keeps the baked animations that instanced characters play from.</summary>
public sealed class AnimationManager : Behaviour
{
    private static readonly List<AnimationManager> Live = new();

    /// <summary>The baked set the characters below this node, or anywhere when none is nearer, play: the block figure unless set.</summary>
    [NonSerialized] public BakedAnimation? Animations = BlockFigure.Shared;

    static AnimationManager() => EngineLoop.WorldReset += Live.Clear;

    /// <summary>The nearest manager with a set above <paramref name="node"/>, else the first live one with a set.</summary>
    internal static BakedAnimation? For(Node node) =>
        node.GetComponentInParent<AnimationManager>() is { Animations: { } own } ? own : Live.Find(m => m.Animations is not null)?.Animations;

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);
}

/// <summary>Gathers the instanced characters into shared draws: one per baked set and set of shader values, per layer seen.</summary>
public sealed class AnimationInstancingManager : Behaviour
{
}

/// <summary>A script-driven instanced character; without a baked set of its own it plays its manager's.</summary>
public sealed class AnimationInstancing : InstancedCharacter
{
    protected override void Update()
    {
        Animations ??= AnimationManager.For(Node);
        base.Update();
    }
}
