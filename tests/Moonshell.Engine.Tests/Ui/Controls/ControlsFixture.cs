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
        Events = UiTestScene.EventSystem();
        Canvas = UiTestScene.Canvas();
    }

    public virtual void Dispose() => Host.Dispose();

    protected RectTransform CanvasRect => Canvas.rectTransform;

    /// <summary>Screen point of a canvas point.</summary>
    protected static Vector2 Screen(Vector2 canvasPoint) => Centre + canvasPoint;

    protected void MoveTo(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Host.Step();
    }

    protected void Press(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Host.Input.SetMouseButton(0, true);
        Host.Step();
    }

    protected void Release()
    {
        Host.Input.SetMouseButton(0, false);
        Host.Step();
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
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    protected void Tap(KeyCode key)
    {
        Host.Input.KeyTap(key);
        Host.Step();
    }

    protected void WithCtrl(KeyCode key)
    {
        Host.Input.KeyDown(KeyCode.LeftControl);
        Host.Input.KeyTap(key);
        Host.Step();
        Host.Input.KeyUp(KeyCode.LeftControl);
        Host.Step();
    }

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
