using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' layout elements (names spelled as scripts know them).</summary>
[ScriptClass]
public static class zlayoutelement
{
    [ScriptHidden]
    public static LayoutElement? getcomponent(int temid, string? tempath) => UiScriptTools.Find<LayoutElement>(temid, tempath);

    [ScriptHidden]
    public static List<LayoutElement> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<LayoutElement>(temid, tempath);

    /// <summary>Sets the preferred width.</summary>
    public static void setlayoutlementmaxwidth(int temid, string? tempath, float num)
    {
        if (getcomponent(temid, tempath) is { } element) element.preferredWidth = num;
    }

    /// <summary>Enables or disables the layout element.</summary>
    public static void setlayoutlementenable(int temid, string? tempath, bool bl)
    {
        if (getcomponent(temid, tempath) is { } element) element.Enabled = bl;
    }
}
