/*
 * Keeps scene-wide fog, ambient light and sky values in static properties that callers may
 * overwrite at any time. The static constructor fills them before first use and hooks the same
 * reset to the world reset, so changes made for one world do not carry over.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>How fog thickens with distance; the numbers are the ones stored scenes use.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3, Custom = 4 }

/// <summary>Scene-wide render state: fog, ambient light and sky.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        // Without this first call FogMode would start at 0, which names no member, since its
        // values run from 1 to 3.
        Reset();
        EngineLoop.WorldReset += Reset;
    }

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }
    public static Material? Skybox { get; set; }
    public static AmbientMode AmbientMode { get; set; }
    public static Color AmbientLight { get; set; }
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientEquatorColor { get; set; }
    public static Color AmbientGroundColor { get; set; }

    private static void Reset()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
        AmbientMode = AmbientMode.Skybox;
        // Both start from one colour but stay separate properties: setting AmbientLight later
        // leaves AmbientSkyColor unchanged.
        AmbientLight = AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f, 1f);
        AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f, 1f);
        AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f, 1f);
    }
}
