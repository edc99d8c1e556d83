using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>Runtime state of one cloud layer: its system, height (in units of 1000), own material, brightness and alpha.</summary>
public sealed class CloudsPartic
{
    public readonly ParticleSystem particle;
    public readonly Transform transform;
    public float height = 0.01f;
    /// <summary>The layer renderer's own copy, so colour and draw order stay with this layer; none without a renderer material.</summary>
    public readonly Material? material;
    public float brightness;
    public float alpha;

    public CloudsPartic(ParticleSystem particle, float brightness, float alpha)
    {
        this.particle = particle;
        transform = particle.Transform;
        this.brightness = brightness;
        this.alpha = alpha;
        var renderer = particle.GetComponent<ParticleSystemRenderer>();
        if (renderer?.Material is { } shared && !shared.IsDestroyed)
            renderer.Material = material = new Material(shared) { Name = shared.Name + " (Instance)" };
    }
}
