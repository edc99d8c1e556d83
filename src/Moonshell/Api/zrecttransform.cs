/*
 * Reads and writes the layout values of a rect transform found by node id and relative path. Each
 * operation looks the component up afresh through getcomponent, so no reference is kept between
 * calls. When nothing is found, setters do nothing and getters return without touching their
 * by-reference arguments, so a caller should initialise those first. Vector results are split into
 * separate floats by Out.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api;

/// <summary>Scripts' rect transforms: anchored position, pivot, anchors, size and rectangle; getters leave the passed values when the node is missing.</summary>
[ScriptClass]
public static class zrecttransform
{
    [ScriptHidden]
    public static RectTransform? getcomponent(int temid, string? tempath) => UiScriptTools.Find<RectTransform>(temid, tempath);

    [ScriptHidden]
    public static List<RectTransform> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<RectTransform>(temid, tempath);

    public static void getanchoredpos2d(int temid, string? tempath, ref float x, ref float y)
    {
        if (getcomponent(temid, tempath) is { } rt) Out(rt.anchoredPosition, ref x, ref y);
    }

    public static void setanchoredpos2d(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchoredPosition = new Vector2(temx, temy);
    }

    /// <summary>
    /// Sets depth along with the anchored x and y, whereas setanchoredpos2d assigns only the
    /// two-component property.
    /// </summary>
    public static void setanchoredpos3d(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchoredPosition3D = new Vector3(temx, temy, temz);
    }

    public static void setpivot(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.pivot = new Vector2(temx, temy);
    }

    public static void setanchormin(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchorMin = new Vector2(temx, temy);
    }

    public static void setanchormax(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchorMax = new Vector2(temx, temy);
    }

    public static void getsizedelta(int temid, string? tempath, ref float x, ref float y)
    {
        if (getcomponent(temid, tempath) is { } rt) Out(rt.sizeDelta, ref x, ref y);
    }

    public static void setsizedelta(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.sizeDelta = new Vector2(temx, temy);
    }

    /// <summary>The local rectangle: lower-left corner relative to the pivot, width and height.</summary>
    public static void getrect(int temid, string? tempath, ref float x, ref float y, ref float width, ref float height)
    {
        // Returning before any assignment keeps all four passed values together: a caller sees
        // either a complete rectangle or its own numbers, never a mixture.
        if (getcomponent(temid, tempath) is not { } rt) return;
        var r = rt.rect;
        x = r.X;
        y = r.Y;
        width = r.Width;
        height = r.Height;
    }

    /// <summary>
    /// Runs the layout rebuild within this call, so a script that has just changed content or size
    /// can call it before reading getrect or getsizedelta.
    /// </summary>
    public static void forcerebuildimmediate(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    /// <summary>
    /// Overwrites both arguments unconditionally; the "leave the passed values" rule holds only
    /// because callers check for the component first.
    /// </summary>
    private static void Out(Vector2 v, ref float x, ref float y)
    {
        x = v.X;
        y = v.Y;
    }
}
