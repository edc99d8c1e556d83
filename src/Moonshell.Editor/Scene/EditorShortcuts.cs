using Moonshell.Editor.Panels;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The editor's keyboard shortcuts: each presses a tool's button (or saves), and is named by its display name in
/// the tooltip of the control given, so a person finds it by pointing at the tool.
/// </summary>
public static class EditorShortcuts
{
    /// <summary>One shortcut of the editor.</summary>
    /// <param name="Key">the key pressed</param>
    /// <param name="Ctrl">whether Ctrl is held with it (and, when false, must not be)</param>
    /// <param name="Name">how tooltips write it ("Ctrl+L")</param>
    /// <param name="Press">the button's path below the UI root, or null for <see cref="UIController.SaveBothFiles"/></param>
    /// <param name="TipOn">the control whose tooltip names it</param>
    public sealed record Shortcut(KeyCode Key, bool Ctrl, string Name, string? Press, string TipOn);

    public static readonly IReadOnlyList<Shortcut> All =
    [
        new(KeyCode.N, true, "Ctrl+N", "down/addlevel", "down/addlevel"),
        new(KeyCode.O, true, "Ctrl+O", "mid/filewnd/wnd/2", "up/btns/btn_file"),
        new(KeyCode.S, true, "Ctrl+S", null, "up/btns/btn_file"),
        new(KeyCode.L, true, "Ctrl+L", "up/btns/btn_edit", "up/btns/btn_edit"),
        new(KeyCode.E, true, "Ctrl+E", "up/btns/btn_insert", "up/btns/btn_insert"),
        new(KeyCode.P, true, "Ctrl+P", "up/btn_path", "up/btn_path"),
        new(KeyCode.P, false, "P", "up/btn_addpath", "up/btn_addpath"),
        new(KeyCode.Home, false, "Home", "down/btn_reset", "down/btn_reset"),
        new(KeyCode.B, false, "B", "right/sv/v/c/btn_bind", "right/sv/v/c/btn_bind"),
    ];

    /// <summary>Runs the shortcut pressed this frame, if any; true when one ran.</summary>
    public static bool Run(Node? rootui, bool ctrl, bool haveLevel)
    {
        foreach (Shortcut shortcut in All)
        {
            if (shortcut.Ctrl != ctrl || !Input.GetKeyDown(shortcut.Key))
                continue;
            if (shortcut.Press is null)
            {
                // Saving needs a level; without one the key does nothing.
                if (!haveLevel)
                    return false;
                UIController.SaveBothFiles();
            }
            else
                UIController.GetChild(rootui, shortcut.Press)?.GetComponent<Button>()?.onClick.Invoke();
            return true;
        }
        return false;
    }
}
