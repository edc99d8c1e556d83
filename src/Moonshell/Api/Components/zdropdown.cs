using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' drop-down lists. Options are 1-based here, except the index the change function gets, which is the list's own 0-based one.</summary>
[ScriptClass]
public static class zdropdown
{
    [ScriptHidden]
    public static Dropdown? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Dropdown>(temid, tempath);

    [ScriptHidden]
    public static List<Dropdown> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Dropdown>(temid, tempath);

    /// <summary>Whether the drop-down list accepts input.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (getcomponent(temid, tempath) is { } dropdown) dropdown.interactable = binteractable;
    }

    /// <summary>Binds the selection change; the function gets the 0-based option index.</summary>
    public static void dochangeclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } dropdown) ScriptEventBindings.Bind(dropdown, dropdown.onValueChanged, tcallback);
    }

    /// <summary>Appends an option with the given text (nil gives an empty one).</summary>
    public static void additem(int temid, string? tempath, string? stritem) => getcomponent(temid, tempath)?.AddOptions([stritem ?? ""]);

    /// <summary>Removes every option.</summary>
    public static void clearitem(int temid, string? tempath) => getcomponent(temid, tempath)?.ClearOptions();

    /// <summary>Number of options; 0 when the list is missing.</summary>
    public static int getcount(int temid, string? tempath) => getcomponent(temid, tempath)?.options.Count ?? 0;

    /// <summary>The text of the selected option; "" when the list is missing or has no options.</summary>
    public static string getselectstr(int temid, string? tempath) =>
        getcomponent(temid, tempath) is { } dropdown ? TextAt(dropdown, dropdown.value) : "";

    /// <summary>The text of option <paramref name="temidx"/> (1-based); "" outside 1 … count.</summary>
    public static string getstrbyindex(int temid, string? tempath, int temidx) =>
        getcomponent(temid, tempath) is { } dropdown ? TextAt(dropdown, temidx - 1) : "";

    /// <summary>The selected option, 1-based; 0 when the list is missing or has no options.</summary>
    public static int getselectindex(int temid, string? tempath) =>
        getcomponent(temid, tempath) is { } dropdown && dropdown.options.Count > 0 ? dropdown.value + 1 : 0;

    /// <summary>Selects option <paramref name="temidx"/> (1-based) when there is one.</summary>
    public static void setselectindex(int temid, string? tempath, int temidx)
    {
        if (getcomponent(temid, tempath) is { } dropdown && temidx >= 1 && temidx <= dropdown.options.Count)
            dropdown.value = temidx - 1;
    }

    private static string TextAt(Dropdown dropdown, int index) =>
        index >= 0 && index < dropdown.options.Count ? dropdown.options[index].text : "";
}
