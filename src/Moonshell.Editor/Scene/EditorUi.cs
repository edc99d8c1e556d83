using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The control shapes of the windows the editor builds while it runs (the file chooser), placed from the
/// parent's top-left corner with y down, in the colours of the editor's authored panels.
/// </summary>
internal static class EditorUi
{
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.2f, 1f);
    public static readonly Color FieldColor = new(0.93f, 0.94f, 0.96f);
    public static readonly Color ButtonColor = new(0.3f, 0.5f, 0.85f);
    public static readonly Color TextColor = new(0.92f, 0.93f, 0.96f);
    public static readonly Color DarkText = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Dim = new(0, 0, 0, 0.45f);

    /// <summary>A screen canvas scaled from 1280 × 720 that takes pointer input; the scene brings the event system.</summary>
    public static Transform Canvas(string name)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        node.AddComponent<GraphicRaycaster>();
        return node.Transform;
    }

    public static Image Panel(Transform parent, string name, Rect r, Color color)
    {
        var image = UiBuilder.Place<Image>(parent, name, r);
        image.color = color;
        return image;
    }

    /// <summary>A panel over the whole parent: a modal window's dimmed backdrop.</summary>
    public static Image Cover(Transform parent, string name, Color color)
    {
        var image = UiBuilder.Stretch<Image>(parent, name);
        image.color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, Rect r, string text, int size = 14, Color? color = null)
    {
        var label = UiBuilder.Place<Text>(parent, name, r);
        label.text = text;
        label.fontSize = size;
        label.color = color ?? TextColor;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button whose caption is its child "Text".</summary>
    public static Button Button(Transform parent, string name, Rect r, string caption, Color? color = null)
    {
        var image = Panel(parent, name, r, color ?? ButtonColor);
        var text = Label(image.Transform, "Text", new Rect(0, 0, r.Width, r.Height), caption, 14, Color.White);
        text.alignment = TextAnchor.MiddleCenter;
        return image.Node.AddComponent<Button>();
    }

    public static InputField Input(Transform parent, string name, Rect r)
    {
        var background = Panel(parent, name, r, FieldColor);
        background.Node.AddComponent<RectMask2D>();
        var text = Label(background.Transform, "Text", new Rect(4, 0, r.Width - 8, r.Height), "", 14, DarkText);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = background.Node.AddComponent<InputField>();
        field.textComponent = text;
        return field;
    }
}
