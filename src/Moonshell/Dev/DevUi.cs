using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>The few building blocks the developer tools draw with: boxes and labels placed by anchors and pixel insets.</summary>
internal static class DevUi
{
    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.93f);
    public static readonly Color Bright = new(0.92f, 0.94f, 0.97f);
    public static readonly Color Dim = new(0.6f, 0.65f, 0.72f);

    /// <summary>Text shown as written inside rich text: a '&lt;' in it opens no markup.</summary>
    public static string Plain(string text) => text.Replace('<', '‹');

    /// <summary>A node spanning <paramref name="anchorMin"/>–<paramref name="anchorMax"/> of its parent, inset by the two offsets in pixels.</summary>
    public static RectTransform Area(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new Node(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vector2(0, 1);
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
        return rect;
    }

    public static Image Box(RectTransform area, Color colour)
    {
        var image = area.Node.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    public static Text Label(RectTransform area, int size, Color colour, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = area.Node.AddComponent<Text>();
        text.fontSize = size;
        text.color = colour;
        text.alignment = alignment;
        text.supportRichText = true;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        text.raycastTarget = false;
        return text;
    }
}
