namespace Moonshell.Ui.Controls;

/// <summary>The events of <see cref="ButtonEx"/> that scripts bind; also the button's script slots.</summary>
public enum ButtonExEvent
{
    Click = 0,
    Press = 1,
    LongPress = 2,
    Up = 3,
}
