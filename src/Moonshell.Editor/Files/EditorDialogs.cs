using Moonshell.Net.Files;

namespace Moonshell.Editor.Files;

/// <summary>
/// Where the editor asks for a folder or a file. In the window the answer comes from the chooser drawn in the
/// window, once the user has picked; without one (<see cref="InWindow"/> off) it is the file tools' configured
/// answer, at once. An empty answer means nothing was chosen.
/// </summary>
public static class EditorDialogs
{
    // The choice of dialog and the last folder belong to one run of the editor, as its window does.
    static EditorDialogs() => Moonshell.Engine.Core.EngineLoop.WorldReset += () => (InWindow, StartFolder) = (true, "");

    public static bool InWindow { get; set; } = true;

    /// <summary>Where the chooser opens; it follows the last folder chosen.</summary>
    public static string StartFolder { get; set; } = "";

    public static void ChooseFolder(Action<string> answer)
    {
        if (!InWindow)
        {
            answer(filetool.getonefolder());
            return;
        }
        FileChooserWindow.Open(FileChooserMode.Folder, "", StartFolder, chosen => Remember(chosen, chosen, answer));
    }

    /// <summary>Picks a file whose extension is extension (e.g. "json"); empty for any file.</summary>
    public static void ChooseFile(string extension, Action<string> answer)
    {
        if (!InWindow)
        {
            answer(filetool.getonefile(extension));
            return;
        }
        FileChooserWindow.Open(FileChooserMode.File, extension, StartFolder,
            chosen => Remember(chosen, chosen.Length > 0 ? Path.GetDirectoryName(chosen) ?? "" : "", answer));
    }

    private static void Remember(string chosen, string folder, Action<string> answer)
    {
        if (folder.Length > 0)
            StartFolder = folder;
        answer(chosen);
    }
}
