namespace Moonshell.Testing;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "moonshell-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A fresh folder the file tools may act in, as if the user had chosen it.</summary>
    public static TempFolder Chosen()
    {
        var folder = new TempFolder();
        Moonshell.Net.Files.ScriptFileAccess.AllowFolder(folder.Path);
        return folder;
    }

    /// <summary>The full path of <paramref name="relative"/>, its folder made; with <paramref name="content"/> the file is written.</summary>
    public string File(string relative, string? content = null)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        if (content is not null)
            System.IO.File.WriteAllText(full, content);
        return full;
    }

    public void Dispose()
    {
        // A program that just ended may still be closing a file for a moment.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 10)
            {
                Thread.Sleep(100);
            }
        }
    }
}
