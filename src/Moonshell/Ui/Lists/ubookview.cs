using Moonshell.Script;
using Moonshell.Ui.Animation;

namespace Moonshell.Ui.Lists;

/// <summary>Scripts' books, by node id and path. A missing node or book does nothing, and what was given is released.</summary>
[ScriptClass]
public static class ubookview
{
    private static BookView? Book(int temid, string? tempath) => UiScriptTools.Find<BookView>(temid, tempath);

    /// <summary>The book view on the node; nil when the node or book is missing.</summary>
    public static BookView? getcomponent(int temid, string? tempath) => Book(temid, tempath);

    /// <summary>Sets the script handler called for each page bound to a record, with the page's node id, 1-based record index and record.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitemrender(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Book(temid, tempath), tcallback, static (book, f) => book.onItemRender = f);

    /// <summary>Replaces the book's records.</summary>
    /// <param name="datalist">The records: a 1-based sequence of script tables.</param>
    /// <param name="breset">True goes back to the first record.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setitems(int temid, string? tempath, ScriptTable? datalist, bool breset = false) =>
        ScriptCallbacks.HandTo(Book(temid, tempath), datalist, breset, static (book, t, breset) => book.SetDatas(t, breset));

    /// <summary>Seconds one page turn takes.</summary>
    public static void setanitime(int temid, string? tempath, float ttime)
    {
        if (Book(temid, tempath) is { } book) book.aniTime = AnimationStage.CheckTime(ttime, nameof(ttime));
    }

    /// <summary>Sets the script handler called after each page turn, with true for forward and false for backward.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setchangelistener(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Book(temid, tempath), tcallback, static (book, f) => book.onCompleteFunc = f);

    /// <summary>Turns to the spread holding the 1-based record <paramref name="tidx"/>.</summary>
    public static void setselectitem(int temid, string? tempath, int tidx) => Book(temid, tempath)?.MoveItemByIndex(tidx - 1);

    /// <summary>Turns one page forward.</summary>
    public static void nextpage(int temid, string? tempath) => Book(temid, tempath)?.NextPage();

    /// <summary>Turns one page back.</summary>
    public static void lastpage(int temid, string? tempath) => Book(temid, tempath)?.LastPage();
}
