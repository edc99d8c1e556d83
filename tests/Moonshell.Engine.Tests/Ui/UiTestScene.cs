/*
 * Builds small UI trees from code and records the pointer events that reach them. Canvas makes the
 * root, Rect and Add hang children under a parent, and EventSystem makes the node that dispatches
 * input. An EventRecorder attached to a node turns each handler call into one line of a shared
 * static log, so the order of events across several nodes can be compared as a list of strings.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>Builds small UI trees for tests: an overlay canvas filling the headless screen and children on it.</summary>
internal static class UiTestScene
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The raycaster is what lets pointer events find the graphics on this canvas; without it
        // they would only be drawn.
        node.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        // Passing false keeps the local values instead of preserving the world position. Size and
        // position are set afterwards, so they are read relative to the new parent.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Returns the component and not the node; the rectangle stays reachable through the
    /// component's transform.
    /// </summary>
    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(parent, name, position, size).Node.AddComponent<T>();

    public static EventSystem EventSystem() => new Node("EventSystem").AddComponent<EventSystem>();

    public static Texture2D SolidTexture(int w, int h, Color32 color)
    {
        var t = new Texture2D(w, h);
        t.Fill(color);
        return t;
    }
}

/// <summary>Writes down every pointer event it receives, as "name:event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Shared by all recorders, which preserves the order between nodes. Nothing in this class
    /// empties it, so clear it before a test that compares its contents.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Entries are told apart by node name alone, so recorders in one scene need different names.
    /// </summary>
    private void Write(string e) => Log.Add($"{Node.Name}:{e}");

    public void OnPointerEnter(PointerEventData d) => Write("enter");
    public void OnPointerExit(PointerEventData d) => Write("exit");
    public void OnPointerDown(PointerEventData d) => Write("down");
    public void OnPointerUp(PointerEventData d) => Write("up");
    /// <summary>
    /// The click count is part of the entry: a double click on a node named "ok" ends with
    /// "ok:click2".
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Write($"click{d.clickCount}");
    public void OnInitializePotentialDrag(PointerEventData d) => Write("potentialDrag");
    public void OnBeginDrag(PointerEventData d) => Write("beginDrag");
    public void OnDrag(PointerEventData d) => Write("drag");
    public void OnEndDrag(PointerEventData d) => Write("endDrag");
    public void OnDrop(PointerEventData d) => Write("drop");
    public void OnScroll(PointerEventData d) => Write("scroll");
}
