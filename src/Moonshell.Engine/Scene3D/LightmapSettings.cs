using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

public enum LightmapsMode { NonDirectional, CombinedDirectional }

/// <summary>The textures of one lightmap slot.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor;
    public Texture2D? LightmapDir;
    public Texture2D? ShadowMask;
}

/// <summary>Baked light probes of a scene; kept as data, nothing samples them yet.</summary>
public sealed class LightProbes : EngineObject
{
    public float[] Coefficients = [];
}

/// <summary>The scene's baked lighting: the lightmap slots renderers index into.</summary>
public static class LightmapSettings
{
    private static LightmapData[] _lightmaps = [];

    static LightmapSettings() => EngineLoop.WorldReset += Reset;

    /// <summary>Assigning copies the array, so later changes to the caller's array do not leak in.</summary>
    public static LightmapData[] Lightmaps
    {
        get => _lightmaps;
        set => _lightmaps = value is null ? [] : (LightmapData[])value.Clone();
    }

    public static LightmapsMode LightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    public static LightProbes? LightProbes { get; set; }

    private static void Reset()
    {
        _lightmaps = [];
        LightmapsMode = LightmapsMode.NonDirectional;
        LightProbes = null;
    }
}
