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

    /// <summary>Sends the virtual camera along its dolly path towards this path position.</summary>
    public static void setposition(int temid, string? tempath, float tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.TargetPathPosition = tval;
    }

    /// <summary>The virtual camera's position along its dolly path; 0 when the node has none.</summary>
    public static float getpathposition(int temid, string? tempath) => getcomponent(temid, tempath)?.PathPosition ?? 0;

    /// <summary>Holds the virtual camera where it is (true) or lets it move on (false).</summary>
    public static void setstopfromcamera(int temid, string? tempath, bool isstop)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Stop = isstop;
    }

    /// <summary>Sets the dolly's speed factor; negative or NaN counts as 0.</summary>
    public static void setcinemachinespeed(int temid, string? tempath, float tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.SpeedFactor = float.IsNaN(tval) ? 0 : Math.Max(0, tval);
    }

    /// <summary>Sets the virtual camera's priority; the real camera follows the highest.</summary>
    public static void setpriority(int temid, string? tempath, int tval)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Priority = tval;
    }

    /// <summary>Makes the virtual camera follow the node with this id; 0 follows nothing.</summary>
    public static void setfollow(int temid, string? tempath, int followid)
    {
        if (getcomponent(temid, tempath) is { } camera) camera.Follow = GameNode.GetGameObject(followid)?.Transform;
    }

    /// <summary>How far the real camera on the node has blended to its current virtual camera, 0 to 1.</summary>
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
