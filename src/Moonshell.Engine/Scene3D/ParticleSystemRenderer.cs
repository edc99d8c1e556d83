using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

public enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,
    /// <summary>Streaks along each particle's velocity, longer the faster it goes (rain).</summary>
    Stretch,
}

/// <summary>How the particle system on the same node is drawn: its material, and squares or streaks.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    private static Material? _default;

    public Material? Material;
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Streak length as a multiple of the particle's size.</summary>
    public float LengthScale = 2f;
    /// <summary>Streak length added per unit of speed.</summary>
    public float VelocityScale;

    /// <summary>Soft round dots blended over the scene, for systems without a renderer or material of their own.</summary>
    public static Material DefaultMaterial => _default ??= new Material(Shader.Find(Shader.Particles))
    {
        Name = "Default-Particle",
        MainTexture = ParticleTextures.SoftDot,
    };
}
