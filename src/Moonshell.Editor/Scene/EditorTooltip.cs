using Moonshell.Editor.Panels;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>Shows what a control does, and its shortcut, in the tool bar's hint line while the pointer is over it.</summary>
public sealed class EditorTooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string Text = "";

    public void OnPointerEnter(PointerEventData eventData) => Show(Text);

    public void OnPointerExit(PointerEventData eventData) => Show("");

    private static void Show(string text) => UIController.SetText(EditStart.mIns?.rootui, "up/tip", text);
}
