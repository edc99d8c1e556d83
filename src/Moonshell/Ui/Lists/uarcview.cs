using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// Script access to arc views. Every operation finds the node by registry id and optional child path and
/// does nothing when the node or its view is missing; functions and tables given then are released at once.
/// </summary>
[ScriptClass]
public static class uarcview
{
    /// <summary>The arc view on the node; nil when the node or view is missing.</summary>
    public static ArcView? getcomponent(int temid, string? tempath = null) => View(temid, tempath);

    /// <summary>Sets the script handler called for each item bound to a record, with the item's node id, 1-based record index and record.</summary>
    /// <param name="tfunc">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemrender(int temid, string? tempath, ScriptFunction? tfunc) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tfunc, static (view, f) => view.onItemRender = f);

    /// <summary>Sets the script handler called when an item becomes or stops being the selected one, with the item's node id, the selected flag, the 1-based record index and the record.</summary>
    /// <param name="tfunc">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setselectfunc(int temid, string? tempath, ScriptFunction? tfunc) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tfunc, static (view, f) => view.onSelectFunc = f);

    /// <summary>Replaces the view's records and lays its items out again.</summary>
    /// <param name="tluatab">The records: a 1-based sequence of script tables.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitems(int temid, string? tempath, ScriptTable? tluatab) =>
        ScriptCallbacks.HandTo(View(temid, tempath), tluatab, static (view, t) => view.SetDatas(t));

    /// <summary>Brings the 1-based item <paramref name="tidx"/> to the centre and selects it.</summary>
    public static void setselectitem(int temid, string? tempath, int tidx) => View(temid, tempath)?.MoveItemByIndex(tidx - 1);

    private static ArcView? View(int temid, string? tempath) => UiScriptTools.Find<ArcView>(temid, tempath);
}
