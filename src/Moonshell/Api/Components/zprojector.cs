#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' projectors (blob shadows and projected textures): frustum, projection and the layers they reach.</summary>
[ScriptClass]
public static class zprojector
{
    /// <summary>The bits of layers 0–30.</summary>
    [ScriptHidden]
    public const int AllLayers = 0x7FFFFFFF;

    [ScriptHidden]
    public static Projector? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Projector>(temid, tempath);

    /// <summary>Sets the near clipping distance.</summary>
    public static void setnearclipplane(int temid, string? tempath, float distance)
    {
        if (getcomponent(temid, tempath) is { } p) p.NearClipPlane = distance;
    }

    /// <summary>Sets the far clipping distance.</summary>
    public static void setfarclipplane(int temid, string? tempath, float distance)
    {
        if (getcomponent(temid, tempath) is { } p) p.FarClipPlane = distance;
    }

    /// <summary>The field of view in degrees; 0 when there is no projector.</summary>
    public static float getfieldofview(int temid, string? tempath) => getcomponent(temid, tempath)?.FieldOfView ?? 0;

    /// <summary>Sets the field of view in degrees.</summary>
    public static void setfieldofview(int temid, string? tempath, float degrees)
    {
        if (getcomponent(temid, tempath) is { } p) p.FieldOfView = degrees;
    }

    /// <summary>The width-to-height ratio; 0 when there is no projector.</summary>
    public static float getaspect(int temid, string? tempath) => getcomponent(temid, tempath)?.AspectRatio ?? 0;

    /// <summary>Sets the width-to-height ratio.</summary>
    public static void setaspect(int temid, string? tempath, float ratio)
    {
        if (getcomponent(temid, tempath) is { } p) p.AspectRatio = ratio;
    }

    /// <summary>Switches between orthographic (true) and perspective projection.</summary>
    public static void setisorthographic(int temid, string? tempath, bool borthographic)
    {
        if (getcomponent(temid, tempath) is { } p) p.Orthographic = borthographic;
    }

    /// <summary>Half the height of the orthographic view; 0 when there is no projector.</summary>
    public static float getorthographicsize(int temid, string? tempath) => getcomponent(temid, tempath)?.OrthographicSize ?? 0;

    /// <summary>Sets half the height of the orthographic view.</summary>
    public static void setorthographicsize(int temid, string? tempath, float size)
    {
        if (getcomponent(temid, tempath) is { } p) p.OrthographicSize = size;
    }

    /// <summary>Sets the bit mask of the layers the projector does not project onto.</summary>
    public static void setignorelayers(int temid, string? tempath, int tignores)
    {
        if (getcomponent(temid, tempath) is { } p) p.IgnoreLayers = tignores;
    }

    /// <summary>Projects onto exactly the layers 0–30 of the mask: the ignored layers become the rest.</summary>
    public static void seteffectlayers(int temid, string? tempath, int tarlayers)
    {
        if (getcomponent(temid, tempath) is { } p) p.IgnoreLayers = AllLayers - tarlayers;
    }
}
