using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// Script access to page views. Every operation finds the node by registry id and optional child path
/// and does nothing (returning nil) when the node or its component is missing; handlers and tables
/// given then are released at once.
/// </summary>
[ScriptClass]
public static class upageview
{
    /// <summary>The page view on the node; nil when the node or view is missing.</summary>
    public static PageView? getcomponent(int temid, string? tempath = null) => View(temid, tempath);

    /// <summary>The page item on the page node; nil when the node or item is missing.</summary>
    public static PageItem? getitemcomponent(int temid, string? tempath = null) => UiScriptTools.Find<PageItem>(temid, tempath);

    /// <summary>Sets the script handler called for each page bound to a record, with the page's node id, 1-based record index and record.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemrender(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tcallback, static (view, f) => view.onItemRender = f);

    /// <summary>Sets the script handler called when a page becomes or stops being the selected one, with the page's node id, the selected flag, the 1-based record index and the record.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setselectfunc(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tcallback, static (view, f) => view.onSelectFunc = f);

    /// <summary>Replaces the view's records and binds the pages around the current record.</summary>
    /// <param name="datalist">The records: a 1-based sequence of script tables.</param>
    /// <param name="breset">True goes back to the first record.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitems(int temid, string? tempath, ScriptTable? datalist, bool breset = false) =>
        ScriptCallbacks.HandTo(View(temid, tempath), datalist, breset, static (view, t, breset) => view.SetDatas(t, breset));

    /// <summary>Slides to the 1-based record <paramref name="tidx"/>.</summary>
    public static void setselectitem(int temid, string? tempath, int tidx) => View(temid, tempath)?.MoveItemByIndex(tidx - 1);

    /// <summary>
    /// The page's value under <paramref name="tkey"/>; when there is none, the single result of
    /// <paramref name="tcallback"/>, stored under the key first. Nil for a node without a page item.
    /// </summary>
    public static object? getsafeitemdata(int itemid, string? itempath, string tkey, ScriptFunction? tcallback = null)
    {
        var item = UiScriptTools.Find<PageItem>(itemid, itempath);
        if (item is not null) return item.GetSafeData(tkey, tcallback);
        tcallback?.Dispose();
        return null;
    }

    private static PageView? View(int temid, string? tempath) => UiScriptTools.Find<PageView>(temid, tempath);
}
