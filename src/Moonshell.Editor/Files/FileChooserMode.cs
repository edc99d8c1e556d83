namespace Moonshell.Editor.Files;

/// <summary>What a chooser picks.</summary>
public enum FileChooserMode
{
    Folder,
    File,
}
