using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Testing;

/// <summary>
/// Plain input on the headless host, one frame a step (of <c>seconds</c>, a nominal frame unless given): the mouse
/// moves, presses and releases; keys are tapped.
/// </summary>
public static class HostInput
{
    private const double Nominal = 1.0 / 60;

    public static void MoveTo(this HeadlessHost host, Vector2 screen, double seconds = Nominal)
    {
        host.Input.MousePosition = screen;
        host.Step(seconds);
    }

    public static void Press(this HeadlessHost host, Vector2 screen, double seconds = Nominal)
    {
        host.Input.MousePosition = screen;
        host.Input.SetMouseButton(0, true);
        host.Step(seconds);
    }

    public static void Release(this HeadlessHost host, double seconds = Nominal)
    {
        host.Input.SetMouseButton(0, false);
        host.Step(seconds);
    }

    public static void Click(this HeadlessHost host, Vector2 screen, double seconds = Nominal)
    {
        host.MoveTo(screen, seconds);
        host.Press(screen, seconds);
        host.Release(seconds);
    }

    /// <summary>Presses, moves in equal steps (one per frame) and releases.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps, double seconds = Nominal)
    {
        host.Press(from, seconds);
        for (int i = 1; i <= steps; i++) host.MoveTo(Vector2.Lerp(from, to, i / (float)steps), seconds);
        host.Release(seconds);
    }

    public static void Tap(this HeadlessHost host, KeyCode key, double seconds = Nominal)
    {
        host.Input.KeyTap(key);
        host.Step(seconds);
    }

    /// <summary>Taps <paramref name="key"/> with Ctrl held, then lets Ctrl go in the next frame.</summary>
    public static void TapWithCtrl(this HeadlessHost host, KeyCode key, double seconds = Nominal)
    {
        host.Input.KeyDown(KeyCode.LeftControl);
        host.Input.KeyTap(key);
        host.Step(seconds);
        host.Input.KeyUp(KeyCode.LeftControl);
        host.Step(seconds);
    }
}
