using Moonshell.Script;

namespace Moonshell.Ui.Controls;

/// <summary>Scripts' buttons, by node id and path. A missing node or button does nothing.</summary>
[ScriptClass]
public static class ubutton
{
    private static ButtonEx? Find(int temid, string? tempath) => UiScriptTools.Find<ButtonEx>(temid, tempath);

    private static List<ButtonEx> FindInChildren(int temid, string? tempath) => UiScriptTools.FindInChildren<ButtonEx>(temid, tempath);

    /// <summary>The button on the node; nil when the node or button is missing.</summary>
    public static ButtonEx? getcomponent(int temid, string? tempath) => Find(temid, tempath);

    /// <summary>Every active button at or below the node.</summary>
    public static List<ButtonEx> getcomponentsinchildren(int temid, string? tempath) => FindInChildren(temid, tempath);

    /// <summary>Whether the button reacts to the pointer.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (Find(temid, tempath) is { } b) b.interactable = binteractable;
    }

    /// <summary>Whether the button reacts to the pointer; false when the node or button is missing.</summary>
    public static bool getinteractable(int temid, string? tempath) => Find(temid, tempath)?.interactable ?? false;

    /// <summary>Makes the script handler the only one called when the button is clicked; nil leaves the click unbound.</summary>
    /// <param name="tcallback">Script handler; nil removes the binding.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void doclick(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Click, tcallback);

    /// <summary>Makes the script handler the only one called when the button is held long; nil leaves it unbound.</summary>
    /// <param name="tcallback">Script handler; nil removes the binding.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void dolongpress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.LongPress, tcallback);

    /// <summary>Makes the script handler the only one called when the button is pressed down; nil leaves it unbound.</summary>
    /// <param name="tcallback">Script handler; nil removes the binding.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void dopress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Press, tcallback);

    /// <summary>Makes the script handler the only one called when the press on the button is released; nil leaves it unbound.</summary>
    /// <param name="tcallback">Script handler; nil removes the binding.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void unpress(int temid, string? tempath, ScriptFunction? tcallback) => Bind(temid, tempath, ButtonExEvent.Up, tcallback);

    /// <summary>Removes the handlers of all four events (click, long press, press, release) of the button.</summary>
    public static void dellisteners(int temid, string? tempath) => Find(temid, tempath)?.ClearListeners();

    /// <summary>Removes the handlers of all four events of every active button at or below the node.</summary>
    public static void delchildrenlisteners(int temid, string? tempath)
    {
        foreach (var b in FindInChildren(temid, tempath)) b.ClearListeners();
    }

    /// <summary>Whether a click also passes on to whatever lies under the button.</summary>
    public static void setpassevent(int temid, string? tempath, bool bl)
    {
        if (Find(temid, tempath) is { } b) b.passEvent = bl;
    }

    /// <summary>Whether the button plays its press animation.</summary>
    public static void setbtnanim(int temid, string? tempath, bool bl)
    {
        if (Find(temid, tempath) is { } b) b.btnAnim = bl;
    }

    // A function given for a missing button is let go at once rather than left to the collector.
    private static void Bind(int temid, string? tempath, ButtonExEvent evt, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), tcallback, evt, static (b, f, evt) => b.BindScript(evt, f));
}
