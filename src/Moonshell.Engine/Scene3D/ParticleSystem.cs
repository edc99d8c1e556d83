using Moonshell.Engine.Core;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// An emitter's play state and emission rate. Particles are not simulated or drawn yet; what others set
/// and read (playing, rate) is real state.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public bool PlayOnAwake = true;
    /// <summary>Particles per second: the constant maximum of the rate over time.</summary>
    public float EmissionRateOverTime = 10f;

    public bool IsPlaying { get; private set; }
    public bool IsStopped => !IsPlaying;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The material an emitter's particles are drawn with.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public Rendering.Material? Material;
}
