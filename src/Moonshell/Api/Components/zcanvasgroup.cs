using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' canvas groups: fading and interactivity of a whole UI subtree.</summary>
[ScriptClass]
public static class zcanvasgroup
{
    [ScriptHidden]
    public static CanvasGroup? getcomponent(int temid, string? tempath) => UiScriptTools.Find<CanvasGroup>(temid, tempath);

    [ScriptHidden]
    public static List<CanvasGroup> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<CanvasGroup>(temid, tempath);

    /// <summary>Adds a canvas group to the node when it has none.</summary>
    public static void checkcomponent(int temid, string? tempath)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is { } node && node.GetComponent<CanvasGroup>() is null)
            node.AddComponent<CanvasGroup>();
    }

    /// <summary>The group's alpha, given as 0–255.</summary>
    public static void setalpha(int temid, string? tempath, int temalpha)
    {
        if (getcomponent(temid, tempath) is { } group) group.alpha = temalpha * UiScriptTools.ChannelFactor;
    }

    /// <summary>Whether the group's elements accept input.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (getcomponent(temid, tempath) is { } group) group.interactable = binteractable;
    }
}
