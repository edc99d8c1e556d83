using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Api.Components;

/// <summary>
/// Scripts' keys, named as the engine's key codes ("UpArrow", "W", "Space"; any case). Games on a desktop or
/// with a hardware keyboard move by them; a name that is no key is never pressed.
/// </summary>
[ScriptClass]
public static class zkeyboard
{
    /// <summary>True in the frame the key went down.</summary>
    public static bool getkeydown(string? keyname) => Parse(keyname) is { } key && Input.GetKeyDown(key);

    /// <summary>True while the key is held.</summary>
    public static bool getkey(string? keyname) => Parse(keyname) is { } key && Input.GetKey(key);

    private static KeyCode? Parse(string? keyname) =>
        Enum.TryParse<KeyCode>(keyname, ignoreCase: true, out var key) && Enum.IsDefined(key) && !int.TryParse(keyname, out _) ? key : null;
}
