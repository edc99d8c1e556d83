using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' toggles: state, change event, interactivity, check-mark graphic and toggle group.</summary>
[ScriptClass]
public static class ztoggle
{
    [ScriptHidden]
    public static Toggle? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Toggle>(temid, tempath);

    [ScriptHidden]
    public static List<Toggle> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Toggle>(temid, tempath);

    /// <summary>Binds the on/off change; the function gets the new state.</summary>
    public static void dochangeclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } toggle) ScriptEventBindings.Bind(toggle, toggle.onValueChanged, tcallback);
    }

    /// <summary>Removes every handler of the toggle's on/off change.</summary>
    public static void closechangeclick(int temid, string? tempath) => dochangeclick(temid, tempath, null);

    /// <summary>Whether the toggle accepts input.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (getcomponent(temid, tempath) is { } toggle) toggle.interactable = binteractable;
    }

    /// <summary>Whether the toggle is on; false when it is missing.</summary>
    public static bool getstate(int temid, string? tempath) => getcomponent(temid, tempath)?.isOn ?? false;

    /// <summary>Turns the toggle on or off; its change handler hears of a change.</summary>
    public static void setstate(int temid, string? tempath, bool bon)
    {
        if (getcomponent(temid, tempath) is { } toggle) toggle.isOn = bon;
    }

    /// <summary>The check mark becomes the image at (<paramref name="childid"/>, <paramref name="childpath"/>), or none.</summary>
    public static void setgraphic(int temid, string? tempath, int childid, string? childpath)
    {
        if (getcomponent(temid, tempath) is { } toggle) toggle.graphic = UiScriptTools.Find<Image>(childid, childpath);
    }

    /// <summary>Puts the toggle into the group at (<paramref name="groupid"/>, <paramref name="grouppath"/>), or into none.</summary>
    public static void setgroup(int temid, string? tempath, int groupid, string? grouppath)
    {
        if (getcomponent(temid, tempath) is { } toggle) toggle.group = UiScriptTools.Find<ToggleGroup>(groupid, grouppath);
    }

    /// <summary>Whether every toggle of the group at (<paramref name="groupid"/>, <paramref name="grouppath"/>) may be off.</summary>
    public static void setallowswitchoff(int temid, string? tempath, int groupid, string? grouppath, bool bon)
    {
        if (UiScriptTools.Find<ToggleGroup>(groupid, grouppath) is { } group) group.allowSwitchOff = bon;
    }
}
