/*
 * Tests LightmapConfig, which keeps one lighting variant of a scene section (lightmaps, fog, and
 * renderer and terrain slots) and applies it to the global LightmapSettings and RenderSettings.
 * Activating the node applies the setting at once, so these tests never step the host.
 * SwichLightmapConfig applies it again on demand, and StoreCurrentConfig goes the other way,
 * capturing the scene into a setting. The rule checked throughout is that maps, fog and slots
 * follow every switch, while a renderer's or terrain's placement is written only when the
 * component first comes to life.
 */
using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;

namespace Moonshell.Tests.Fx;

public sealed class LightmapConfigTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two different placements, so a test can tell which variant, or which moment, wrote the value
    /// on a renderer.
    /// </summary>
    private static readonly Vector4 DayPlace = new(0.5f, 0.5f, 0, 0);
    private static readonly Vector4 NightPlace = new(0.25f, 0.25f, 0.5f, 0.5f);

    private static Texture2D Map(string name) => new(2, 2) { Name = name };

    private static MeshRenderer Renderer(string name, Transform? parent = null)
    {
        var node = new Node(name);
        if (parent is not null) node.Transform.SetParent(parent);
        node.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        return node.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Each texture is named by variant, kind and index, such as "day-dir-1", so tests can check by
    /// name where a map came from. Zero maps gives empty arrays, and without a renderer
    /// RendererInfos keeps its default. The fog numbers differ from one another, so a mix-up
    /// between fields would show.
    /// </summary>
    private static SettingProperty Setting(string variant, int maps, bool fog, MeshRenderer? r, int slot, Vector4 place)
    {
        var s = new SettingProperty
        {
            LightmapsColor = Enumerable.Range(0, maps).Select(i => (Texture2D?)Map($"{variant}-color-{i}")).ToArray(),
            LightmapsDir = Enumerable.Range(0, maps).Select(i => (Texture2D?)Map($"{variant}-dir-{i}")).ToArray(),
            ShadowMask = Enumerable.Range(0, maps).Select(i => (Texture2D?)Map($"{variant}-mask-{i}")).ToArray(),
            UseFog = fog,
            FogColor = new Color(0.1f, 0.2f, 0.3f, 1),
            FogMode = FogMode.Exponential,
            FogDensity = 0.02f,
            LinearFogStartDistance = 5,
            LinearFogEndDistance = 80,
        };
        if (r is not null) s.RendererInfos = [new RendererInfo { renderer = r, LightmapIndex = slot, LightmapOffsetScale = place }];
        return s;
    }

    /// <summary>Made switched off, filled, then switched on, as a loaded scene brings it to life.</summary>
    private static LightmapConfig Config(string name, SettingProperty? setting, bool active = true)
    {
        var node = new Node(name);
        node.SetActive(false);
        var config = node.AddComponent<LightmapConfig>();
        config.Setting = setting;
        node.SetActive(active);
        return config;
    }

    /// <summary>
    /// Names of the colour maps now in force, in slot order. It expects a colour map in every slot,
    /// which holds for the settings built here.
    /// </summary>
    private static string[] Colors() => LightmapSettings.Lightmaps.Select(m => m.LightmapColor!.Name).ToArray();

    [Fact]
    public void Defaults_of_the_record()
    {
        var s = new SettingProperty();
        Assert.Equal(FogMode.Linear, s.FogMode);
        Assert.Equal(300f, s.LinearFogEndDistance);
        Assert.Empty(s.allMaterial);
        var node = new Node("n");
        node.SetActive(false);
        var config = node.AddComponent<LightmapConfig>();
        // On an inactive node start-up has not run yet. SetActive(true) runs it immediately, with
        // no frame needed, and sets the flag even though no setting was given.
        Assert.False(config.binit);
        node.SetActive(true);
        Assert.True(config.binit);
    }

    [Fact]
    public void Coming_to_life_applies_lightmaps_fog_slots_and_placements()
    {
        var r = Renderer("rock");
        // Slot 1 of two maps is used so that a slot left at 0 would fail the check.
        var config = Config("Day", Setting("day", 2, true, r, 1, DayPlace));
        Assert.True(config.binit);
        Assert.Equal(["day-color-0", "day-color-1"], Colors());
        Assert.Equal("day-dir-1", LightmapSettings.Lightmaps[1].LightmapDir!.Name);
        Assert.Equal("day-mask-0", LightmapSettings.Lightmaps[0].ShadowMask!.Name);
        Assert.Equal(1, r.LightmapIndex);
        Assert.Equal(DayPlace, r.LightmapScaleOffset);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), RenderSettings.FogColor);
        Assert.Equal(FogMode.Exponential, RenderSettings.FogMode);
        Assert.Equal(0.02f, RenderSettings.FogDensity);
        Assert.Equal(5f, RenderSettings.FogStartDistance);
        Assert.Equal(80f, RenderSettings.FogEndDistance);
    }

    [Fact]
    public void Switching_variants_changes_maps_fog_and_slots_but_keeps_start_up_placements()
    {
        var r = Renderer("rock");
        var day = Config("Day", Setting("day", 2, false, r, 1, DayPlace));
        // Both variants name the same renderer, and each writes its slot and placement as it comes
        // to life, the night after the day.
        var night = Config("Night", Setting("night", 1, true, r, 0, NightPlace));
        // Both came to life with the scene; the night is then switched off until wanted.
        night.Node.SetActive(false);
        // The placement is read back rather than spelled out: the test is about it staying the
        // same from here on, whichever variant is switched in.
        var placed = r.LightmapScaleOffset;

        // Activating a second time applies the night's maps, fog and slot 0, but must not write
        // the placement again.
        night.Node.SetActive(true);
        Assert.Equal(["night-color-0"], Colors());
        Assert.True(RenderSettings.Fog);
        Assert.Equal(0, r.LightmapIndex);
        Assert.Equal(placed, r.LightmapScaleOffset);

        night.Node.SetActive(false);
        // Switching the night off does not bring the day back. The day's node was active all along
        // and gets no new activation, so it has to be applied by an explicit call.
        day.SwichLightmapConfig();
        Assert.Equal(["day-color-0", "day-color-1"], Colors());
        Assert.False(RenderSettings.Fog);
        Assert.Equal(1, r.LightmapIndex);
        Assert.Equal(placed, r.LightmapScaleOffset);
    }

    [Fact]
    public void Disabling_the_active_variant_turns_fog_off_and_leaves_the_lightmaps()
    {
        var config = Config("Day", Setting("day", 2, true, null, 0, default));
        // Only the fog is undone. The lightmaps stay until another variant replaces them.
        config.Enabled = false;
        Assert.False(RenderSettings.Fog);
        Assert.Equal(["day-color-0", "day-color-1"], Colors());
    }

    [Fact]
    public void A_variant_without_colour_maps_clears_the_scene_lightmaps()
    {
        Config("Day", Setting("day", 2, true, null, 0, default));
        // An empty colour array counts as a setting of its own: it replaces the day's maps with
        // none instead of leaving them in place.
        Config("Bare", Setting("bare", 0, false, null, 0, default));
        Assert.Empty(LightmapSettings.Lightmaps);
    }

    [Fact]
    public void Without_a_setting_nothing_changes()
    {
        Config("Day", Setting("day", 1, true, null, 0, default));
        // A null setting must leave the day's lighting alone both at start-up and on an explicit
        // switch, while binit still becomes true.
        var empty = Config("Empty", null);
        empty.SwichLightmapConfig();
        Assert.True(empty.binit);
        Assert.Equal(["day-color-0"], Colors());
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void A_renderer_gone_since_the_capture_is_skipped()
    {
        var gone = Renderer("gone");
        var kept = Renderer("kept");
        var setting = Setting("day", 1, false, gone, 0, DayPlace);
        // The renderer about to be destroyed comes first in the list, so the one after it is
        // reached only if the loop skips the dead entry and carries on.
        setting.RendererInfos = [.. setting.RendererInfos, new RendererInfo { renderer = kept, LightmapIndex = 0, LightmapOffsetScale = DayPlace }];
        EngineObject.DestroyImmediate(gone.Node);
        Config("Day", setting);
        Assert.Equal(0, kept.LightmapIndex);
        Assert.Equal(DayPlace, kept.LightmapScaleOffset);
    }

    [Fact]
    public void The_terrain_below_takes_its_slot_and_start_up_placement()
    {
        var node = new Node("Section");
        node.SetActive(false);
        var terrain = new Node("Ground");
        // The terrain is parented before the section is activated, because start-up looks for it
        // below the component's node. The terrain info itself names no renderer.
        terrain.Transform.SetParent(node.Transform);
        var t = terrain.AddComponent<Terrain>();
        var config = node.AddComponent<LightmapConfig>();
        config.Setting = Setting("day", 1, false, null, 0, default);
        // Slot 3 lies beyond the single map of this setting; the number is passed on as it is,
        // without a check against the map count.
        config.Setting.TerrainRendererInfo = new RendererInfo { LightmapIndex = 3, LightmapOffsetScale = DayPlace };
        node.SetActive(true);
        Assert.Equal(3, t.LightmapIndex);
        Assert.Equal(DayPlace, t.LightmapScaleOffset);

        config.Setting.TerrainRendererInfo = new RendererInfo { LightmapIndex = 4, LightmapOffsetScale = NightPlace };
        config.SwichLightmapConfig();
        Assert.Equal(4, t.LightmapIndex);
        // The second switch takes the new slot 4 but ignores NightPlace, the same start-up-only
        // rule for placements as for renderers.
        Assert.Equal(DayPlace, t.LightmapScaleOffset);
    }

    [Fact]
    public void Storing_captures_the_scene_state()
    {
        // Five renderers cover the capture rules: first and second are kept, the latter although
        // it is nested deeper; unlit is left out for its slot of -1, hidden because its node is
        // inactive, and outside because it is not below the root.
        var root = new Node("Section");
        var first = Renderer("first", root.Transform);
        var unlit = Renderer("unlit", root.Transform);
        var hidden = Renderer("hidden", root.Transform);
        var second = Renderer("second", first.Transform);
        var outside = Renderer("outside");
        hidden.Node.SetActive(false);
        foreach (var (r, slot) in new[] { (first, 0), (unlit, -1), (hidden, 1), (second, 1), (outside, 0) })
        {
            r.LightmapIndex = slot;
            // The slot doubles as the x value, so each placement reveals its renderer: (1, 2, 3,
            // 4) below belongs to second.
            r.LightmapScaleOffset = new Vector4(slot, 2, 3, 4);
        }
        var ground = new Node("Ground");
        ground.Transform.SetParent(root.Transform);
        var terrain = ground.AddComponent<Terrain>();
        terrain.LightmapIndex = 2;
        terrain.LightmapScaleOffset = NightPlace;
        // Each entry lacks a different map. The captured arrays must keep null in those places, so
        // that an index means the same slot in all three.
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = Map("c0"), LightmapDir = Map("d0") }, new LightmapData { LightmapColor = Map("c1"), ShadowMask = Map("m1") }];
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(1, 0, 0, 1);
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.5f;
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 20;

        // The node is already active, so start-up runs before anything has been stored. The scene
        // state set above must come through that unchanged to be captured.
        var config = root.AddComponent<LightmapConfig>();
        config.StoreCurrentConfig();
        var s = config.Setting!;
        Assert.Equal(["c0", "c1"], s.LightmapsColor.Select(t => t!.Name));
        Assert.Equal(["d0", null], s.LightmapsDir.Select(t => t?.Name));
        Assert.Equal([null, "m1"], s.ShadowMask.Select(t => t?.Name));
        Assert.True(s.UseFog);
        Assert.Equal(new Color(1, 0, 0, 1), s.FogColor);
        Assert.Equal(FogMode.ExponentialSquared, s.FogMode);
        Assert.Equal(0.5f, s.FogDensity);
        Assert.Equal(10f, s.LinearFogStartDistance);
        Assert.Equal(20f, s.LinearFogEndDistance);
        // The order is parent before child, which the RendererInfos[1] check on the next line
        // relies on.
        Assert.Equal([first, second], s.RendererInfos.Select(i => i.renderer));
        Assert.Equal(new Vector4(1, 2, 3, 4), s.RendererInfos[1].LightmapOffsetScale);
        // Compared as a whole value with no renderer set: a terrain's record carries only its slot
        // and placement.
        Assert.Equal(new RendererInfo { LightmapIndex = 2, LightmapOffsetScale = NightPlace }, s.TerrainRendererInfo);
        Assert.Empty(s.allMaterial);
    }

    [Fact]
    public void A_stored_configuration_survives_the_template_round_trip()
    {
        var root = new Node("Section");
        var rock = Renderer("rock", root.Transform);
        rock.LightmapIndex = 1;
        rock.LightmapScaleOffset = DayPlace;
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 42;
        root.AddComponent<LightmapConfig>().StoreCurrentConfig();
        var template = NodeTemplate.FromNodes("section.prefab", root);
        EngineObject.DestroyImmediate(root);
        // With the source nodes destroyed and fog off, fog can be on again at the end only if the
        // copy applied its stored setting when it was instantiated.
        RenderSettings.Fog = false;

        var copy = template.Instantiate();
        var copiedRock = copy.Transform.Find("rock")!.Node.GetComponent<MeshRenderer>()!;
        var setting = copy.GetComponent<LightmapConfig>()!.Setting!;
        // The stored reference must point at the rock inside the new copy, not at the destroyed
        // one it was captured from.
        Assert.Same(copiedRock, setting.RendererInfos.Single().renderer);
        Assert.Equal(DayPlace, setting.RendererInfos[0].LightmapOffsetScale);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(42f, RenderSettings.FogEndDistance);
    }
}
