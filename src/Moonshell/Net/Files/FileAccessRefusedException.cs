namespace Moonshell.Net.Files;

/// <summary>A file tool was asked to act outside the places it may act in.</summary>
public sealed class FileAccessRefusedException(string path)
    : Exception($"The file tools may not act on \"{path}\": it is outside the content and data folders and was not chosen by the user.")
{
    public string RefusedPath { get; } = path;
}
