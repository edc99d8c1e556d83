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
        Events = UiScene.EventSystem();
        Canvas = UiScene.Canvas();
    }

    public virtual void Dispose() => Host.Dispose();

    protected RectTransform CanvasRect => Canvas.rectTransform;

    protected static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size) => UiScene.Rect(parent, name, position, size);

    protected static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        UiScene.Add<T>(parent, name, position, size);

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    protected void MoveTo(Vector2 screen) => Host.MoveTo(screen, Frame);

    protected void Press(Vector2 screen) => Host.Press(screen, Frame);

    protected void Release() => Host.Release(Frame);

    protected void Click(Vector2 screen) => Host.Click(screen, Frame);

    /// <summary>Presses, moves in equal steps (one per frame) and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps) => Host.Drag(from, to, steps, Frame);
}
