/*
 * Pairs raylib's keyboard keys with the engine's key codes in one table, built once, and derives a
 * lookup by raylib key number from it. When window events are not hooked, RaylibHost walks the
 * table to poll presses, repeats and releases, and uses the lookup to turn raylib's queued presses
 * into taps. A key missing from the table is ignored on both paths.
 */
using Moonshell.Engine.Core;
using Raylib_cs;

namespace Moonshell.Backend.Raylib;

/// <summary>Raylib's keyboard keys and the engine's key codes for the keys a game or editor reads.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above ByRaylib: static initialisers run in textual order, and that one
    /// reads this array. A raylib key listed twice would make ToDictionary throw and leave the type
    /// unusable.
    /// </summary>
    public static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = Build();

    /// <summary>The engine's code of a raylib key (raylib numbers keys as GLFW does).</summary>
    public static readonly Dictionary<int, KeyCode> ByRaylib = Keys.ToDictionary(k => (int)k.Raylib, k => k.Engine);

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        };
        // This loop and those below step through both enums together, so each run must be
        // consecutive in both: i = 2 pairs KeyboardKey.C with KeyCode.C.
        for (var i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        // Stops at i = 11, which is F12.
        for (var i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
