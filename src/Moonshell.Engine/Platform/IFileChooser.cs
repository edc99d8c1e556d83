namespace Moonshell.Engine.Platform;

/// <summary>Lets the user pick a folder or a file. An empty answer means nothing was chosen.</summary>
public interface IFileChooser
{
    string ChooseFolder();

    /// <summary>Picks a file; <paramref name="extension"/> filters the choice (e.g. "json"), empty for any.</summary>
    string ChooseFile(string extension);
}
