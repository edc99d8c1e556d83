namespace Moonshell.Editor.Tests.Scene;

/// <summary>Folders of the repository's content tree, found above the test's own folder.</summary>
internal static class RepositoryContent
{
    public static string Folder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", relative);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException($"content/{relative} was not found above {AppContext.BaseDirectory}");
    }
}
