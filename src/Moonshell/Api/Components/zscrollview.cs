using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>
/// Scripts' scroll areas: enabling, the position-change and drag events (the drag events are the extended
/// scroll area's), normalised and scrollbar values, and the scroll position that centres an item.
/// </summary>
[ScriptClass]
public static class zscrollview
{
    [ScriptHidden]
    public static ScrollRect? getcomponent(int temid, string? tempath) => UiScriptTools.Find<ScrollRect>(temid, tempath);

    [ScriptHidden]
    public static List<ScrollRect> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<ScrollRect>(temid, tempath);

    /// <summary>Enables or disables the scroll area.</summary>
    public static void setenable(int temid, string? tempath, bool benable)
    {
        if (getcomponent(temid, tempath) is { } scroll) scroll.Enabled = benable;
    }

    /// <summary>Binds the scroll-position change; the function gets the normalised x and y.</summary>
    public static void dochangeclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } scroll) ScriptEventBindings.Bind(scroll, scroll.onValueChanged, tcallback);
    }

    /// <summary>Binds the extended scroll area's drag start; the script handler gets no arguments, nil unbinds it.</summary>
    public static void onbegindrag(int temid, string? tempath, ScriptFunction? tcallback) => BindDrag(temid, tempath, tcallback, e => e.onDragStart);

    /// <summary>Binds each drag step of the extended scroll area; the script handler gets no arguments, nil unbinds it.</summary>
    public static void ondrag(int temid, string? tempath, ScriptFunction? tcallback) => BindDrag(temid, tempath, tcallback, e => e.onDragIn);

    /// <summary>Binds the extended scroll area's drag end; the script handler gets no arguments, nil unbinds it.</summary>
    public static void onenddrag(int temid, string? tempath, ScriptFunction? tcallback) => BindDrag(temid, tempath, tcallback, e => e.onDragEnd);

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public static float getscrollrectverticalvalue(int temid, string? tempath) => getcomponent(temid, tempath)?.verticalNormalizedPosition ?? 0f;

    /// <summary>The node of the nearest active scroll area at or above the addressed node.</summary>
    public static int getparentrect_check(int temid, string? tempath) =>
        GameNode.CheckId(GameNode.GetChildGameObject(temid, tempath)?.GetComponentInParent<ScrollRect>()?.Node);

    /// <summary>The value (0 to 1) of the scrollbar on the node; 0 when it is missing.</summary>
    public static float getscrollbarvalue(int temid, string? tempath) => UiScriptTools.Find<Scrollbar>(temid, tempath)?.value ?? 0f;

    /// <summary>
    /// The normalised position of scroll area <paramref name="scrollid"/> that would bring the centre of
    /// <paramref name="ttarid"/> to the centre of viewport <paramref name="viewid"/> over content
    /// <paramref name="contentid"/>; nothing moves. The passed values stay when a node or the scroll area is
    /// missing; an axis on which the content is exactly as long as the viewport keeps its current position.
    /// </summary>
    public static void movetocenter(int temid, string? tempath, int ttarid, int scrollid, int viewid, int contentid, ref float x, ref float y)
    {
        if (GameNode.GetGameObject(scrollid) is not { } scrollNode
            || scrollNode.GetComponent<ScrollRect>() is not { } scroll
            || GameNode.GetGameObject(ttarid)?.GetComponent<RectTransform>() is not { } target
            || GameNode.GetGameObject(viewid)?.GetComponent<RectTransform>() is not { } view
            || GameNode.GetGameObject(contentid)?.GetComponent<RectTransform>() is not { } content)
            return;
        var area = scrollNode.Transform;
        var d = area.InverseTransformPoint(WorldCentre(view)) - area.InverseTransformPoint(WorldCentre(target));
        var viewRect = view.rect;
        var contentRect = content.rect;
        var n = new Vector2(Fraction(d.X, contentRect.Width - viewRect.Width), Fraction(d.Y, contentRect.Height - viewRect.Height));
        var current = scroll.normalizedPosition;
        x = Math.Clamp(current.X - n.X, 0f, 1f);
        y = Math.Clamp(current.Y - n.Y, 0f, 1f);
    }

    // The rectangle's centre: its local position moved from the pivot to the middle, in world space through its parent.
    private static Vector3 WorldCentre(RectTransform r)
    {
        var rect = r.rect;
        var local = r.LocalPosition + new Vector3((0.5f - r.pivot.X) * rect.Width, (0.5f - r.pivot.Y) * rect.Height, 0f);
        return r.Parent is { } parent ? parent.TransformPoint(local) : local;
    }

    private static float Fraction(float distance, float scrollable) => scrollable == 0f ? 0f : distance / scrollable;

    private static void BindDrag(int temid, string? tempath, ScriptFunction? tcallback, Func<IScrollDragEvents, UiEvent> evt)
    {
        if (GameNode.GetChildGameObject(temid, tempath)?.GetComponent<IScrollDragEvents>() is { } drags and Component widget)
            ScriptEventBindings.Bind(widget, evt(drags), tcallback);
    }
}
