using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

/// <summary>
/// A headless screen with an event system and an overlay canvas, and a mouse that presses, moves
/// and releases one frame at a time. Canvas (0, 0) is the screen's centre (640, 360).
/// </summary>
public abstract class ControlsFixture : IDisposable
{
    protected static readonly Vector2 Centre = new(640, 360);
    protected readonly HeadlessHost Host = new();
    protected readonly EventSystem Events;
    protected readonly Canvas Canvas;

    protected ControlsFixture()
    {
        Events = UiScene.EventSystem();
        Canvas = UiScene.Canvas();
    }

    public virtual void Dispose() => Host.Dispose();

    protected RectTransform CanvasRect => Canvas.rectTransform;

    /// <summary>Screen point of a canvas point.</summary>
    protected static Vector2 Screen(Vector2 canvasPoint) => Centre + canvasPoint;

    protected void MoveTo(Vector2 screen) => Host.MoveTo(screen);

    protected void Press(Vector2 screen) => Host.Press(screen);

    protected void Release() => Host.Release();

    protected void Click(Vector2 screen) => Host.Click(screen);

    /// <summary>Presses, moves in equal steps (one per frame) and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps) => Host.Drag(from, to, steps);

    protected void Tap(KeyCode key) => Host.Tap(key);

    protected void WithCtrl(KeyCode key) => Host.TapWithCtrl(key);

    protected void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }

    /// <summary>A child rect stretched over its parent, less an inset on every side.</summary>
    protected static RectTransform Stretched(Transform parent, string name, float inset = 0)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * inset, -2 * inset));
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
