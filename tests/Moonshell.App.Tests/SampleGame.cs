namespace Moonshell.App.Tests;

/// <summary>The repository's sample game built by the content builder into a temporary folder of installed content.</summary>
public sealed class SampleGame : IDisposable
{
    private readonly TempFolder _root = new("moonshell-game-");

    public SampleGame(string? source = null)
    {
        Moonshell.ContentBuilder.ContentBuilder.Build(source ?? SourceFolder, ContentFolder);
    }

    /// <summary>content/game of the repository this test build came from.</summary>
    public static string SourceFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Moonshell.slnx")))
                    return Path.Combine(dir.FullName, "content", "game");
            throw new DirectoryNotFoundException("The repository root (Moonshell.slnx) is not above the test folder.");
        }
    }

    public string ContentFolder => Path.Combine(_root.Path, "content");

    public string DataFolder => Path.Combine(_root.Path, "data");

    public string Folder => _root.Path;

    public void Dispose() => _root.Dispose();
}
