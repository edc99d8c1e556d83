using System.Numerics;
using Moonshell.Editor.Panels;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// Shows what a control does, and its shortcut, while the pointer is over it: in a tooltip under the control
/// (the UI root's "tooltip") and in the tool bar's hint line.
/// </summary>
public sealed class EditorTooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    private const float Padding = 12, Gap = 4;

    public string Text = "";

    public void OnPointerEnter(PointerEventData eventData) => Show(Text, Node.Transform as RectTransform);

    public void OnPointerExit(PointerEventData eventData) => Show("", null);

    protected override void OnDisable() => Show("", null);

    private static void Show(string text, RectTransform? control)
    {
        Node? rootui = EditStart.mIns?.rootui;
        UIController.SetText(rootui, "up/tip", text);
        if (UIController.GetChild(rootui, "tooltip") is not { } tooltip || tooltip.Transform is not RectTransform box)
            return;
        if (text.Length == 0 || control is null)
        {
            tooltip.SetActive(false);
            return;
        }
        UIController.SetText(tooltip, "Text", text);
        float width = (tooltip.Transform.Find("Text")?.Node.GetComponent<Text>()?.preferredWidth ?? 0) + Padding;
        // The root is the canvas, scaled from its 1280 × 720 units to the screen: the tip goes under the
        // control's lower-left corner, kept on the canvas and flipped above the control near the bottom.
        Span<Vector3> corners = stackalloc Vector3[4];
        control.GetWorldCorners(corners);
        float scale = rootui!.Transform.LocalScale.X;
        RectTransform canvas = (RectTransform)rootui.Transform;
        Vector2 size = new(width, box.sizeDelta.Y);
        float x = Math.Clamp(corners[0].X / scale, 0, Math.Max(0, canvas.rect.Width - size.X));
        float y = corners[0].Y / scale - Gap;
        if (y - size.Y < 0)
            y = corners[1].Y / scale + Gap + size.Y;
        box.sizeDelta = size;
        box.anchoredPosition = new Vector2(x, y);
        tooltip.SetActive(true);
    }
}
