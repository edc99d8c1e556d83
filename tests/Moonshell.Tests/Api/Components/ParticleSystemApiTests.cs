/*
 * Checks script calls on a small particle hierarchy: a top system, an active child and an inactive
 * child. Plain calls touch the named node's system, while the "children" variants also reach
 * active systems below it and skip the inactive one. Most tests run one call and compare the same
 * property across all three systems. The playback test also steps the host with a fixed frame
 * time, so particle counts follow from the emission rate.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api.Components;

/// <summary>zparticlesystem from Lua over a system with one active and one inactive system below it.</summary>
public sealed class ParticleSystemApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ParticleSystem _top;
    private readonly ParticleSystem _child;
    private readonly ParticleSystem _asleep;

    public ParticleSystemApiTests()
    {
        _top = Make("fx", null);
        _child = Make("spark", _top.Node);
        _asleep = Make("smoke", _top.Node);
        _asleep.Node.SetActive(false);
        _api.Name(_top.Node, "fx");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    private static ParticleSystem Make(string name, Node? parent)
    {
        var node = new Node(name);
        // The node stays inactive until the system is configured, so PlayOnAwake is already false
        // when activation could start it. Tests can then rely on a stopped system.
        node.SetActive(false);
        if (parent is not null) node.Transform.SetParent(parent.Transform);
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRateOverTime = 8;
        node.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Reads one value from the top, the child and the inactive system, in that order; the expected
    /// tuples depend on it.
    /// </summary>
    private (float, float, float) Of(Func<ParticleSystem, float> read) => (read(_top), read(_child), read(_asleep));

    [Theory]
    [InlineData("zparticlesystem.setspeed(fx, nil, 3)", 3f, 1f)]
    [InlineData("zparticlesystem.setspeed(fx, 'spark', 3)", 1f, 3f)]
    [InlineData("zparticlesystem.setchildrenspeed(fx, nil, 0.5)", 0.5f, 0.5f)]
    public void Speed_reaches_the_node_or_every_active_system_below(string call, float top, float child)
    {
        _api.Run(call);
        Assert.Equal((top, child, 1f), Of(s => s.SimulationSpeed));
    }

    [Theory]
    [InlineData("zparticlesystem.setunscaletime(fx, nil, true)", true, false)]
    [InlineData("zparticlesystem.setchildrenunscaletime(fx, nil, true)", true, true)]
    public void Unscaled_time_reaches_the_node_or_every_active_system_below(string call, bool top, bool child)
    {
        _api.Run(call);
        Assert.Equal((top, child, false), (_top.UseUnscaledTime, _child.UseUnscaledTime, _asleep.UseUnscaledTime));
    }

    [Fact]
    public void Play_duration_and_clear_drive_the_systems()
    {
        _api.Run("zparticlesystem.setchildrenduration(fx, nil, 0.5)");
        // The inactive system keeps its duration of 5, as the call skips it.
        Assert.Equal((0.5f, 0.5f, 5f), Of(s => s.Duration));

        _api.Run("zparticlesystem.doplay(fx, nil)");
        _api.Host.StepFrames(2, 0.125);
        // Two frames of 0.125 s at 8 particles per second emit 0.25 × 8 = 2 particles. The child
        // has them too, so playing the top system also starts the one below.
        Assert.Equal((2, 2), (_top.ParticleCount, _child.ParticleCount));

        _api.Run("zparticlesystem.clearchildren(fx, nil)");
        Assert.Equal((0, 0), (_top.ParticleCount, _child.ParticleCount));
        // Clearing removes the live particles but doesn't stop playback, which the next step needs
        // in order to emit again.
        Assert.True(_top.IsPlaying);

        // Time scale 0 holds the game's systems; one on real time runs on.
        Time.TimeScale = 0;
        _api.Run("zparticlesystem.setunscaletime(fx, 'spark', true)");
        _api.Host.StepFrames(2, 0.125);
        // Both counts began at 0 after the clear. The top system sees no time pass, while the
        // child on unscaled time emits 0.25 × 8 = 2.
        Assert.Equal((0, 2), (_top.ParticleCount, _child.ParticleCount));
    }

    [Theory]
    [InlineData("doplay(plain, nil)")]
    [InlineData("doplay(999, nil)")]
    [InlineData("setspeed(fx, 'nowhere', 2)")]
    [InlineData("setchildrenspeed(999, nil, 2)")]
    [InlineData("setunscaletime(plain, nil, true)")]
    [InlineData("setchildrenunscaletime(999, nil, true)")]
    [InlineData("setchildrenduration(999, nil, 2)")]
    [InlineData("clearchildren(plain, nil)")]
    public void Missing_nodes_and_systems_change_nothing(string call)
    {
        _api.Run("zparticlesystem." + call);
        Assert.Empty(_api.Lua.Errors);
        // All three systems are compared, so a call that missed its target but hit another system
        // would show up.
        Assert.Equal((1f, 1f, 1f), Of(s => s.SimulationSpeed));
        Assert.Equal((5f, 5f, 5f), Of(s => s.Duration));
        Assert.True(_top.IsStopped);
    }
}
