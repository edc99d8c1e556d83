using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>
/// Script access to arc views. Every operation finds the node by registry id and optional child path and
/// does nothing when the node or its view is missing; functions and tables given then are released at once.
/// </summary>
[ScriptClass]
public static class uarcview
{
    public static ArcView? getcomponent(int temid, string? tempath = null) => View(temid, tempath);

    public static void setitemrender(int temid, string? tempath, ScriptFunction? tfunc)
    {
        if (View(temid, tempath) is { } view) view.onItemRender = tfunc;
        else tfunc?.Dispose();
    }

    public static void setselectfunc(int temid, string? tempath, ScriptFunction? tfunc)
    {
        if (View(temid, tempath) is { } view) view.onSelectFunc = tfunc;
        else tfunc?.Dispose();
    }

    public static void setitems(int temid, string? tempath, ScriptTable? tluatab)
    {
        if (View(temid, tempath) is { } view) view.SetDatas(tluatab);
        else tluatab?.Dispose();
    }

    /// <summary>Brings the 1-based item <paramref name="tidx"/> to the centre and selects it.</summary>
    public static void setselectitem(int temid, string? tempath, int tidx) => View(temid, tempath)?.MoveItemByIndex(tidx - 1);

    static ArcView? View(int temid, string? tempath) => UiScriptTools.Find<ArcView>(temid, tempath);
}
