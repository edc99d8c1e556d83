/*
 * Lets scripts bind callbacks to ButtonEx components and change a few of their switches, with a
 * new lookup on each call. The four binding methods differ only in the event they hand to Bind,
 * which passes the function to the button or disposes it. Lookups over children give an empty list
 * for a missing node, so callers need no null check.
 */
#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>Scripts' buttons, by node id and path. A missing node or button does nothing.</summary>
[ScriptClass]
public static class ubutton
{
    private static ButtonEx? Find(int temid, string? tempath) => UiScriptTools.Find<ButtonEx>(temid, tempath);

    /// <summary>
    /// The node's own button is included and inactive ones are left out, so delchildrenlisteners
    /// does not clear those.
    /// </summary>
    private static List<ButtonEx> FindInChildren(int temid, string? tempath) => UiScriptTools.FindInChildren<ButtonEx>(temid, tempath);

    public static ButtonEx? getcomponent(int temid, string? tempath) => Find(temid, tempath);

    /// <summary>Every active button at or below the node.</summary>
    public static List<ButtonEx> getcomponentsinchildren(int temid, string? tempath) => FindInChildren(temid, tempath);

    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (Find(temid, tempath) is { } b) b.interactable = binteractable;
    }

    /// <summary>
    /// False means either a button that is not interactable or no button at all; getcomponent tells
    /// the two apart.
    /// </summary>
    public static bool getinteractable(int temid, string? tempath) => Find(temid, tempath)?.interactable ?? false;

    public static void doclick(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Click, tcallback);

    public static void dolongpress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.LongPress, tcallback);

    public static void dopress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Press, tcallback);

    /// <summary>
    /// Binds a function to the Up event, as dopress does for Press; listeners are removed through
    /// dellisteners.
    /// </summary>
    public static void unpress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Up, tcallback);

    public static void dellisteners(int temid, string? tempath) => Find(temid, tempath)?.ClearListeners();

    public static void delchildrenlisteners(int temid, string? tempath)
    {
        foreach (var b in FindInChildren(temid, tempath)) b.ClearListeners();
    }

    public static void setpassevent(int temid, string? tempath, bool bl)
    {
        if (Find(temid, tempath) is { } b) b.passEvent = bl;
    }

    public static void setbtnanim(int temid, string? tempath, bool bl)
    {
        if (Find(temid, tempath) is { } b) b.btnAnim = bl;
    }

    // A function given for a missing button is let go at once rather than left to the collector.
    private static void Bind(int temid, string? tempath, ButtonExEvent evt, ScriptFunction? tcallback)
    {
        // A null function is still handed to a button that exists, so BindScript decides what null
        // means.
        if (Find(temid, tempath) is { } b) b.BindScript(evt, tcallback);
        else tcallback?.Dispose();
    }
}
