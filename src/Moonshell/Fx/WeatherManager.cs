/*
 * Switches a scene between weather states by combining two cloud layers with at most one active
 * effect group. SetWeatherID maps a number to a preset; SetSunny hides the clouds, while the other
 * presets go through SetState, which picks the group, stores the cloud alphas, sets emission rates
 * and finally refreshes the clouds. That refresh copies the stored heights and alphas to the
 * scene, so values changed on a layer show only after UpdateParticleClouds runs with active set.
 * Update moves the current group to the camera each frame.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>
/// Shows one of nine weather states: cloud layers coloured for the time of day and one precipitation group,
/// which follows the attached camera so it always falls around the viewer.
/// </summary>
public sealed class WeatherManager : Behaviour
{
    public const string CloudsColorName = "_CloudsColor";

    public Gradient? particleCloudsColor1;
    public Gradient? particleCloudsColor2;
    public List<WeatherPrefab> prefabs = new();
    public ParticleSystem? cloudsParticle1;
    public ParticleSystem? cloudsParticle2;
    public float effectTransitionSpeed = 1f;
    public float GlobalParticleEmissionRates = 0.9f;
    public float currentInteriorWeatherEffectMod = 1f;
    public Camera? _camera;
    public WeatherPrefab? currentPrefab;

    /// <summary>
    /// Caches behind CloudsLayer1 and CloudsLayer2. A null result is not kept, so a later read
    /// tries again; once a wrapper exists, assigning another particle system to the public field
    /// does not replace it.
    /// </summary>
    private CloudsPartic? cloudsLayer1;
    private CloudsPartic? cloudsLayer2;

    /// <summary>Made on first use; none while the template lacks the system.</summary>
    public CloudsPartic? CloudsLayer1 =>
        cloudsLayer1 ??= IsAlive(cloudsParticle1) ? new CloudsPartic(cloudsParticle1!, 0.86f, 0.431f) : null;

    public CloudsPartic? CloudsLayer2 =>
        cloudsLayer2 ??= IsAlive(cloudsParticle2) ? new CloudsPartic(cloudsParticle2!, 0.75f, 0.041f) : null;

    protected override void Update()
    {
        // Only the position is copied, so the group keeps its own rotation. With no live camera it
        // stays where it last was.
        if (IsAlive(_camera) && IsAlive(currentPrefab)) currentPrefab!.Transform.Position = _camera!.Transform.Position;
    }

    /// <summary>0 clear … 8 storm; other ids change nothing.</summary>
    public void SetWeatherID(int id)
    {
        switch (id)
        {
            case 0: SetSunny(); break;
            case 1: SetClouds(); break;
            case 2: SetDusk(); break;
            case 3: SetOvercast(); break;
            case 4: SetLightRain(); break;
            case 5: SetHeavyRain(); break;
            case 6: SetLightSnow(); break;
            case 7: SetHeavySnow(); break;
            case 8: SetStorm(); break;
        }
    }

    public void SetSunny()
    {
        // No group has index −1, so this switches them all off. The solar time passed next is not
        // read when the clouds are being hidden.
        ChangeWeather(-1);
        UpdateParticleClouds(false, 1f);
    }

    public void SetClouds() => SetState(-1, 0.43f, 0.041f, 1f);
    public void SetDusk() => SetState(-1, 0.5f, 0.1f, 0.5f);
    public void SetOvercast() => SetState(-1, 0.6f, 0.4f, 0.47f);
    public void SetLightRain() => SetState(0, 0.6f, 0.45f, 0.465f);
    public void SetHeavyRain() => SetState(1, 0.6f, 0.6f, 0.2f);
    public void SetLightSnow() => SetState(2, 0.6f, 0.45f, 0.465f);
    public void SetHeavySnow() => SetState(3, 0.6f, 0.6f, 0.2f);
    public void SetStorm() => SetState(4, 0.6f, 1f, 0f);

    /// <summary>
    /// The alphas must be stored before UpdateParticleClouds, because that call writes them into
    /// the materials. The group is activated before its systems are started. A group of −1 gives
    /// clouds without precipitation.
    /// </summary>
    private void SetState(int group, float alpha1, float alpha2, float solarTime)
    {
        ChangeWeather(group);
        if (CloudsLayer1 is { } l1) l1.alpha = alpha1;
        if (CloudsLayer2 is { } l2) l2.alpha = alpha2;
        if (group >= 0) UpdateEffectSystems(group, false);
        UpdateParticleClouds(true, solarTime);
    }

    /// <summary>Shows exactly the effect group <paramref name="id"/> (none for −1) and makes it the one that follows the camera.</summary>
    public void ChangeWeather(int id)
    {
        for (var i = 0; i < prefabs.Count; i++)
        {
            var group = prefabs[i];
            // Destroyed or empty entries are skipped but still hold their index, so the remaining
            // groups keep their numbers.
            if (!IsAlive(group)) continue;
            group.Node.SetActive(i == id);
            // When no index matches, currentPrefab keeps the previous group, which is inactive but
            // still follows the camera.
            if (i == id) currentPrefab = group;
        }
    }

    /// <summary>Blends every system of the group towards its target rate; without transition the target is reached at once.</summary>
    public void UpdateEffectSystems(int id, bool withTransition)
    {
        if (id < 0 || id >= prefabs.Count || !IsAlive(prefabs[id])) return;
        // Without transition the blend is complete whatever the frame time (a paused game included).
        var t = Math.Clamp(withTransition ? effectTransitionSpeed * Time.DeltaTime : 1f, 0f, 1f);
        var group = prefabs[id];
        // Systems and rates pair up by index, and the loop ends with the shorter list, so a system
        // without a rate is left untouched.
        for (var i = 0; i < group.effectSystems.Count && i < group.effectEmmisionRates.Count; i++)
        {
            var system = group.effectSystems[i];
            if (!IsAlive(system)) continue;
            if (system.IsStopped) system.Play();
            var current = GetEmissionRate(system);
            var target = group.effectEmmisionRates[i] * GlobalParticleEmissionRates;
            // At t = 1 the blend gives the target itself: a listed rate of 100 becomes 100 × 0.9 =
            // 90, then times the interior factor. With a transition at speed 1 and a 0.02 s frame,
            // a system at 0 moves to 1.8.
            SetEmissionRate(system, (current + (target - current) * t) * currentInteriorWeatherEffectMod);
        }
    }

    public void UpdateParticleClouds(bool active, float solarTime)
    {
        // Both systems must be alive, or neither layer changes; this check is also what makes the
        // null-forgiving reads below hold.
        if (!IsAlive(cloudsParticle1) || !IsAlive(cloudsParticle2)) return;
        var l1 = CloudsLayer1!;
        var l2 = CloudsLayer2!;
        if (active)
        {
            PlaceLayer(l1);
            PlaceLayer(l2);
            // The higher layer gets queue 3001 and the lower one 3002; equal heights count as
            // layer 1 being higher. Heights of 0.8 and 0.7 therefore give layer 1 the 3001.
            var firstBelow = l1.height >= l2.height;
            if (l1.material is not null) l1.material.RenderQueue = firstBelow ? 3001 : 3002;
            if (l2.material is not null) l2.material.RenderQueue = firstBelow ? 3002 : 3001;
            ColourLayer(l1, particleCloudsColor1, solarTime);
            ColourLayer(l2, particleCloudsColor2, solarTime);
            if (!l1.particle.Node.ActiveSelf) l1.particle.Node.SetActive(true);
            if (!l2.particle.Node.ActiveSelf) l2.particle.Node.SetActive(true);
        }
        else
        {
            if (l1.particle.IsPlaying) l1.particle.Node.SetActive(false);
            if (l2.particle.IsPlaying) l2.particle.Node.SetActive(false);
        }
    }

    /// <summary>Heights in world units; they take effect at the next cloud update.</summary>
    public void SetCloudsHeight(float height1, float height2)
    {
        // Stored in thousandths, since PlaceLayer multiplies by 1000 again: 750 is kept as 0.75
        // and placed at y = 750.
        if (CloudsLayer1 is { } l1) l1.height = height1 / 1000f;
        if (CloudsLayer2 is { } l2) l2.height = height2 / 1000f;
    }

    public static float GetEmissionRate(ParticleSystem system) => system.EmissionRateOverTime;

    public static void SetEmissionRate(ParticleSystem sys, float emissionRate) => sys.EmissionRateOverTime = emissionRate;

    private static void PlaceLayer(CloudsPartic layer)
    {
        var p = layer.transform.Position;
        layer.transform.Position = new Vector3(p.X, layer.height * 1000f, p.Z);
    }

    private static void ColourLayer(CloudsPartic layer, Gradient? gradient, float solarTime)
    {
        if (layer.material is null) return;
        var c = (gradient?.Evaluate(solarTime) ?? Color.White) * layer.brightness;
        // Brightness scales the gradient's colour, or white without a gradient, but the alpha
        // comes from the layer alone, so each preset controls the opacity.
        layer.material.SetColor(CloudsColorName, new Color(c.R, c.G, c.B, layer.alpha));
    }
}
