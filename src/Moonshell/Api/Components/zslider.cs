using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' sliders: range, value, change event and the extended slider's drag-end event.</summary>
[ScriptClass]
public static class zslider
{
    [ScriptHidden]
    public static Slider? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Slider>(temid, tempath);

    [ScriptHidden]
    public static List<Slider> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Slider>(temid, tempath);

    /// <summary>Whether the slider accepts input.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (getcomponent(temid, tempath) is { } slider) slider.interactable = binteractable;
    }

    /// <summary>Binds the value change; the function gets the value.</summary>
    public static void dochangeclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } slider) ScriptEventBindings.Bind(slider, slider.onValueChanged, tcallback);
    }

    /// <summary>Sets the lowest value of the slider's range.</summary>
    public static void setmin(int temid, string? tempath, float temmin)
    {
        if (getcomponent(temid, tempath) is { } slider) slider.minValue = temmin;
    }

    /// <summary>Sets the highest value of the slider's range.</summary>
    public static void setmax(int temid, string? tempath, float temmax)
    {
        if (getcomponent(temid, tempath) is { } slider) slider.maxValue = temmax;
    }

    /// <summary>The slider's current value; 0 when it is missing.</summary>
    public static float getvalue(int temid, string? tempath) => getcomponent(temid, tempath)?.value ?? 0f;

    /// <summary>Sets the slider's value, kept within its range; its change handler hears of a change.</summary>
    public static void setvalue(int temid, string? tempath, float temval)
    {
        if (getcomponent(temid, tempath) is { } slider) slider.value = temval;
    }

    /// <summary>Binds the extended slider's drag end; the function gets the value. A plain slider has no such event.</summary>
    public static void onexdragend(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (GameNode.GetChildGameObject(temid, tempath)?.GetComponent<ISliderDragEnd>() is { } drag and Component widget)
            ScriptEventBindings.Bind(widget, drag.onDragEnd, tcallback);
    }
}
