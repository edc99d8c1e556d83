using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Ui.Controls;

/// <summary>
/// A headless 1280 × 720 screen with an event system and an overlay canvas, and a mouse (finger 0)
/// that presses, moves and releases one frame at a time. Canvas (0, 0) is the screen's centre.
/// Frames last <see cref="Frame"/> seconds on the fake clock.
/// </summary>
public abstract class InputControlsFixture : IDisposable
{
    protected const double Frame = 0.1;
    protected static readonly Vector2 Centre = new(640, 360);
    protected readonly HeadlessHost Host = new();
    protected readonly EventSystem Events;
    protected readonly Canvas Canvas;

    protected InputControlsFixture()
    {
        Events = new Node("EventSystem").AddComponent<EventSystem>();
        var node = new Node("Canvas");
        node.AddComponent<RectTransform>();
        Canvas = node.AddComponent<Canvas>();
        node.AddComponent<GraphicRaycaster>();
    }

    public virtual void Dispose()
    {
        Time.TimeScale = 1;
        Host.Dispose();
    }

    protected RectTransform CanvasRect => Canvas.rectTransform;

    protected static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    protected static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(parent, name, position, size).Node.AddComponent<T>();

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    protected void MoveTo(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Step();
    }

    protected void Press(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Host.Input.SetMouseButton(0, true);
        Step();
    }

    protected void Release()
    {
        Host.Input.SetMouseButton(0, false);
        Step();
    }

    protected void Click(Vector2 screen)
    {
        MoveTo(screen);
        Press(screen);
        Release();
    }

    /// <summary>Presses, moves in equal steps (one per frame) and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }
}
