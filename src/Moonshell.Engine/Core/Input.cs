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

    /// <summary>Applies the raw state the host gathered since the previous frame.</summary>
    internal static void BeginFrame(InputFeed feed)
    {
        Down.Clear();
        Up.Clear();
        foreach (var (key, pressed) in feed.KeyEvents)
        {
            if (pressed)
            {
                if (Held.Add(key)) Down.Add(key);
            }
            else if (Held.Remove(key)) Up.Add(key);
        }
        // A key pressed and released within one frame still counts as down this frame.
        foreach (var key in feed.TappedKeys)
        {
            Down.Add(key);
            Up.Add(key);
        }
        // Auto-repeat of a held key reads as another press, for text editing.
        foreach (var key in feed.RepeatedKeys) Down.Add(key);

        for (var b = 0; b < 3; b++)
        {
            var now = feed.MouseButtons[b];
            MouseDown[b] = now && !MouseHeld[b];
            MouseUp[b] = !now && MouseHeld[b];
            MouseHeld[b] = now;
        }

        var mouse = feed.MousePosition;
        MouseScrollDelta = feed.Scroll;
        InputString = feed.Text.Length == 0 ? "" : feed.Text.ToString();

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
        _lastMouse = mouse;
        MousePosition = mouse;
        feed.EndFrame();
    }

    internal static void Reset()
    {
        Held.Clear(); Down.Clear(); Up.Clear();
        Array.Clear(MouseHeld); Array.Clear(MouseDown); Array.Clear(MouseUp);
        TouchCount = 0;
        MousePosition = _lastMouse = _lastSecond = Vector2.Zero;
        _secondWasDown = false;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        MultiTouchEnabled = true;
    }
}

/// <summary>Raw input a host gathers between frames; thread-confined to the main thread.</summary>
public sealed class InputFeed
{
    internal readonly List<(KeyCode Key, bool Pressed)> KeyEvents = new();
    internal readonly HashSet<KeyCode> TappedKeys = new();
    internal readonly HashSet<KeyCode> RepeatedKeys = new();
    internal readonly bool[] MouseButtons = new bool[3];
    internal readonly StringBuilder Text = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 Scroll { get; set; }

    /// <summary>Position of the simulated second finger, or null when it is lifted.</summary>
    public Vector2? SecondFinger { get; set; }

    public void KeyDown(KeyCode key) => KeyEvents.Add((key, true));
    public void KeyUp(KeyCode key) => KeyEvents.Add((key, false));

    /// <summary>A press and release inside one frame.</summary>
    public void KeyTap(KeyCode key) => TappedKeys.Add(key);

    /// <summary>The system's auto-repeat of a key that stays held.</summary>
    public void KeyRepeat(KeyCode key) => RepeatedKeys.Add(key);

    public void Type(string text) => Text.Append(text);

    public void Type(char c) => Text.Append(c);

    public void SetMouseButton(int button, bool down) => MouseButtons[button] = down;

    public bool IsMouseButtonHeld(int button) => MouseButtons[button];

    internal void EndFrame()
    {
        KeyEvents.Clear();
        TappedKeys.Clear();
        RepeatedKeys.Clear();
        Text.Clear();
        Scroll = Vector2.Zero;
    }
}
