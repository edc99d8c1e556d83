namespace Moonshell.Editor.Level;

/// <summary>
/// Where the level files ask for a folder or a file when none is given. Both answer "" (no chooser, as on a
/// device) until the file tools' choosers (filetool.getonefolder / filetool.getonefile) are assigned here by
/// the editor at start.
/// </summary>
public static class LevelFileDialogs
{
    public static Func<string> ChooseEditFile { get; set; } = static () => "";

    public static Func<string> ChooseFolder { get; set; } = static () => "";
}
