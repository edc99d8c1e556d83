using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' rect transforms: anchored position, pivot, anchors, size and rectangle; getters leave the passed values when the node is missing.</summary>
[ScriptClass]
public static class zrecttransform
{
    [ScriptHidden]
    public static RectTransform? getcomponent(int temid, string? tempath) => UiScriptTools.Find<RectTransform>(temid, tempath);

    [ScriptHidden]
    public static List<RectTransform> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<RectTransform>(temid, tempath);

    /// <summary>The anchored position in pixels, returned by reference as x, y; the passed values when the node is missing.</summary>
    public static void getanchoredpos2d(int temid, string? tempath, ref float x, ref float y)
    {
        if (getcomponent(temid, tempath) is { } rt) Out(rt.anchoredPosition, ref x, ref y);
    }

    /// <summary>Sets the anchored position in pixels, keeping the depth.</summary>
    public static void setanchoredpos2d(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchoredPosition = new Vector2(temx, temy);
    }

    /// <summary>Sets the anchored position in pixels together with its depth.</summary>
    public static void setanchoredpos3d(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchoredPosition3D = new Vector3(temx, temy, temz);
    }

    /// <summary>Sets the pivot, as fractions (0 to 1) of the node's own rectangle.</summary>
    public static void setpivot(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.pivot = new Vector2(temx, temy);
    }

    /// <summary>Sets the lower-left anchor, as fractions (0 to 1) of the parent's rectangle.</summary>
    public static void setanchormin(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchorMin = new Vector2(temx, temy);
    }

    /// <summary>Sets the upper-right anchor, as fractions (0 to 1) of the parent's rectangle.</summary>
    public static void setanchormax(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.anchorMax = new Vector2(temx, temy);
    }

    /// <summary>The size delta in pixels, returned by reference as x, y; the passed values when the node is missing.</summary>
    public static void getsizedelta(int temid, string? tempath, ref float x, ref float y)
    {
        if (getcomponent(temid, tempath) is { } rt) Out(rt.sizeDelta, ref x, ref y);
    }

    /// <summary>Sets the size delta in pixels (the size beyond what the anchors span).</summary>
    public static void setsizedelta(int temid, string? tempath, float temx, float temy)
    {
        if (getcomponent(temid, tempath) is { } rt) rt.sizeDelta = new Vector2(temx, temy);
    }

    /// <summary>The local rectangle: lower-left corner relative to the pivot, width and height.</summary>
    public static void getrect(int temid, string? tempath, ref float x, ref float y, ref float width, ref float height)
    {
        if (getcomponent(temid, tempath) is not { } rt) return;
        var r = rt.rect;
        x = r.X;
        y = r.Y;
        width = r.Width;
        height = r.Height;
    }

    /// <summary>Recomputes the layout of this rectangle and everything under it at once, instead of at the end of the frame.</summary>
    public static void forcerebuildimmediate(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    private static void Out(Vector2 v, ref float x, ref float y)
    {
        x = v.X;
        y = v.Y;
    }
}
