/*
 * Checks how a weather id turns into visible effect groups, cloud colours and particle rates.
 * SetWeatherID or a named setter such as SetStorm picks the state; the manager then shows at most
 * one group, writes the cloud colours into each layer's material and sets the rates of the group's
 * systems. Following the camera happens in the host's step instead, so those tests step before
 * reading positions. Scenes come from WeatherScene, whose black-to-white ramps and distinct rates
 * let a result be traced back to its input.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;

namespace Moonshell.Tests.Fx;

public sealed class WeatherManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One flag per group in list order, so a comparison also shows that the other groups are
    /// hidden.
    /// </summary>
    private static bool[] Groups(WeatherManager w) => w.prefabs.Select(p => p.Node.ActiveSelf).ToArray();

    [Fact]
    public void Defaults()
    {
        // A bare component has no cloud layers yet, while a built scene has both with their
        // starting values before any weather is set.
        var w = new Node("w").AddComponent<WeatherManager>();
        Assert.Empty(w.prefabs);
        Assert.Equal(1f, w.effectTransitionSpeed);
        Assert.Equal(0.9f, w.GlobalParticleEmissionRates);
        Assert.Equal(1f, w.currentInteriorWeatherEffectMod);
        Assert.Null(w._camera);
        Assert.Null(w.currentPrefab);
        Assert.Null(w.CloudsLayer1);

        var built = WeatherScene.Build();
        Assert.Equal((0.86f, 0.431f, 0.01f), (built.CloudsLayer1!.brightness, built.CloudsLayer1.alpha, built.CloudsLayer1.height));
        Assert.Equal((0.75f, 0.041f, 0.01f), (built.CloudsLayer2!.brightness, built.CloudsLayer2.alpha, built.CloudsLayer2.height));
    }

    /// <summary>
    /// Ids 4 to 8 map to group id - 4, and -1 marks the ids that show clouds only.
    /// </summary>
    [Theory]
    // id, effect group, layer alphas, time of day
    [InlineData(1, -1, 0.43f, 0.041f, 1f)]
    [InlineData(2, -1, 0.5f, 0.1f, 0.5f)]
    [InlineData(3, -1, 0.6f, 0.4f, 0.47f)]
    [InlineData(4, 0, 0.6f, 0.45f, 0.465f)]
    [InlineData(5, 1, 0.6f, 0.6f, 0.2f)]
    [InlineData(6, 2, 0.6f, 0.45f, 0.465f)]
    [InlineData(7, 3, 0.6f, 0.6f, 0.2f)]
    [InlineData(8, 4, 0.6f, 1f, 0f)]
    public void Each_state_shows_its_group_and_colours_its_clouds(int id, int group, float alpha1, float alpha2, float solarTime)
    {
        var w = WeatherScene.Build();
        // Starting with one layer hidden proves that the state itself turns the clouds on.
        w.cloudsParticle1!.Node.SetActive(false);
        w.SetWeatherID(id);

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == group).ToArray(), Groups(w));
        Assert.Equal(group < 0 ? null : w.prefabs[group], w.currentPrefab);
        Assert.True(w.cloudsParticle1.Node.ActiveSelf);
        Assert.True(w.cloudsParticle2!.Node.ActiveSelf);
        // The ramp returns the time of day as grey, which is then multiplied by the layer's
        // brightness: id 2 gives 0.5 · 0.86 = 0.43 for layer 1. Alpha comes from the state, not
        // from the ramp.
        Assert.Equal(new Color(solarTime * 0.86f, solarTime * 0.86f, solarTime * 0.86f, alpha1), w.CloudsLayer1!.material!.GetColor(WeatherManager.CloudsColorName));
        Assert.Equal(new Color(solarTime * 0.75f, solarTime * 0.75f, solarTime * 0.75f, alpha2), w.CloudsLayer2!.material!.GetColor(WeatherManager.CloudsColorName));
        if (group >= 0)
        {
            var systems = w.prefabs[group].effectSystems;
            Assert.All(systems, s => Assert.True(s.IsPlaying));
            // Rate = base rate · the global 0.9 · the indoor factor 1. For id 5 the two systems
            // have bases 200 and 210 and end at 180 and 189.
            Assert.Equal(100 * (group + 1) * 0.9f, systems[0].EmissionRateOverTime, 3);
            Assert.Equal((100 * (group + 1) + 10) * 0.9f, systems[1].EmissionRateOverTime, 3);
        }
    }

    [Fact]
    public void Clear_after_heavy_rain_hides_the_rain_and_both_cloud_layers()
    {
        var w = WeatherScene.Build();
        w.SetWeatherID(5);
        Assert.True(w.prefabs[1].Node.ActiveSelf);
        w.SetWeatherID(0);
        Assert.All(Groups(w), Assert.False);
        Assert.False(w.cloudsParticle1!.Node.ActiveSelf);
        Assert.False(w.cloudsParticle2!.Node.ActiveSelf);
        // The last group shown stays the current one.
        Assert.Same(w.prefabs[1], w.currentPrefab);
    }

    [Fact]
    public void A_missing_group_skips_the_effects_but_sets_everything_else()
    {
        // With four groups the highest index is 3, so id 8, which wants index 4, finds none. Id 4
        // goes first so that there is a shown group to hide; it stays the current one although it
        // is no longer visible.
        var w = WeatherScene.Build(groups: 4);
        w.SetWeatherID(4);
        w.SetWeatherID(8);
        Assert.All(Groups(w), Assert.False);
        Assert.Same(w.prefabs[0], w.currentPrefab);
        Assert.Equal(1f, w.CloudsLayer2!.alpha);
        Assert.Equal(new Color(0, 0, 0, 1f), w.CloudsLayer2.material!.GetColor(WeatherManager.CloudsColorName));
    }

    /// <summary>
    /// The two values lie just outside the known range 0 to 8. Id 6 is set first, and its group 2
    /// and alpha 0.45 must survive the unknown id.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Unknown_ids_change_nothing(int id)
    {
        var w = WeatherScene.Build();
        w.SetWeatherID(6);
        w.SetWeatherID(id);
        Assert.Equal([false, false, true, false, false], Groups(w));
        Assert.Equal(0.45f, w.CloudsLayer2!.alpha);
    }

    [Theory]
    // heights, then the render queues of layers 1 and 2
    [InlineData(10f, 10f, 3001, 3002)]
    [InlineData(800f, 500f, 3001, 3002)]
    [InlineData(500f, 800f, 3002, 3001)]
    public void Layers_move_to_their_heights_and_the_higher_is_drawn_first(float h1, float h2, int queue1, int queue2)
    {
        var w = WeatherScene.Build();
        // X and z differ from zero here to show that a height change replaces y alone.
        w.cloudsParticle1!.Transform.Position = new Vector3(3, 0, 4);
        w.SetCloudsHeight(h1, h2);
        // SetCloudsHeight only stores the values; the layers move when SetClouds runs.
        Assert.Equal(Vector3.Zero.Y, w.cloudsParticle2!.Transform.Position.Y);
        w.SetClouds();
        Assert.Equal(new Vector3(3, h1, 4), w.cloudsParticle1.Transform.Position);
        Assert.Equal(h2, w.cloudsParticle2.Transform.Position.Y, 3);
        // Smaller queue numbers are drawn first, so the higher layer gets 3001 and the lower one
        // 3002. At equal heights layer 1 counts as the higher.
        Assert.Equal(queue1, w.CloudsLayer1!.material!.RenderQueue);
        Assert.Equal(queue2, w.CloudsLayer2!.material!.RenderQueue);
    }

    [Fact]
    public void Each_layer_colours_its_own_copy_of_the_material()
    {
        var w = WeatherScene.Build();
        // The manager must swap the renderer to a copy before colouring it. Otherwise the colour
        // would also reach everything else that uses the shared material.
        var shared = new Material(Shader.Find("Clouds"));
        var renderer = w.cloudsParticle1!.GetComponent<ParticleSystemRenderer>()!;
        renderer.Material = shared;
        w.SetDusk();
        Assert.NotSame(shared, w.CloudsLayer1!.material);
        Assert.Same(w.CloudsLayer1.material, renderer.Material);
        Assert.False(shared.HasProperty(WeatherManager.CloudsColorName));
    }

    [Fact]
    public void Rates_blend_with_transition_and_take_the_indoor_factor()
    {
        var w = WeatherScene.Build();
        w.currentInteriorWeatherEffectMod = 0.5f;
        w.SetLightRain();
        var system = w.prefabs[0].effectSystems[0];
        // The target is 100 · 0.9 · 0.5 = 45, reached at once because the setter does not blend.
        Assert.Equal(100 * 0.9f * 0.5f, system.EmissionRateOverTime, 3);

        w.currentInteriorWeatherEffectMod = 1f;
        w.effectTransitionSpeed = 6f;
        // The rate restarts from 0, and the step fixes the frame time at 1/60 s, so the blend has
        // known inputs. The target is now 90, as the indoor factor is back at 1.
        system.EmissionRateOverTime = 0;
        _host.Step(1 / 60f);
        w.UpdateEffectSystems(0, true);
        // t = 6 × 1/60 = 0.1 of the way to 90.
        Assert.Equal(9f, system.EmissionRateOverTime, 3);
    }

    [Fact]
    public void Without_transition_the_target_is_reached_even_while_the_game_is_paused()
    {
        var w = WeatherScene.Build();
        // A zero time scale makes the frame time zero after the step. A time-based blend would
        // then stay at 0, so reaching 360 shows that the setter assigns the rate directly.
        Time.TimeScale = 0;
        _host.Step();
        w.SetHeavySnow();
        Assert.Equal(400 * 0.9f, w.prefabs[3].effectSystems[0].EmissionRateOverTime, 3);
    }

    [Fact]
    public void Missing_cloud_systems_make_the_cloud_update_do_nothing()
    {
        var w = WeatherScene.Build();
        // The cloud update needs both systems: with layer 2 destroyed, layer 1 is not switched on
        // either. The effect group does not depend on the clouds and still appears.
        EngineObject.DestroyImmediate(w.cloudsParticle2!.Node);
        w.cloudsParticle1!.Node.SetActive(false);
        w.SetStorm();
        Assert.False(w.cloudsParticle1.Node.ActiveSelf);
        Assert.True(w.prefabs[4].Node.ActiveSelf);
    }

    [Fact]
    public void The_shown_group_follows_the_camera_until_it_is_detached()
    {
        var w = WeatherScene.Build();
        var camera = new Node("Cam").AddComponent<Camera>();
        w._camera = camera;
        w.SetHeavyRain();
        camera.Transform.Position = new Vector3(5, 6, 7);
        _host.Step();
        Assert.Equal(new Vector3(5, 6, 7), w.prefabs[1].Transform.Position);

        // Switching the weather hands the following over to the newly shown group, without
        // assigning the camera again.
        w.SetLightSnow();
        camera.Transform.Position = new Vector3(-1, 0, 2);
        _host.Step();
        Assert.Equal(new Vector3(-1, 0, 2), w.prefabs[2].Transform.Position);

        w._camera = null;
        camera.Transform.Position = new Vector3(50, 50, 50);
        _host.Step();
        Assert.Equal(new Vector3(-1, 0, 2), w.prefabs[2].Transform.Position);
    }

    /// <summary>
    /// Times beyond the last key hold that key's colour, so 2 gives the same white as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_gradient_blends_between_its_keys(float time, float grey)
    {
        Assert.Equal(new Color(grey, grey, grey, 1), WeatherScene.Ramp().Evaluate(time));
    }
}
