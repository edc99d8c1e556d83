/*
 * Finds a canvas scaler by node id and relative path, then writes one scaling setting to it. The
 * setters go through getcomponent and do nothing when it returns null. Both lookups also write the
 * node they report into one shared static field.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Api;

/// <summary>Scripts' canvas scalers: reference resolution and the width–height match.</summary>
[ScriptClass]
public static class zcanvasscaler
{
    /// <summary>
    /// Overwritten by each lookup, so it reflects only the latest call, whichever method made it.
    /// </summary>
    private static Node? tmpobj;

    [ScriptHidden]
    public static CanvasScaler? getcomponent(int temid, string? tempath) => ComponentLookup.On<CanvasScaler>(temid, tempath, out tmpobj);

    [ScriptHidden]
    public static List<CanvasScaler> getcomponentsinchildren(int temid, string? tempath) => ComponentLookup.InChildren<CanvasScaler>(temid, tempath, out tmpobj);

    /// <summary>0 matches the reference width, 1 the height.</summary>
    public static void setmatchwidthorheight(int temid, string? tempath, float matchval)
    {
        if (getcomponent(temid, tempath) is { } scaler) scaler.matchWidthOrHeight = matchval;
    }

    public static void setreferresolution(int temid, string? tempath, float temwidth, float temheight)
    {
        if (getcomponent(temid, tempath) is { } scaler) scaler.referenceResolution = new Vector2(temwidth, temheight);
    }
}
