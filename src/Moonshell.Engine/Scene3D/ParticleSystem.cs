using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Where live particles are kept: moving with the emitter's node, or left in the world where they were born.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// Emits, moves and ages particles: a rate over time and bursts per cycle of <see cref="Duration"/>, a shape
/// to be born in, start values picked per particle, gravity, and size and colour over each particle's life.
/// Randomness comes from <see cref="RandomSeed"/>, restarted on every fresh play, so the same frames always make
/// the same particles. Systems on descendants follow their parent's play, pause, stop and clear.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    private static readonly List<ParticleSystem> Live = new();

    public bool PlayOnAwake = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Starts as if one whole cycle had already run (looping systems only).</summary>
    public bool Prewarm;
    public ParticleRange StartLifetime = new(5f);
    public ParticleRange StartSpeed = new(5f);
    public ParticleRange StartSize = new(1f);
    public Color StartColor = Color.White;
    /// <summary>Multiplies each particle's colour over its life (0 birth, 1 death); none keeps the start colour.</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Factors on the start size at birth and at death, blended linearly between.</summary>
    public float SizeAtBirth = 1f;
    public float SizeAtDeath = 1f;
    /// <summary>Multiple of <see cref="Gravity"/> pulling down the world's y axis.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Factor on the time the system runs by.</summary>
    public float SimulationSpeed = 1f;
    /// <summary>Runs on real time, ignoring the game's time scale.</summary>
    public bool UseUnscaledTime;
    public int MaxParticles = 1000;
    public int RandomSeed = 1;
    /// <summary>Particles per second: the constant maximum of the rate over time.</summary>
    public float EmissionRateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = new();

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _fresh;
    [NonSerialized] private double _rateCarry;
    [NonSerialized] private ParticleRandom _random;

    /// <summary>The enabled systems on active nodes, which the scene's cameras draw.</summary>
    public static IReadOnlyList<ParticleSystem> All => Live;

    /// <summary>Playing and not paused: time runs and, within its duration, it emits. A stopped system's live particles still play out.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;
    public bool IsEmitting => _emitting && IsPlaying;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CurrentTime => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or resumes when paused) this system and, with <paramref name="withChildren"/>, those below it.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s.PlayOne();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            if (s._playing) s._paused = true;
    }

    /// <summary>Stops emitting; live particles play out their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var s in Family(withChildren))
        {
            s._emitting = s._playing = s._paused = false;
            if (clear) s._count = 0;
        }
    }

    /// <summary>Removes every live particle; emission goes on as it was.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < MaxParticles; i++) Spawn();
    }

    /// <summary>Runs the system by <paramref name="seconds"/> of its own time, as a frame of that length would.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0)) return;
        Age(seconds);
        if (_emitting) EmitOver(seconds);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void PlayOne()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        // Seeded at the first birth, so a seed set right after the component was added still counts.
        _fresh = false;
        _playing = _emitting = true;
        _time = 0;
        _rateCarry = 0;
        if (Prewarm && Looping)
        {
            // A cycle in fixed steps, so a prewarmed system looks the same at any frame rate.
            const float step = 1f / 30f;
            for (var t = 0f; t < Duration; t += step) Simulate(step);
        }
    }

    private void EnsureSeeded()
    {
        if (_fresh) return;
        _random = new ParticleRandom(RandomSeed);
        _fresh = true;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        if (!withChildren || IsDestroyed || !IsAttached) return [this];
        return Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        if (PlayOnAwake) PlayOne();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        Stop(withChildren: false, clear: true);
    }

    protected internal override void Update()
    {
        if (_paused || !_playing && _count == 0) return;
        Simulate((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed);
    }

    private void Age(float dt)
    {
        var pull = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        // Gravity points down the world; a local system feels it in its own axes.
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0)
            pull = Transform.InverseTransformDirection(pull);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's place: removal stays O(1).
                p = _particles[--_count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        // Cycles shorter than a hundredth of a second would make a long frame loop for nothing.
        var cycle = Duration > 0 ? Math.Max(Duration, 0.01f) : float.PositiveInfinity;
        var births = 0;
        for (var remaining = dt; remaining > 0 && _emitting;)
        {
            var step = Math.Min(remaining, cycle - _time);
            var from = _time;
            _time += step;
            remaining -= step;
            foreach (var b in Bursts)
                if (b.Time >= from && b.Time < _time) births += b.Count;
            _rateCarry += EmissionRateOverTime * (double)step;
            if (_time < cycle) continue;
            if (Looping) _time = 0;
            else _emitting = false;
        }
        // A hair of tolerance, so that rate × frame time adding up to a whole number gives that number.
        var fromRate = (int)Math.Floor(_rateCarry + 1e-6);
        _rateCarry = Math.Max(0, _rateCarry - fromRate);
        births += fromRate;
        for (var i = 0; i < births && _count < MaxParticles; i++) Spawn();
    }

    private void Spawn()
    {
        EnsureSeeded();
        if (_particles.Length == _count)
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(MaxParticles, 1)));
        var (position, direction) = Shape.Sample(ref _random);
        var speed = StartSpeed.Pick(ref _random);
        var p = new Particle
        {
            Lifetime = StartLifetime.Pick(ref _random),
            StartSize = StartSize.Pick(ref _random),
            StartColor = StartColor,
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(position);
            p.Velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            p.Position = position;
            p.Velocity = direction * speed;
        }
        _particles[_count++] = p;
    }

    /// <summary>A particle's world position, size and colour as drawn now.</summary>
    public (Vector3 Position, float Size, Color Color) Appearance(in Particle p, in Matrix4x4 localToWorld)
    {
        var t = p.NormalizedAge;
        var position = SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, localToWorld) : p.Position;
        var size = p.StartSize * (SizeAtBirth + (SizeAtDeath - SizeAtBirth) * t);
        var colour = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
        return (position, size, colour);
    }

    /// <summary>A particle's velocity in world space.</summary>
    public Vector3 WorldVelocity(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformVector(p.Velocity) : p.Velocity;

    internal static void ResetAll() => Live.Clear();
}
