/*
 * Lets scripts aim, cut and switch a HollowOutMask, and toggle ordinary masks. The order of calls
 * matters: setrecthollcircle chooses the rectangle that cuts the hole, settarget moves and sizes
 * it over the target, and refresh recomputes the hole from its bounds. Every lookup passes through
 * Resolve.
 */
#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>Scripts' hollow-out overlays, by node id and path. A missing node or component does nothing.</summary>
[ScriptClass]
public static class uhollowoutmask
{
    /// <summary>
    /// Overwritten by each lookup, with null on a miss; once settarget has found its mask, this
    /// holds the target node instead.
    /// </summary>
    private static Node? _tmpobj;

    private static Node? Resolve(int temid, string? tempath) => _tmpobj = GameNode.GetChildGameObject(temid, tempath);

    /// <summary>
    /// The cast gives null for a node whose transform is not a RectTransform, which callers treat
    /// like a missing node.
    /// </summary>
    private static RectTransform? RectOf(int temid, string? tempath) => Resolve(temid, tempath)?.Transform as RectTransform;

    /// <summary>
    /// The hole rectangle is made larger than the target: sides under 100 grow by half, others by a
    /// fifth, so 80 becomes 120 and 200 becomes 240.
    /// </summary>
    public static void settarget(int temid, string? tempath, int tarid, string? tarpath)
    {
        if (Resolve(temid, tempath)?.GetComponent<HollowOutMask>() is not { } mask) return;
        if (RectOf(tarid, tarpath) is { } target) mask.SetTargetObj(target);
    }

    /// <summary>
    /// Only swaps the reference; the new rectangle keeps its place and size until settarget is
    /// called again.
    /// </summary>
    public static void setrecthollcircle(int temid, string? tempath, int tarid, string? tarpath)
    {
        if (Resolve(temid, tempath)?.GetComponent<HollowOutMask>() is not { } mask) return;
        if (RectOf(tarid, tarpath) is { } target) mask.SetRecthollcircle(target);
    }

    public static void refresh(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<HollowOutMask>()?.RefreshView();

    /// <summary>Switches the node's stencil mask, or its rectangular clip when it has no stencil mask.</summary>
    public static void setmaskenable(int maskid, string? maskpath, bool benable)
    {
        if (Resolve(maskid, maskpath) is not { } node) return;
        if (node.GetComponent<Mask>() is { } mask) mask.Enabled = benable;
        else if (node.GetComponent<RectMask2D>() is { } clip) clip.Enabled = benable;
    }

    /// <summary>
    /// False makes the mask catch every touch; the drawn hole does not change.
    /// </summary>
    public static void setstrike(int temid, string? tempath, bool balwaysshow) =>
        Resolve(temid, tempath)?.GetComponent<HollowOutMask>()?.SetStrike(balwaysshow);

    public static HollowOutMask? getcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<HollowOutMask>();

    public static RectTransform? getrectcomponent(int temid, string? tempath) => RectOf(temid, tempath);

    public static Mask? getmaskcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<Mask>();

    public static RectMask2D? getrectmaskcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<RectMask2D>();
}
