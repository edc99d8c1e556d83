/*
 * Builds the weather node tree in code, for direct tests and as the source of the packaged
 * template. Build keeps the root inactive while it adds layers, groups and systems, then activates
 * it, so the manager's fields and lists are all filled by the time it turns active. The caller
 * owns the returned tree.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;

namespace Moonshell.Tests.Fx;

/// <summary>A weather root as the "weatherroot" template lays it out: two cloud layers and effect groups of two systems each.</summary>
public static class WeatherScene
{
    /// <summary>Black at time 0 to white at time 1, so a layer's colour shows the time of day it was given.</summary>
    public static Gradient Ramp() => new()
    {
        ColorKeys = [new GradientColorKey(new Color(0, 0, 0, 1), 0), new GradientColorKey(Color.White, 1)],
    };

    /// <summary>
    /// Fewer than five groups leaves the last weather states without an effect.
    /// </summary>
    public static WeatherManager Build(int groups = 5, bool materials = true)
    {
        var root = new Node("weatherroot");
        root.SetActive(false);
        var weather = root.AddComponent<WeatherManager>();
        weather.particleCloudsColor1 = Ramp();
        weather.particleCloudsColor2 = Ramp();
        weather.cloudsParticle1 = Layer(root, "clouds1", materials);
        weather.cloudsParticle2 = Layer(root, "clouds2", materials);
        for (var g = 0; g < groups; g++)
        {
            var group = new Node("effect" + g);
            group.Transform.SetParent(root.Transform);
            var prefab = group.AddComponent<WeatherPrefab>();
            weather.prefabs.Add(prefab);
            for (var s = 0; s < 2; s++)
            {
                var system = new Node($"system{g}_{s}");
                system.Transform.SetParent(group.Transform);
                var ps = system.AddComponent<ParticleSystem>();
                // Systems start idle and at rate 0, so playing or emitting can only come from the
                // manager.
                ps.PlayOnAwake = false;
                ps.EmissionRateOverTime = 0;
                prefab.effectSystems.Add(ps);
                // Rates pair with systems by index, so both lists must grow together. Each value
                // is distinct: group 2, system 1 gets 100 · 3 + 10 = 310.
                prefab.effectEmmisionRates.Add(100 * (g + 1) + s * 10);
            }
        }
        root.SetActive(true);
        return weather;
    }

    private static ParticleSystem Layer(Node root, string name, bool material)
    {
        var node = new Node(name);
        node.Transform.SetParent(root.Transform);
        var ps = node.AddComponent<ParticleSystem>();
        // Without a material the node gets no renderer component at all, rather than one with an
        // empty material.
        if (material) node.AddComponent<ParticleSystemRenderer>().Material = new Material(Shader.Find("Clouds")) { Name = name + "-material" };
        return ps;
    }
}
