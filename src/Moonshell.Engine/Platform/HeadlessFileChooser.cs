namespace Moonshell.Engine.Platform;

/// <summary>A chooser without a user: answers what it was configured with ("" unless set).</summary>
public sealed class HeadlessFileChooser : IFileChooser
{
    public string FolderAnswer { get; set; } = "";

    public string FileAnswer { get; set; } = "";

    public string ChooseFolder() => FolderAnswer;

    public string ChooseFile(string extension) => FileAnswer;
}
