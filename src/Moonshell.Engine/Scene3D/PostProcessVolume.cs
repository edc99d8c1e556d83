using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// The effects a post-processed camera shows while this volume's layer is in its <see cref="PostProcessLayer.VolumeLayer"/>:
/// bloom, vignette and colour grading, each switched on its own. Volumes apply everywhere (no local shapes); where
/// several reach a camera, the highest <see cref="Priority"/> wins, and <see cref="Weight"/> eases its effects in.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    private static readonly List<PostProcessVolume> Active = new();

    public float Priority;

    /// <summary>0 shows nothing of the volume, 1 all of it.</summary>
    public float Weight = 1;

    public bool Bloom;
    /// <summary>How much of the glow is added over the picture.</summary>
    public float BloomIntensity = 1.5f;
    /// <summary>Brightness (0–1, the brightest channel) above which a pixel glows.</summary>
    public float BloomThreshold = 0.7f;
    /// <summary>Reach of the glow in pixels.</summary>
    public float BloomRadius = 18;

    public bool Vignette;
    /// <summary>How dark the corners get, 0–1.</summary>
    public float VignetteIntensity = 0.5f;
    /// <summary>How far in from the corners the darkening starts, 0–1.</summary>
    public float VignetteSmoothness = 0.6f;

    public bool ColorGrading;
    /// <summary>0 grey, 1 unchanged, above 1 more vivid.</summary>
    public float Saturation = 1;
    /// <summary>1 unchanged; stretches colours away from mid grey above 1.</summary>
    public float Contrast = 1;
    /// <summary>In stops: +1 doubles the light.</summary>
    public float PostExposure;
    public Color ColorFilter = Color.White;

    public static IReadOnlyList<PostProcessVolume> All => Active;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    public bool HasEffect => Weight > 0 && (Bloom || Vignette || ColorGrading);

    /// <summary>The volume reaching a camera through the layer mask, or none.</summary>
    public static PostProcessVolume? Winner(int layerMask)
    {
        PostProcessVolume? best = null;
        foreach (var v in Active)
            if ((layerMask & (1 << v.Node.Layer)) != 0 && v.HasEffect && (best is null || v.Priority > best.Priority)) best = v;
        return best;
    }

    /// <summary>Sets the post-processing shader's values: neutral for effects that are off, eased by the weight.</summary>
    internal void ApplyTo(Material m)
    {
        var w = Math.Clamp(Weight, 0, 1);
        m.SetVector("_Bloom", Bloom ? new(BloomIntensity * w, BloomThreshold, Math.Max(1, BloomRadius) / 3, 1) : default);
        m.SetVector("_Vignette", Vignette ? new(Math.Clamp(VignetteIntensity, 0, 1) * w, Math.Clamp(VignetteSmoothness, 0.01f, 1), 0, 0) : default);
        var graded = ColorGrading ? w : 0;
        m.SetVector("_Grading", new(1 + (Saturation - 1) * graded, 1 + (Contrast - 1) * graded, MathF.Pow(2, PostExposure * graded), 0));
        var f = ColorGrading ? ColorFilter : Color.White;
        m.SetVector("_ColorFilter", new(1 + (f.R - 1) * graded, 1 + (f.G - 1) * graded, 1 + (f.B - 1) * graded, 1));
    }

    internal static void ResetAll() => Active.Clear();
}
