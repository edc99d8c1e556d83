using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' canvases: plane distance, sorting order and camera.</summary>
[ScriptClass]
public static class zcanvas
{
    [ScriptHidden]
    public static Canvas? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Canvas>(temid, tempath);

    [ScriptHidden]
    public static List<Canvas> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Canvas>(temid, tempath);

    /// <summary>Sets the distance of the canvas plane from its camera, in world units.</summary>
    public static void setplanedistance(int temid, string? tempath, float temdis)
    {
        if (getcomponent(temid, tempath) is { } canvas) canvas.planeDistance = temdis;
    }

    /// <summary>Sets the canvas's sorting order; higher orders draw over lower ones.</summary>
    public static void setsortingorder(int temid, string? tempath, int torder)
    {
        if (getcomponent(temid, tempath) is { } canvas) canvas.sortingOrder = torder;
    }

    /// <summary>The canvas's camera becomes the camera on node <paramref name="cameraid"/>.</summary>
    public static void seteventcamera(int temid, string? tempath, int cameraid)
    {
        if (getcomponent(temid, tempath) is { } canvas && GameNode.GetGameObject(cameraid)?.GetComponent<Camera>() is { } camera)
            canvas.worldCamera = camera;
    }
}
