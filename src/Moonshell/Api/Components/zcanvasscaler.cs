using System.Numerics;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' canvas scalers: reference resolution and the width–height match.</summary>
[ScriptClass]
public static class zcanvasscaler
{
    [ScriptHidden]
    public static CanvasScaler? getcomponent(int temid, string? tempath) => UiScriptTools.Find<CanvasScaler>(temid, tempath);

    [ScriptHidden]
    public static List<CanvasScaler> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<CanvasScaler>(temid, tempath);

    /// <summary>0 matches the reference width, 1 the height.</summary>
    public static void setmatchwidthorheight(int temid, string? tempath, float matchval)
    {
        if (getcomponent(temid, tempath) is { } scaler) scaler.matchWidthOrHeight = matchval;
    }

    /// <summary>Sets the reference resolution in pixels the UI is laid out for.</summary>
    public static void setreferresolution(int temid, string? tempath, float temwidth, float temheight)
    {
        if (getcomponent(temid, tempath) is { } scaler) scaler.referenceResolution = new Vector2(temwidth, temheight);
    }
}
