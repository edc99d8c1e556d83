using System.Numerics;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' line renderers: width, point count and points by 0-based index.</summary>
[ScriptClass]
public static class zlinerenderer
{
    [ScriptHidden]
    public static LineRenderer? getcomponent(int temid, string? tempath) => UiScriptTools.Find<LineRenderer>(temid, tempath);

    [ScriptHidden]
    public static List<LineRenderer> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<LineRenderer>(temid, tempath);

    /// <summary>Sets the factor on the line's width curve, in world units for a curve of 1.</summary>
    public static void setwidth(int temid, string? tempath, float temwidth)
    {
        if (getcomponent(temid, tempath) is { } line) line.WidthMultiplier = temwidth;
    }

    /// <summary>Moves point <paramref name="setidx"/>, counted from 0 as the line counts its points.</summary>
    public static void setposition(int temid, string? tempath, int setidx, float temx, float temy, float temz) =>
        getcomponent(temid, tempath)?.SetPosition(setidx, new Vector3(temx, temy, temz));

    /// <summary>Sets how many points the line has.</summary>
    public static void setvertexcount(int temid, string? tempath, int temcount)
    {
        if (getcomponent(temid, tempath) is { } line) line.PositionCount = temcount;
    }
}
