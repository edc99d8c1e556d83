using System.Numerics;
using System.Text;

namespace Moonshell.Engine.Core;

/// <summary>
/// What the player did this frame. Hosts feed raw state through <see cref="InputFeed"/>; the frame
/// loop turns it into edges (down this frame, up this frame) and touches. The mouse's left button
/// is finger 0; a simulated second finger serves gesture testing on the desktop.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly Touch[] TouchBuffer = new Touch[2];
    private static readonly bool[] MouseHeld = new bool[3];
    private static readonly bool[] MouseDown = new bool[3];
    private static readonly bool[] MouseUp = new bool[3];
    private static Vector2 _lastMouse;
    private static Vector2 _lastSecond;
    private static bool _secondWasDown;

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public static string InputString { get; private set; } = "";

    public static int TouchCount { get; private set; }

    /// <summary>
    /// In the first frame after the last finger lifted, where the first touch was in the frame before;
    /// null otherwise. The end of a gesture is reported a frame after its last touch, and keeps its place.
    /// </summary>
    public static Vector2? LiftedTouchPosition { get; private set; }

    public static bool AnyKey => Held.Count > 0;

    public static bool AnyKeyDown => Down.Count > 0;

    public static bool MultiTouchEnabled { get; set; } = true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "No touch at that index.");
        return TouchBuffer[index];
    }

    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    public static bool GetMouseButton(int button) => (uint)button < 3 && MouseHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && MouseDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && MouseUp[button];

    /// <summary>
    /// Applies the input the host gathered since the previous frame. Presses and releases apply in the
    /// order they happened, one change per key or button a frame: a second change of the same key or
    /// button (a click within one frame, say) waits with everything after it for a later frame, so no
    /// press or release goes unseen.
    /// </summary>
    internal static void BeginFrame(InputFeed feed)
    {
        Down.Clear();
        Up.Clear();
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        var applied = 0;
        Vector2? clickedAt = null;
        foreach (var e in feed.Events)
        {
            if (e.IsMouse)
            {
                var b = e.Code;
                if (MouseDown[b] || MouseUp[b]) break;
                if (e.Pressed && !MouseHeld[b]) MouseDown[b] = MouseHeld[b] = true;
                else if (!e.Pressed && MouseHeld[b])
                {
                    MouseUp[b] = true;
                    MouseHeld[b] = false;
                }
                clickedAt = e.Position;
            }
            else
            {
                var key = (KeyCode)e.Code;
                if (Down.Contains(key) || Up.Contains(key)) break;
                if (e.Pressed)
                {
                    if (Held.Add(key)) Down.Add(key);
                }
                else if (Held.Remove(key)) Up.Add(key);
            }
            applied++;
        }
        feed.Events.RemoveRange(0, applied);
        // A key pressed and released within one frame still counts as down this frame.
        foreach (var key in feed.TappedKeys)
        {
            Down.Add(key);
            Up.Add(key);
        }
        // Auto-repeat of a held key reads as another press, for text editing.
        foreach (var key in feed.RepeatedKeys) Down.Add(key);

        // A frame with a press or release, or with one still to come, has the pointer where that happened.
        var mouse = clickedAt ?? feed.NextMousePosition() ?? feed.MousePosition;
        MouseScrollDelta = feed.Scroll;
        InputString = feed.Text.Length == 0 ? "" : feed.Text.ToString();

        Vector2? touchedAt = TouchCount > 0 ? TouchBuffer[0].Position : null;
        TouchCount = 0;
        if (MouseDown[0] || MouseHeld[0] || MouseUp[0])
        {
            TouchPhase phase = MouseDown[0] ? TouchPhase.Began
                : MouseUp[0] ? TouchPhase.Ended
                : mouse != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = MouseDown[0] ? Vector2.Zero : mouse - _lastMouse;
            TouchBuffer[TouchCount++] = new Touch(0, mouse, delta, phase);
        }
        if (MultiTouchEnabled && (feed.SecondFinger is not null || _secondWasDown))
        {
            var pos = feed.SecondFinger ?? _lastSecond;
            TouchPhase phase = feed.SecondFinger is null ? TouchPhase.Ended
                : !_secondWasDown ? TouchPhase.Began
                : pos != _lastSecond ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : pos - _lastSecond;
            TouchBuffer[TouchCount++] = new Touch(1, pos, delta, phase);
            _lastSecond = pos;
        }
        _secondWasDown = feed.SecondFinger is not null;
        LiftedTouchPosition = TouchCount == 0 ? touchedAt : null;
        _lastMouse = mouse;
        MousePosition = mouse;
        feed.EndFrame();
    }

    internal static void Reset()
    {
        Held.Clear(); Down.Clear(); Up.Clear();
        Array.Clear(MouseHeld); Array.Clear(MouseDown); Array.Clear(MouseUp);
        TouchCount = 0;
        LiftedTouchPosition = null;
        MousePosition = _lastMouse = _lastSecond = Vector2.Zero;
        _secondWasDown = false;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        MultiTouchEnabled = true;
    }
}

/// <summary>One press or release, in the order the host saw them; mouse events carry where the pointer was.</summary>
internal readonly record struct InputEvent(bool IsMouse, int Code, bool Pressed, Vector2 Position);

/// <summary>Raw input a host gathers between frames; thread-confined to the main thread.</summary>
public sealed class InputFeed
{
    internal readonly List<InputEvent> Events = new();
    internal readonly HashSet<KeyCode> TappedKeys = new();
    internal readonly HashSet<KeyCode> RepeatedKeys = new();
    internal readonly StringBuilder Text = new();
    private readonly bool[] _mouseButtons = new bool[3];

    public Vector2 MousePosition { get; set; }
    public Vector2 Scroll { get; set; }

    /// <summary>Position of the simulated second finger, or null when it is lifted.</summary>
    public Vector2? SecondFinger { get; set; }

    public void KeyDown(KeyCode key) => Events.Add(new InputEvent(false, (int)key, true, default));
    public void KeyUp(KeyCode key) => Events.Add(new InputEvent(false, (int)key, false, default));

    /// <summary>A press and release inside one frame.</summary>
    public void KeyTap(KeyCode key) => TappedKeys.Add(key);

    /// <summary>The system's auto-repeat of a key that stays held.</summary>
    public void KeyRepeat(KeyCode key) => RepeatedKeys.Add(key);

    public void Type(string text) => Text.Append(text);

    public void Type(char c) => Text.Append(c);

    /// <summary>A mouse button's state now, at <see cref="MousePosition"/>; a change becomes a press or release.</summary>
    public void SetMouseButton(int button, bool down) => MouseButton(button, down, MousePosition);

    /// <summary>A press or release of a mouse button where it happened, for hosts that see each one.</summary>
    public void MouseButton(int button, bool down, Vector2 position)
    {
        if (_mouseButtons[button] == down) return;
        _mouseButtons[button] = down;
        Events.Add(new InputEvent(true, button, down, position));
    }

    /// <summary>Whether the button is down after everything fed so far.</summary>
    public bool IsMouseButtonHeld(int button) => _mouseButtons[button];

    /// <summary>Where the next mouse event still waiting happened, if one waits.</summary>
    internal Vector2? NextMousePosition()
    {
        foreach (var e in Events)
            if (e.IsMouse) return e.Position;
        return null;
    }

    internal void EndFrame()
    {
        TappedKeys.Clear();
        RepeatedKeys.Clear();
        Text.Clear();
        Scroll = Vector2.Zero;
    }
}
