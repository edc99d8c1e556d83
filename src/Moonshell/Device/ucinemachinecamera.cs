#pragma warning disable CS8981 // script-facing names are lower-case by convention
using System.Numerics;
using Moonshell.Core;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Device;

/// <summary>Scripts' virtual cameras: dolly targets, priority, follow, the stop flag and speed, blends and path mirroring.</summary>
[ScriptClass]
public static class ucinemachinecamera
{
    [ScriptHidden]
    public static VirtualCamera? getcomponent(int temid, string? tempath) => UiScriptTools.Find<VirtualCamera>(temid, tempath);

    public static void setposition(int temid, string? tempath, float tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.TargetPathPosition = tval;
    }

    public static float getpathposition(int temid, string? tempath) => getcomponent(temid, tempath)?.PathPosition ?? 0;

    public static void setstopfromcamera(int temid, string? tempath, bool isstop)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Stop = isstop;
    }

    public static void setcinemachinespeed(int temid, string? tempath, float tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.SpeedFactor = float.IsNaN(tval) ? 0 : Math.Max(0, tval);
    }

    public static void setpriority(int temid, string? tempath, int tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Priority = tval;
    }

    public static void setfollow(int temid, string? tempath, int followid)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Follow = GameNode.GetGameObject(followid)?.Transform;
    }

    public static float getblendweight(int temid, string? tempath) => UiScriptTools.Find<CameraBrain>(temid, tempath)?.BlendWeight ?? 0;

    /// <summary>Scales every waypoint of the node's path by the factors (−1 mirrors an axis) and measures it again.</summary>
    public static void changerflipwaypoints(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (UiScriptTools.Find<SmoothPath>(temid, tempath) is not { } path) return;
        var scale = new Vector3(temx, temy, temz);
        for (var i = 0; i < path.Waypoints.Count; i++) path.Waypoints[i] *= scale;
        path.Refresh();
    }
}
