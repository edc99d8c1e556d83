using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The handful of control shapes the editor's panels are made of, placed from the parent's top-left corner
/// with y down. Each control sits on a node of the name the panels look it up by.
/// </summary>
internal static class EditorUi
{
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.2f, 1f);
    public static readonly Color BarColor = new(0.1f, 0.11f, 0.14f, 1f);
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

    /// <summary>A node with a rect and no graphic, so it catches no pointer.</summary>
    public static RectTransform Group(Transform parent, string name, Rect r) =>
        UiBuilder.Place<RectTransform>(parent, name, r);

    /// <summary>
    /// A vertical scroll list "sv/v/c": a clipped frame, the view inside it (where item templates wait) and the
    /// content that scrolls, <paramref name="contentHeight"/> high (the frame's height when not given).
    /// </summary>
    public static (RectTransform View, RectTransform Content) ScrollList(Transform parent, Rect frame, float? contentHeight = null)
    {
        var sv = Group(parent, "sv", frame);
        sv.Node.AddComponent<RectMask2D>();
        var view = Group(sv, "v", new Rect(0, 0, frame.Width, frame.Height));
        var content = Group(view, "c", new Rect(0, 0, frame.Width, contentHeight ?? frame.Height));
        var scroll = sv.Node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;
        return (view, content);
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

    /// <summary>A captioned text field: node name holds the caption, its child "input" the field.</summary>
    public static InputField Field(Transform parent, string name, Rect r, string caption, float captionWidth = 70)
    {
        var row = Group(parent, name, r);
        if (captionWidth > 0)
            Label(row, "caption", new Rect(0, 0, captionWidth, r.Height), caption, 13);
        return Input(row, "input", new Rect(captionWidth, 0, r.Width - captionWidth, r.Height));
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

    /// <summary>A check box on node name, with its caption to the right.</summary>
    public static Toggle Toggle(Transform parent, string name, Rect r, string caption)
    {
        var box = Panel(parent, name, new Rect(r.X, r.Y + (r.Height - 18) / 2, 18, 18), FieldColor);
        var check = UiBuilder.Place<Image>(box.Transform, "Check", new Rect(3, 3, 12, 12));
        check.color = ButtonColor;
        check.raycastTarget = false;
        if (caption.Length > 0)
            Label(box.Transform, "Label", new Rect(22, -(r.Height - 18) / 2, r.Width - 22, r.Height), caption, 13);
        var toggle = box.Node.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = false;
        return toggle;
    }

    public static Dropdown Dropdown(Transform parent, string name, Rect r, IEnumerable<string> options)
    {
        var background = Panel(parent, name, r, FieldColor);
        var caption = Label(background.Transform, "Label", new Rect(6, 0, r.Width - 24, r.Height), "", 14, DarkText);
        var arrow = Label(background.Transform, "Arrow", new Rect(r.Width - 18, 0, 14, r.Height), "v", 12, DarkText);
        arrow.alignment = TextAnchor.MiddleCenter;
        var dropdown = background.Node.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.itemHeight = r.Height;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A horizontal slider from min to max whose value text is its child "Text".</summary>
    public static Slider Slider(Transform parent, string name, Rect r, float min, float max)
    {
        var track = Panel(parent, name, r, new Color(0.3f, 0.33f, 0.4f));
        var fill = UiBuilder.Place<Image>(track.Transform, "Fill", new Rect(0, 0, r.Width, r.Height));
        fill.color = ButtonColor;
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var area = Group(track.Transform, "Handle Area", new Rect(0, 0, r.Width, r.Height));
        area.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12, 0));
        area.anchoredPosition = Vector2.Zero;
        var handle = UiBuilder.Place<Image>(area, "Handle", new Rect(0, 0, 12, r.Height + 6));
        handle.color = Color.White;
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        handle.rectTransform.sizeDelta = new Vector2(12, 6);
        Label(track.Transform, "Text", new Rect(r.Width + 8, -4, 60, r.Height + 8), "", 13);
        var slider = track.Node.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    /// <summary>A fold button with its two marks "on" (unfolded) and "off" (folded).</summary>
    public static Button FoldButton(Transform parent, string name, Rect r)
    {
        var button = Button(parent, name, r, "", new Color(0.25f, 0.28f, 0.35f));
        Label(button.Transform, "on", new Rect(0, 0, r.Width, r.Height), "-", 14).alignment = TextAnchor.MiddleCenter;
        var off = Label(button.Transform, "off", new Rect(0, 0, r.Width, r.Height), "+", 14);
        off.alignment = TextAnchor.MiddleCenter;
        off.Node.SetActive(false);
        return button;
    }
}
