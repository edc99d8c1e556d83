using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// The few steps every screen built in code repeats: a scaled screen canvas and components on
/// rectangles that fill their parent or sit at a place laid out from its top-left corner.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// A screen canvas scaled from <paramref name="referenceResolution"/> (matching width and height
    /// halfway) that takes pointer input.
    /// </summary>
    public static Node ScreenCanvas(string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        node.AddComponent<GraphicRaycaster>();
        return node;
    }

    /// <summary>A component on a rect placed from its parent's top-left corner, y down, as screen layouts read.</summary>
    public static T Place<T>(Transform parent, string name, Rect r) where T : Component, new()
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), r.Size);
        rt.anchoredPosition = new Vector2(r.X, -r.Y);
        return node.AddComponent<T>();
    }

    /// <summary>A component on a rect that fills its parent.</summary>
    public static T Stretch<T>(Transform parent, string name) where T : Component, new()
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rt.anchoredPosition = Vector2.Zero;
        return node.AddComponent<T>();
    }
}
