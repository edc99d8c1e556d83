/*
 * Forwards script calls to a BookView that is looked up afresh each time, so no book is kept
 * between calls. Functions and tables change hands here: a found book receives them, otherwise
 * they are disposed at once. Scripts count records from 1 while the book takes a zero-based index,
 * so setselectitem subtracts one.
 */
#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>Scripts' books, by node id and path. A missing node or book does nothing, and what was given is released.</summary>
[ScriptClass]
public static class ubookview
{
    static BookView? Book(int temid, string? tempath) => UiScriptTools.Find<BookView>(temid, tempath);

    public static BookView? getcomponent(int temid, string? tempath) => Book(temid, tempath);

    public static void setitemrender(int temid, string? tempath, ScriptFunction? tcallback)
    {
        // A null callback is assigned as well, replacing the one the property was given before.
        if (Book(temid, tempath) is { } book) book.onItemRender = tcallback;
        else tcallback?.Dispose();
    }

    public static void setitems(int temid, string? tempath, ScriptTable? datalist, bool breset = false)
    {
        if (Book(temid, tempath) is { } book) book.SetDatas(datalist, breset);
        else datalist?.Dispose();
    }

    public static void setanitime(int temid, string? tempath, float ttime)
    {
        // CheckTime runs only once a book is found, so a time given for a missing book goes
        // unchecked.
        if (Book(temid, tempath) is { } book) book.aniTime = AnimationStage.CheckTime(ttime, nameof(ttime));
    }

    public static void setchangelistener(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (Book(temid, tempath) is { } book) book.onCompleteFunc = tcallback;
        else tcallback?.Dispose();
    }

    /// <summary>Turns to the spread holding the 1-based record <paramref name="tidx"/>.</summary>
    public static void setselectitem(int temid, string? tempath, int tidx) => Book(temid, tempath)?.MoveItemByIndex(tidx - 1);

    public static void nextpage(int temid, string? tempath) => Book(temid, tempath)?.NextPage();

    public static void lastpage(int temid, string? tempath) => Book(temid, tempath)?.LastPage();
}
