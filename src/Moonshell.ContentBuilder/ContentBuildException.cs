namespace Moonshell.ContentBuilder;

/// <summary>A build failure caused by a source file or folder, which the message names.</summary>
public sealed class ContentBuildException(string sourcePath, string message, Exception? inner = null)
    : Exception($"{sourcePath}: {message}", inner)
{
    public string SourcePath { get; } = sourcePath;
}
