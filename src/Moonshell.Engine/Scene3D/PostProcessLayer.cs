using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// The post-processing switch of a camera: which volumes (on the layers of <see cref="VolumeLayer"/>, seen from
/// <see cref="VolumeTrigger"/>) shape its picture. Every layer of the world is known, enabled or not, so that
/// all of them can be switched off together.
/// </summary>
public sealed class PostProcessLayer : Behaviour
{
    private static readonly List<PostProcessLayer> Every = new();

    static PostProcessLayer() => EngineLoop.WorldReset += Every.Clear;

    /// <summary>Where the camera stands for the volumes; its own transform unless set.</summary>
    public Transform? VolumeTrigger;

    /// <summary>Bit mask of the layers whose volumes apply.</summary>
    public int VolumeLayer;

    /// <summary>Every post-processing layer not yet destroyed, on active nodes or not.</summary>
    public static IReadOnlyList<PostProcessLayer> All => Every;

    protected internal override void Awake() => Every.Add(this);

    protected internal override void OnDestroy() => Every.Remove(this);
}
