using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' cameras: projection, depth and clipping, screen and world points, and ray casts through the screen.</summary>
[ScriptClass]
public static class zcamera
{
    [ScriptHidden]
    public static Camera? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Camera>(temid, tempath);

    [ScriptHidden]
    public static List<Camera> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Camera>(temid, tempath);

    /// <summary>The node ids of every camera on the node and its active descendants.</summary>
    public static int[] getchildren(int temid, string? tempath) =>
        [.. getcomponentsinchildren(temid, tempath).Select(c => GameNode.CheckId(c.Node))];

    /// <summary>Enables or disables every camera on the node and its active descendants.</summary>
    public static void setchildrenenable(int temid, string? tempath, bool benable)
    {
        foreach (var camera in getcomponentsinchildren(temid, tempath)) camera.Enabled = benable;
    }

    /// <summary>Switches the camera between orthographic (true) and perspective projection.</summary>
    public static void setisorthographic(int temid, string? tempath, bool borthographic)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Orthographic = borthographic;
    }

    /// <summary>Switches the post-processing layer on the camera's node.</summary>
    public static void setpostenable(int temid, string? tempath, bool benable)
    {
        if (getcomponent(temid, tempath)?.GetComponent<PostProcessLayer>() is { } layer) layer.Enabled = benable;
    }

    /// <summary>Sets the camera's depth; cameras draw in rising depth order.</summary>
    public static void setdepth(int temid, string? tempath, int tdepth)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Depth = tdepth;
    }

    /// <summary>Sets the near clipping distance in world units.</summary>
    public static void setnearclipplane(int temid, string? tempath, float tnearclip)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.NearClipPlane = tnearclip;
    }

    /// <summary>Sets the far clipping distance in world units.</summary>
    public static void setfarclipplane(int temid, string? tempath, float tfarclip)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.FarClipPlane = tfarclip;
    }

    /// <summary>Half the vertical view size in orthographic mode, in world units; 0 when the camera is missing.</summary>
    public static float getorthographicsize(int temid, string? tempath) => getcomponent(temid, tempath)?.OrthographicSize ?? 0;

    /// <summary>Sets half the vertical view size in orthographic mode, in world units.</summary>
    public static void setorthographicsize(int temid, string? tempath, float size)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.OrthographicSize = size;
    }

    /// <summary>The vertical field of view in degrees; 0 when the camera is missing.</summary>
    public static float getfieldofview(int temid, string? tempath) => getcomponent(temid, tempath)?.FieldOfView ?? 0;

    /// <summary>Sets the vertical field of view in degrees.</summary>
    public static void setfieldofview(int temid, string? tempath, float targetview)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.FieldOfView = targetview;
    }

    /// <summary>The width-to-height ratio; 0 when the camera is missing.</summary>
    public static float getaspect(int temid, string? tempath) => getcomponent(temid, tempath)?.Aspect ?? 0;

    /// <summary>Sets the width-to-height ratio.</summary>
    public static void setaspect(int temid, string? tempath, float temval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Aspect = temval;
    }

    /// <summary>The world point at screen pixel (<paramref name="temx"/>, <paramref name="temy"/>), <paramref name="temz"/> in front of the camera; returned by reference, the passed values when the camera is missing.</summary>
    public static void screentoworldpos(int temid, string? tempath, int temx, int temy, int temz, ref float worldx, ref float worldy, ref float worldz)
    {
        if (getcomponent(temid, tempath) is not { } camera) return;
        var p = camera.ScreenToWorldPoint(new Vector3(temx, temy, temz));
        (worldx, worldy, worldz) = (p.X, p.Y, p.Z);
    }

    /// <summary>The world point in screen pixels, z being its distance in front of the camera; returned by reference, the passed values when the camera is missing.</summary>
    public static void worldtoscreenpoint(int temid, string? tempath, float worldx, float worldy, float worldz, ref float x, ref float y, ref float z)
    {
        if (getcomponent(temid, tempath) is not { } camera) return;
        var p = camera.WorldToScreenPoint(new Vector3(worldx, worldy, worldz));
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Casts from the camera through the screen point as far as its far clipping distance against the colliders on
    /// the layers of <paramref name="tmask"/>: the id of the hit collider's node and the hit point, or −1 and the passed values.
    /// </summary>
    public static int shootray_check(int temid, string? tempath, int tmask, float screenx, float screeny, ref float x, ref float y, ref float z)
    {
        if (getcomponent(temid, tempath) is not { } camera
            || !Physics.RaycastFromScreen(camera, new Vector2(screenx, screeny), out var hit, camera.FarClipPlane, tmask))
            return -1;
        (x, y, z) = (hit.Point.X, hit.Point.Y, hit.Point.Z);
        return GameNode.CheckId(hit.Collider.Node);
    }

    /// <summary><see cref="shootray_check"/> at the current one-finger touch position.</summary>
    public static int shoottouchray_check(int temid, string? tempath, int tmask, ref float x, ref float y, ref float z)
    {
        var at = touchcstool.onefingerpos;
        return shootray_check(temid, tempath, tmask, at.X, at.Y, ref x, ref y, ref z);
    }
}
