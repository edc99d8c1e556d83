using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// Script access to table views. Every operation finds the node by registry id and optional child
/// path and does nothing (returning nil, or 0) when the node or its component is missing; handlers
/// given then are released at once.
/// </summary>
[ScriptClass]
public static class utableview
{
    /// <summary>The table view on the node; nil when the node or view is missing.</summary>
    public static TableView? getcomponent(int temid, string? tempath = null) => View(temid, tempath);

    /// <summary>The table item on the item node; nil when the node or item is missing.</summary>
    public static TableItem? getitemcomponent(int temid, string? tempath = null) => UiScriptTools.Find<TableItem>(temid, tempath);

    /// <summary>Sets the script handler called once per item before its first render, with the item's node id and 1-based record index.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemcreate(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tcallback, static (view, f) => view.onItemCreate = f);

    /// <summary>Sets the script handler called each time an item is bound to a record, with the item's node id, 1-based record index and the record.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemrender(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tcallback, static (view, f) => view.onItemRender = f);

    /// <summary>Sets a script handler the view holds and releases with itself; it is never called.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemdispose(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tcallback, static (view, f) => view.onItemDispose = f);

    /// <summary>Makes every pooled item receive the create handler again before its next render.</summary>
    public static void clearcreateflag(int temid, string? tempath = null) => View(temid, tempath)?.ClearItemCreateFlag();

    /// <summary>Replaces the view's records and lays the list out again.</summary>
    /// <param name="tluatab">The records: a 1-based sequence of script tables.</param>
    /// <param name="breset">True to go back to the first record and the start position; false keeps the scroll position where it can.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitems(int temid, string? tempath, ScriptTable? tluatab, bool breset = false) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tluatab, breset, static (view, t, breset) => view.SetDatas(t, breset));

    /// <summary>Binds the records shown now again, calling the render handler for each.</summary>
    public static void refreshitems(int temid, string? tempath = null) => View(temid, tempath)?.RefreshDatas();

    /// <summary>The record at the 1-based <paramref name="tidx"/>, or nil.</summary>
    public static object? getoneitem(int temid, string? tempath, int tidx) => View(temid, tempath)?.GetOneData(tidx - 1);

    /// <summary>The 1-based record index the item shows; 0 when it is free or not pooled in this view.</summary>
    public static int getitemindex(int temid, string? tempath, int itemid, string? itempath = null)
    {
        if (View(temid, tempath) is not { } view) return 0;
        var item = UiScriptTools.Find<TableItem>(itemid, itempath);
        return item is null ? 0 : view.GetIndex(item) + 1;
    }

    /// <summary>
    /// The item's value under <paramref name="tkey"/>; when there is none, the single result of
    /// <paramref name="tcallback"/>, stored under the key first. Nil for an item node without a table item.
    /// </summary>
    public static object? getsafeitemdata(int itemid, string? itempath, string tkey, ScriptFunction? tcallback = null)
    {
        using (tcallback)
        {
            var item = UiScriptTools.Find<TableItem>(itemid, itempath);
            if (item is null) return null;
            if (item.GetSaveData(tkey) is { } value) return value;
            if (tcallback?.Invoke() is not { } results) return null;
            var made = results.Length > 0 ? results[0] : null;
            for (var i = 1; i < results.Length; i++) (results[i] as ScriptReference)?.Dispose();
            item.SetSaveData(tkey, made);
            return made;
        }
    }

    /// <summary>Scrolls, animated, until record tidx (1-based) is in view.</summary>
    /// <param name="timeratio">Factor on the jump's duration, which is 0.1 to 0.5 seconds by distance.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="tidx">1-based index of the record to show.</param>
    public static void scrolltoindex(int temid, string? tempath, int tidx, float timeratio = 1) =>
        View(temid, tempath)?.ScrollToIndex(tidx - 1, timeratio);

    /// <summary>Fixes the number of records per line (no more working it out from the width); takes effect at the next setitems.</summary>
    public static void setcolumncount(int temid, string? tempath, int tnum)
    {
        if (View(temid, tempath) is not { } view) return;
        view.adaptColumn = false;
        view.columnCount = tnum;
    }

    /// <summary>Sets the four margins in pixels around the items; takes effect at the next setitems.</summary>
    public static void setdeviation(int temid, string? tempath, float mleft, float mright, float mtop, float mbottom)
    {
        if (View(temid, tempath) is not { } view) return;
        view.mleft = mleft;
        view.mright = mright;
        view.mtop = mtop;
        view.mbottom = mbottom;
    }

    /// <summary>Sets the gap in pixels between horizontal (x) and vertical (y) neighbours; takes effect at the next setitems.</summary>
    public static void setpadding(int temid, string? tempath, float x, float y)
    {
        if (View(temid, tempath) is { } view) view.padding = new System.Numerics.Vector2(x, y);
    }

    private static TableView? View(int temid, string? tempath) => UiScriptTools.Find<TableView>(temid, tempath);
}
