using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>
/// One lighting variant (lightmaps, fog, renderer placements) of the section under its node; enabling
/// the node applies it, so switching day and night is enabling the other node.
/// </summary>
public class LightmapConfig : Behaviour
{
    public SettingProperty? Setting;
    public bool binit;

    // Runs when the component comes to life, before its first enable, so the placements are set exactly once.
    protected override void Awake()
    {
        if (Setting is not null) ApplyConfig(Setting);
        binit = true;
    }

    protected override void OnEnable()
    {
        if (Setting is not null) ApplyConfig(Setting);
    }

    protected override void OnDisable() => RenderSettings.Fog = false;

    public void SwichLightmapConfig()
    {
        if (Setting is not null) ApplyConfig(Setting);
    }

    /// <summary>Captures the scene's current lighting as this node's configuration (done when authoring).</summary>
    public void StoreCurrentConfig()
    {
        var prop = new SettingProperty();
        StoreSettings(prop);
        Setting = prop;
    }

    public virtual void StoreSettings(SettingProperty prop)
    {
        var maps = LightmapSettings.Lightmaps;
        prop.LightmapsColor = new Texture2D?[maps.Length];
        prop.LightmapsDir = new Texture2D?[maps.Length];
        prop.ShadowMask = new Texture2D?[maps.Length];
        for (var i = 0; i < maps.Length; i++)
        {
            prop.LightmapsColor[i] = maps[i].LightmapColor;
            prop.LightmapsDir[i] = maps[i].LightmapDir;
            prop.ShadowMask[i] = maps[i].ShadowMask;
        }

        prop.UseFog = RenderSettings.Fog;
        prop.FogColor = RenderSettings.FogColor;
        prop.FogMode = RenderSettings.FogMode;
        prop.FogDensity = RenderSettings.FogDensity;
        prop.LinearFogEndDistance = RenderSettings.FogEndDistance;
        prop.LinearFogStartDistance = RenderSettings.FogStartDistance;

        var infos = new List<RendererInfo>();
        foreach (var r in Node.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.LightmapIndex == -1) continue;
            infos.Add(new RendererInfo { renderer = r, LightmapIndex = r.LightmapIndex, LightmapOffsetScale = r.LightmapScaleOffset });
        }
        prop.RendererInfos = infos.ToArray();
        prop.allMaterial = [];

        var terrain = Node.GetComponentInChildren<Terrain>();
        if (terrain is not null)
            prop.TerrainRendererInfo = new RendererInfo { LightmapIndex = terrain.LightmapIndex, LightmapOffsetScale = terrain.LightmapScaleOffset };
    }

    public virtual void ApplyConfig(SettingProperty prop)
    {
        var colours = prop.LightmapsColor ?? [];
        var maps = new LightmapData[colours.Length];
        for (var i = 0; i < maps.Length; i++)
        {
            maps[i] = new LightmapData
            {
                LightmapColor = colours[i],
                LightmapDir = At(prop.LightmapsDir, i),
                ShadowMask = At(prop.ShadowMask, i),
            };
        }
        LightmapSettings.Lightmaps = maps;

        foreach (var info in prop.RendererInfos ?? [])
        {
            // A renderer removed since the capture is skipped, not fatal: the rest of the section still lights.
            if (!IsAlive(info.renderer)) continue;
            info.renderer!.LightmapIndex = info.LightmapIndex;
            if (!binit) info.renderer.LightmapScaleOffset = info.LightmapOffsetScale;
        }

        var terrain = Node.GetComponentInChildren<Terrain>();
        if (terrain is not null)
        {
            terrain.LightmapIndex = prop.TerrainRendererInfo.LightmapIndex;
            if (!binit) terrain.LightmapScaleOffset = prop.TerrainRendererInfo.LightmapOffsetScale;
        }

        RenderSettings.Fog = prop.UseFog;
        RenderSettings.FogColor = prop.FogColor;
        RenderSettings.FogMode = prop.FogMode;
        RenderSettings.FogDensity = prop.FogDensity;
        RenderSettings.FogEndDistance = prop.LinearFogEndDistance;
        RenderSettings.FogStartDistance = prop.LinearFogStartDistance;
    }

    // The three arrays are filled together, but a hand-made record may leave the extra ones shorter.
    private static Texture2D? At(Texture2D?[]? textures, int i) =>
        textures is not null && i < textures.Length ? textures[i] : null;
}
