using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Testing;

/// <summary>
/// Small UI trees for tests: an overlay canvas filling the headless screen (canvas point (0, 0) is the screen's
/// centre) and rectangles on it.
/// </summary>
public static class UiScene
{
    /// <summary>Canvas (0, 0) on the default 1280 × 720 headless screen.</summary>
    public static readonly Vector2 ScreenCentre = new(640, 360);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        node.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(parent, name, position, size).Node.AddComponent<T>();

    public static EventSystem EventSystem() => new Node("EventSystem").AddComponent<EventSystem>();

    /// <summary>Names of the nodes hit at a screen point, topmost first.</summary>
    public static List<string> HitsAt(EventSystem events, Vector2 screen)
    {
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = screen }, results);
        return results.Select(r => r.node!.Name).ToList();
    }

    public static Texture2D Solid(int w, int h, Color32 color)
    {
        var t = new Texture2D(w, h);
        t.Fill(color);
        return t;
    }

    /// <summary>Positions of a graphic's drawn triangles, three per triangle, rounded to 0.01.</summary>
    public static List<Vector2> TrianglePositions(Graphic g)
    {
        var list = new List<Vector2>();
        foreach (int i in g.meshIndices)
        {
            var p = g.meshVertices[i].Position;
            list.Add(new Vector2(MathF.Round(p.X * 100) / 100, MathF.Round(p.Y * 100) / 100));
        }
        return list;
    }
}
