using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Shapes;

/// <summary>Scripts' hollow-out overlays, by node id and path. A missing node or component does nothing.</summary>
[ScriptClass]
public static class uhollowoutmask
{
    private static Node? _tmpobj;

    private static Node? Resolve(int temid, string? tempath) => _tmpobj = GameNode.GetChildGameObject(temid, tempath);

    private static RectTransform? RectOf(int temid, string? tempath) => Resolve(temid, tempath)?.Transform as RectTransform;

    /// <summary>Makes the mask's hole surround the rectangle of node (tarid, tarpath); call refresh afterwards to recompute the hole.</summary>
    public static void settarget(int temid, string? tempath, int tarid, string? tarpath)
    {
        if (Resolve(temid, tempath)?.GetComponent<HollowOutMask>() is not { } mask) return;
        if (RectOf(tarid, tarpath) is { } target) mask.SetTargetObj(target);
    }

    /// <summary>Makes the rectangle of node (tarid, tarpath) the one whose bounds cut the hole; without it the mask has no hole.</summary>
    public static void setrecthollcircle(int temid, string? tempath, int tarid, string? tarpath)
    {
        if (Resolve(temid, tempath)?.GetComponent<HollowOutMask>() is not { } mask) return;
        if (RectOf(tarid, tarpath) is { } target) mask.SetRecthollcircle(target);
    }

    /// <summary>Recomputes the mask's hole at once.</summary>
    public static void refresh(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<HollowOutMask>()?.RefreshView();

    /// <summary>Switches the node's stencil mask, or its rectangular clip when it has no stencil mask.</summary>
    public static void setmaskenable(int maskid, string? maskpath, bool benable)
    {
        if (Resolve(maskid, maskpath) is not { } node) return;
        if (node.GetComponent<Mask>() is { } mask) mask.Enabled = benable;
        else if (node.GetComponent<RectMask2D>() is { } clip) clip.Enabled = benable;
    }

    /// <summary>When true, touches inside the hole reach what lies below and the mask catches the rest; when false the mask catches every touch.</summary>
    public static void setstrike(int temid, string? tempath, bool balwaysshow) =>
        Resolve(temid, tempath)?.GetComponent<HollowOutMask>()?.SetStrike(balwaysshow);

    /// <summary>The hollow-out mask on the node; nil when missing.</summary>
    public static HollowOutMask? getcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<HollowOutMask>();

    /// <summary>The node's rect transform; nil when missing.</summary>
    public static RectTransform? getrectcomponent(int temid, string? tempath) => RectOf(temid, tempath);

    /// <summary>The node's stencil mask; nil when missing.</summary>
    public static Mask? getmaskcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<Mask>();

    /// <summary>The node's rectangular clip mask; nil when missing.</summary>
    public static RectMask2D? getrectmaskcomponent(int temid, string? tempath) => Resolve(temid, tempath)?.GetComponent<RectMask2D>();
}
