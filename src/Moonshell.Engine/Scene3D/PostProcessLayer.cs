using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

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

    [NonSerialized] private RenderTexture? _picture;
    [NonSerialized] private Material? _material;

    /// <summary>Every post-processing layer not yet destroyed, on active nodes or not.</summary>
    public static IReadOnlyList<PostProcessLayer> All => Every;

    /// <summary>The volume whose effects the camera shows now: enabled, on an active node, reaching it through the mask.</summary>
    public PostProcessVolume? ActiveVolume => Enabled && Node.ActiveInHierarchy ? PostProcessVolume.Winner(VolumeLayer) : null;

    /// <summary>The texture the camera draws into before its effects, sized to its picture.</summary>
    internal RenderTexture PictureFor(int width, int height)
    {
        if (_picture is null || _picture.Width != width || _picture.Height != height)
            _picture = new RenderTexture(Math.Max(1, width), Math.Max(1, height)) { Name = Node.Name + " picture", ReadBack = false };
        return _picture;
    }

    internal Material EffectMaterial(PostProcessVolume volume)
    {
        _material ??= new Material(Shader.Find(Shader.PostProcess));
        _material.MainTexture = _picture;
        volume.ApplyTo(_material);
        return _material;
    }

    protected internal override void Awake() => Every.Add(this);

    protected internal override void OnDestroy() => Every.Remove(this);
}
