using Moonshell.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Controls;

/// <summary>Scripts' drag arbiters on list items and the scroll areas they hand drags to, by node id and path.</summary>
[ScriptClass]
public static class udragoperate
{
    private static DragOperate? Find(int temid, string? tempath) => UiScriptTools.Find<DragOperate>(temid, tempath);

    private static ScrollRect? FindScroll(int temid, string? tempath) => UiScriptTools.Find<ScrollRect>(temid, tempath);

    /// <summary>Adds a drag arbiter to the node when it has none.</summary>
    public static void checkcomponent(int temid, string? tempath)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is { } node && node.GetComponent<DragOperate>() is null)
            node.AddComponent<DragOperate>();
    }

    /// <summary>The drag arbiter on the node; nil when the node or arbiter is missing.</summary>
    public static DragOperate? getcomponent(int temid, string? tempath) => Find(temid, tempath);

    /// <summary>The scroll area on the node; nil when the node or scroll area is missing.</summary>
    public static ScrollRect? getscrollcomponent(int temid, string? tempath) => FindScroll(temid, tempath);

    /// <summary>Makes the scroll area at (<paramref name="scrollid"/>, <paramref name="scrollpath"/>) receive the drags the item does not take in direction <paramref name="tdir"/>.</summary>
    /// <param name="tdir">Direction the item takes: 0 leftward, 1 rightward, 2 upward, 3 downward (16 pixels); any other value takes every drag at once.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="scrollid">The registered id of the scroll area's node.</param>
    /// <param name="scrollpath">A path below that node, or nil for the node itself.</param>
    public static void setscrollvalue(int temid, string? tempath, int scrollid, string? scrollpath, int tdir)
    {
        if (Find(temid, tempath) is not { } drag || FindScroll(scrollid, scrollpath) is not { } scroll) return;
        drag.rootScroll = scroll;
        drag.dragdir = tdir;
    }

    /// <summary>Enables or disables the scroll area at (scrollid, scrollpath).</summary>
    public static void setscrollenable(int scrollid, string? scrollpath, bool benable)
    {
        if (FindScroll(scrollid, scrollpath) is { } s) s.Enabled = benable;
    }

    /// <summary>Whether the scroll area at (scrollid, scrollpath) moves horizontally.</summary>
    public static void setscrollhorizontal(int scrollid, string? scrollpath, bool bhorizontal)
    {
        if (FindScroll(scrollid, scrollpath) is { } s) s.horizontal = bhorizontal;
    }

    /// <summary>Whether the scroll area at (scrollid, scrollpath) moves vertically.</summary>
    public static void setscrollvertical(int scrollid, string? scrollpath, bool bvertical)
    {
        if (FindScroll(scrollid, scrollpath) is { } s) s.vertical = bvertical;
    }

    /// <summary>Sets the script handler called when the item takes a drag as its own.</summary>
    /// <param name="tcallback">Script handler, called with no arguments; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void onstart(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), tcallback, static (d, f) => d.SetStartTouch(f));

    /// <summary>Sets the script handler called on every drag step the item holds.</summary>
    /// <param name="tcallback">Script handler, called with no arguments; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void onmove(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), tcallback, static (d, f) => d.SetMoveTouch(f));

    /// <summary>Sets the script handler called when the drag the item holds ends.</summary>
    /// <param name="tcallback">Script handler, called with no arguments; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void onend(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), tcallback, static (d, f) => d.SetEndTouch(f));
}
