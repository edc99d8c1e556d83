/*
 * Checks how particle systems emit, move, age, obey control calls and draw, by stepping a headless
 * host and reading what is left behind. Nearly all tests build a system through the System helper,
 * advance the clock with Step or StepFrames, then compare particle counts, particle data or the
 * draw lists in RenderQueue.Frame. Emission needs a frame, so even a burst at time 0 shows up only
 * after the first step; prewarming is the exception and fills the system on activation.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Particle systems on the fake clock: frame steps of binary fractions of a second, so every count and place is exact.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The node is off while the component is added and configured, so setUp has finished before
    /// SetActive(true) sets the system going; a value that acts on activation, such as Prewarm,
    /// would otherwise come too late. The defaults are inert: lifetime 100 outlasts every test,
    /// speed 0 keeps particles where they were born, and rate 0 leaves emission to setUp.
    /// </summary>
    private static ParticleSystem System(string name = "ps", Action<ParticleSystem>? setUp = null, Node? parent = null)
    {
        var node = new Node(name);
        node.SetActive(false);
        if (parent is not null) node.Transform.SetParent(parent.Transform);
        var ps = node.AddComponent<ParticleSystem>();
        ps.StartLifetime = new ParticleRange(100);
        ps.StartSpeed = new ParticleRange(0);
        ps.EmissionRateOverTime = 0;
        setUp?.Invoke(ps);
        node.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Fractions carry over between frames: 3 a second at 0.25 s adds 0.75 a frame, and the sums
    /// 0.75, 1.5, 2.25 and 3 leave exactly 3 particles. Rounding each frame by itself would give 0
    /// or 4.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.125, 1, 1)]
    [InlineData(8f, 0.125, 10, 10)]
    [InlineData(20f, 0.25, 4, 20)]
    [InlineData(3f, 0.25, 4, 3)]
    [InlineData(0f, 0.25, 8, 0)]
    public void The_rate_emits_its_whole_particles_frame_by_frame(float rate, double step, int frames, int expected)
    {
        var ps = System(setUp: s => s.EmissionRateOverTime = rate);
        _host.StepFrames(frames, step);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_times()
    {
        var ps = System(setUp: s =>
        {
            s.Duration = 1;
            s.Bursts.Add(new ParticleBurst(0, 5));
            s.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        var counts = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            _host.Step(0.25);
            counts.Add(ps.ParticleCount);
        }
        // A step covers its start time but not its end. The second step, from 0.25 to 0.5, stays
        // at 5, and the burst at 0.5 comes with the third. The fifth step opens the next
        // one-second cycle, so 5 more make 13.
        Assert.Equal([5, 5, 8, 8, 13, 13, 16, 16, 21], counts);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_stops()
    {
        var ps = System(setUp: s =>
        {
            s.EmissionRateOverTime = 8;
            s.StartLifetime = new ParticleRange(0.5f);
            s.Duration = 1;
            s.Looping = false;
        });
        // From the fifth frame on a birth and a death cancel out, which holds the count at 4.
        // After the eighth only deaths remain, and the closing zeros show that no second cycle
        // begins.
        var counts = new List<int>();
        for (var i = 0; i < 14; i++)
        {
            _host.Step(0.125);
            counts.Add(ps.ParticleCount);
        }
        // One a frame, each living four frames, for one second of emission.
        Assert.Equal([1, 2, 3, 4, 4, 4, 4, 4, 3, 2, 1, 0, 0, 0], counts);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Particles_move_by_speed_and_fall_by_gravity()
    {
        var ps = System(setUp: s =>
        {
            s.Shape.Angle = 0;
            s.Shape.Radius = 0;
            s.StartSpeed = new ParticleRange(2);
            s.GravityModifier = 1;
            s.Bursts.Add(new ParticleBurst(0, 1));
        });
        // A particle isn't moved in the frame that emits it, so it is still at the origin after
        // this step.
        _host.Step(0.25);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);
        _host.Step(0.25);
        // Gravity changes the velocity before the velocity moves the particle, so the new fall
        // speed acts over the whole step and y is fall × 0.25. Moving first would leave y at 0
        // here.
        var fall = -ParticleSystem.Gravity * 0.25f;
        Assert.Equal(new Vector3(0, fall * 0.25f, 0.5f), ps.Particles[0].Position);
        Assert.Equal(new Vector3(0, fall, 2), ps.Particles[0].Velocity);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_follow_their_emitter_and_world_particles_stay(ParticleSimulationSpace space, float expectedX)
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ps = System(setUp: s =>
        {
            s.SimulationSpace = space;
            s.Shape.Radius = 0;
            s.Bursts.Add(new ParticleBurst(0, 1));
        });
        // The burst has to happen while the emitter is still at the origin. The move to x = 10
        // then separates the two spaces: a local particle is carried along, a world particle keeps
        // its birthplace.
        _host.Step(0.25);
        ps.Transform.Position = new Vector3(10, 0, 0);
        _host.Step(0.25);

        // The drawn quad is centred on where the particle is in the world.
        var list = Assert.Single(RenderQueue.Frame.Lists, l => l.Name == "Cam particles");
        var centre = Vector3.Zero;
        foreach (var v in list.Vertices) centre += v.Position / list.Vertices.Count;
        Assert.Equal(expectedX, centre.X, 4);
        Assert.Equal(0f, centre.Z, 4);
    }

    /// <summary>
    /// Four steps make half a second, so 8 a second gives 4 particles at normal speed. Time scale 0
    /// stops a scaled system but not an unscaled one, and SimulationSpeed multiplies the elapsed
    /// time: 2 gives 8, 0.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 0)]
    [InlineData(true, 1f, 0f, 4)]
    [InlineData(false, 2f, 1f, 8)]
    [InlineData(false, 0.5f, 1f, 2)]
    public void Systems_run_on_scaled_or_real_time_at_their_own_speed(bool unscaled, float speed, float timeScale, int expected)
    {
        var ps = System(setUp: s =>
        {
            s.EmissionRateOverTime = 8;
            s.UseUnscaledTime = unscaled;
            s.SimulationSpeed = speed;
        });
        Time.TimeScale = timeScale;
        _host.StepFrames(4, 0.125);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Pause_stop_and_clear_reach_the_systems_below()
    {
        var parent = System("parent", s => s.EmissionRateOverTime = 8);
        var child = System("child", s => s.EmissionRateOverTime = 8, parent.Node);
        _host.StepFrames(2, 0.125);
        Assert.Equal((2, 2), (parent.ParticleCount, child.ParticleCount));

        parent.Pause();
        _host.StepFrames(2, 0.125);
        Assert.True(child.IsPaused);
        Assert.Equal((2, 2), (parent.ParticleCount, child.ParticleCount));

        // Play resumes from the held state: one step adds one particle, and the time spent paused
        // isn't made up for.
        parent.Play();
        _host.Step(0.125);
        Assert.Equal((3, 3), (parent.ParticleCount, child.ParticleCount));

        parent.Clear();
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        _host.Step(0.125);
        Assert.Equal((1, 1), (parent.ParticleCount, child.ParticleCount));

        // Stopped particles live on; stopping with clear removes them.
        parent.Stop(withChildren: false);
        _host.Step(0.125);
        Assert.Equal((1, 2), (parent.ParticleCount, child.ParticleCount));
        // A system counts as stopped once it no longer emits, even with a particle still alive.
        Assert.True(parent.IsStopped);
        Assert.True(child.IsPlaying);
        // The child is still playing, so this call has to reach it through a parent that is
        // already stopped.
        parent.Stop(clear: true);
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.True(child.IsStopped);

        parent.Play(withChildren: false);
        _host.Step(0.125);
        Assert.Equal((1, 0), (parent.ParticleCount, child.ParticleCount));
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Sphere)]
    public void Shapes_place_and_aim_particles_within_their_bounds(ParticleShapeType type)
    {
        // MaxParticles must hold the whole burst, or the count would be cut. Speed 1 makes each
        // velocity a unit vector, which the checks below read as the direction of aim.
        var ps = System(setUp: s =>
        {
            s.Shape.Type = type;
            s.Shape.Radius = 2;
            s.Shape.Angle = 30;
            s.Shape.BoxSize = new Vector3(4, 2, 6);
            s.StartSpeed = new ParticleRange(1);
            s.MaxParticles = 500;
            s.Bursts.Add(new ParticleBurst(0, 500));
        });
        _host.Step(0.25);
        Assert.Equal(500, ps.ParticleCount);
        var spreadX = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 4);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2.0001f);
                    // The z of a unit velocity is the cosine of its angle to the cone's axis, so
                    // Acos recovers the tilt, which may reach Shape.Angle on either side.
                    Assert.True(MathF.Acos(p.Velocity.Z) * 180 / MathF.PI <= 30.01f);
                    break;
                case ParticleShapeType.Box:
                    // The box is centred on the emitter, so the limits are half of BoxSize: 4, 2,
                    // 6 becomes 2, 1, 3.
                    Assert.True(MathF.Abs(p.Position.X) <= 2 && MathF.Abs(p.Position.Y) <= 1 && MathF.Abs(p.Position.Z) <= 3, $"{p.Position}");
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.True(p.Position.Length() <= 2.0001f);
                    Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity) > 0.9999f);
                    break;
            }
            spreadX = MathF.Max(spreadX, MathF.Abs(p.Position.X));
        }
        // Five hundred draws fill the shape, not one corner of it.
        Assert.True(spreadX > 1.5f, $"widest x {spreadX}");
    }

    [Fact]
    public void The_same_seed_makes_the_same_particles_and_another_seed_others()
    {
        // Each run gets a fresh host, so that the seed is what differs between runs, and sets the
        // seed before the first step emits anything. At 40 × 0.125 = 5 particles a frame, ten
        // frames give the 50 expected below.
        static Vector3[] Run(int seed)
        {
            using var host = new HeadlessHost(320, 200);
            var node = new Node("ps");
            var ps = node.AddComponent<ParticleSystem>();
            ps.RandomSeed = seed;
            ps.Shape.Type = ParticleShapeType.Sphere;
            ps.StartSpeed = new ParticleRange(1, 3);
            ps.EmissionRateOverTime = 40;
            host.StepFrames(10, 0.125);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var first = Run(7);
        Assert.Equal(50, first.Length);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Size_and_colour_change_over_each_life()
    {
        var ps = System(setUp: s =>
        {
            s.StartLifetime = new ParticleRange(1);
            s.StartSize = new ParticleRange(2);
            s.SizeAtBirth = 1;
            s.SizeAtDeath = 0;
            s.StartColor = new Color(1, 0.5f, 0, 1);
            s.ColorOverLifetime = new Gradient
            {
                AlphaKeys = [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)],
            };
            s.Bursts.Add(new ParticleBurst(0, 1));
        });
        // The first step gives birth and the next two bring the particle to half of its 1 s life.
        // Size is then 2 × 0.5 = 1 and alpha is halfway from 1 to 0, while the gradient, given no
        // colour keys, leaves the start colour alone.
        _host.StepFrames(3, 0.25);
        var (_, size, colour) = ps.Appearance(ps.Particles[0], ps.Transform.LocalToWorldMatrix);
        Assert.Equal(1f, size);
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), colour);
    }

    [Fact]
    public void A_system_holds_at_most_its_maximum()
    {
        var ps = System(setUp: s =>
        {
            s.MaxParticles = 7;
            s.Bursts.Add(new ParticleBurst(0, 20));
        });
        _host.Step(0.25);
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void A_prewarmed_system_starts_full()
    {
        var ps = System(setUp: s =>
        {
            s.Prewarm = true;
            s.Duration = 2;
            s.EmissionRateOverTime = 10;
        });
        // No frame is stepped: activation itself fills the system with one cycle's worth, 2 × 10 =
        // 20 particles. The range allows for one at the edge of the cycle, and the first particle
        // must be almost as old as the cycle is long.
        Assert.InRange(ps.ParticleCount, 19, 20);
        Assert.True(ps.Particles[0].Age > 1.9f);
    }

    [Fact]
    public void Systems_draw_as_camera_facing_quads_one_draw_per_material()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // This step without any particle system gives the list count to compare with; one more
        // list later shows that the four systems share it.
        _host.Step(0.25);
        var lists = _host.Renderer.LastListCount;

        var own = new Material(Shader.Find(Shader.Particles)) { Name = "own", MainTexture = new Texture2D(2, 2) };
        // Materials alternate from system to system, yet two draws are expected, so batching goes
        // by material and not by neighbours. Each material has 2 systems × 10 particles × 2
        // triangles = 40.
        for (var i = 0; i < 4; i++)
        {
            var ps = System("ps" + i, s => s.Bursts.Add(new ParticleBurst(0, 10)));
            ps.Transform.Position = new Vector3(i, 0, 0);
            if (i % 2 == 1) ps.Node.AddComponent<ParticleSystemRenderer>().Material = own;
        }
        _host.Step(0.25);

        var draws = _host.Renderer.LastDraws.Where(d => d.List == "Cam particles").ToList();
        Assert.Equal(lists + 1, _host.Renderer.LastListCount);
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Equal(40, d.Triangles));
        Assert.Contains(draws, d => d.Material == own && d.Texture == own.MainTexture);
        Assert.Contains(draws, d => d.Material == ParticleSystemRenderer.DefaultMaterial && d.Texture == ParticleTextures.SoftDot);
        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam particles");
        Assert.False(list.DepthWrite);
        // A billboard's corners share the camera's depth: the quads face it.
        Assert.All(list.Vertices, v => Assert.Equal(0f, v.Position.Z, 4));
    }

    [Fact]
    public void Stretched_particles_are_streaks_along_their_velocity()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ps = System(setUp: s =>
        {
            s.Shape.Radius = 0;
            s.Shape.Angle = 0;
            s.StartSpeed = new ParticleRange(4);
            s.StartSize = new ParticleRange(0.1f);
            s.Bursts.Add(new ParticleBurst(0, 1));
        });
        // A quarter turn about x takes the emitter's +Z to −Y, so the particle flies across the
        // camera's view and its length can be measured in y.
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var renderer = ps.Node.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleRenderMode.Stretch;
        // With LengthScale 0 the speed alone sets the length: 4 × 0.5 = 2.
        renderer.LengthScale = 0;
        renderer.VelocityScale = 0.5f;
        _host.Step(0.25);

        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam particles");
        var ys = list.Vertices.Select(v => v.Position.Y).ToArray();
        var xs = list.Vertices.Select(v => v.Position.X).ToArray();
        // Falling at 4 units a second: two units long, one tenth wide.
        Assert.Equal(2f, ys.Max() - ys.Min(), 4);
        Assert.Equal(0.1f, xs.Max() - xs.Min(), 4);
    }
}
