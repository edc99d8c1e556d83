using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' text input fields: text, placeholder, interactivity, edit events and the length limit authored on the field's node.</summary>
[ScriptClass]
public static class zinputfield
{
    [ScriptHidden]
    public static InputField? getcomponent(int temid, string? tempath) => UiScriptTools.Find<InputField>(temid, tempath);

    [ScriptHidden]
    public static List<InputField> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<InputField>(temid, tempath);

    /// <summary>Whether the input field accepts input.</summary>
    public static void setinteractable(int temid, string? tempath, bool binteractable)
    {
        if (getcomponent(temid, tempath) is { } field) field.interactable = binteractable;
    }

    /// <summary>The length the field's limit counts for its text; 0 without a limit.</summary>
    public static int getlength(int temid, string? tempath) =>
        getcomponent(temid, tempath) is { } field && field.GetComponent<IInputLengthLimit>() is { } limit ? limit.CountLength(field.text) : 0;

    /// <summary>The field's text; "" when the field is missing.</summary>
    public static string gettext(int temid, string? tempath) => getcomponent(temid, tempath)?.text ?? "";

    /// <summary>Sets the field's text (nil gives an empty one).</summary>
    public static void settext(int temid, string? tempath, string? content)
    {
        if (getcomponent(temid, tempath) is { } field) field.text = content ?? "";
    }

    /// <summary>The placeholder's text, when the placeholder is a text.</summary>
    public static string gettip(int temid, string? tempath) => (getcomponent(temid, tempath)?.placeholder as Text)?.text ?? "";

    /// <summary>Sets the placeholder's text, when the placeholder is a text.</summary>
    public static void settip(int temid, string? tempath, string? content)
    {
        if (getcomponent(temid, tempath)?.placeholder is Text tip) tip.text = content ?? "";
    }

    /// <summary>The function the field's length limit calls when it refuses a character; none clears it.</summary>
    public static void setinputoverlength(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath)?.GetComponent<IInputLengthLimit>() is not { } limit || limit is not Component widget) return;
        var f = ScriptEventBindings.Hold(widget, limit, tcallback);
        limit.overLengthEvent = f is null ? null : () => f.Call();
    }

    /// <summary>Binds the text change; the function gets the text.</summary>
    public static void dochangeclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } field) ScriptEventBindings.Bind(field, field.onValueChanged, tcallback);
    }

    /// <summary>Binds the end of editing; the function gets the text.</summary>
    public static void docendclick(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is { } field) ScriptEventBindings.Bind(field, field.onEndEdit, tcallback);
    }
}
