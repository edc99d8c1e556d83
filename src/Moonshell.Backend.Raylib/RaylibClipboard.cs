/*
 * Passes text between the engine and the system clipboard through raylib, turning null into empty
 * text both ways.
 */
using Moonshell.Engine.Platform;

namespace Moonshell.Backend.Raylib;

/// <summary>The window system's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
}
