using Moonshell.Engine.Core;

namespace Moonshell.App;

/// <summary>
/// <c>moonshell run FOLDER [--watch]</c>: the game runs from a build of a content source folder into a
/// temporary folder of its own, made at the start and removed at the end; with <c>--watch</c>, a change to
/// a script or template rebuilds it and reloads the game.
/// </summary>
public sealed class RunFolder : IDisposable
{
    private RunFolder(string source, string output)
    {
        Source = source;
        Output = output;
    }

    public string Source { get; }

    /// <summary>The installed-content folder the game reads (holding d7b82c2d74cf).</summary>
    public string Output { get; }

    /// <summary>Builds <paramref name="source"/>; a build error throws <see cref="Moonshell.ContentBuilder.ContentBuildException"/> and leaves nothing behind.</summary>
    public static RunFolder Pack(string source, TextWriter progress)
    {
        var full = Path.GetFullPath(source);
        if (!Directory.Exists(full)) throw new ArgumentException($"run: no content source folder '{source}'.");
        var output = Directory.CreateTempSubdirectory("moonshell-run-").FullName;
        var run = new RunFolder(full, output);
        try
        {
            run.Build(new Moonshell.ContentBuilder.ConsoleBuildProgress(progress));
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>Puts a watcher on a persistent node, which rebuilds and reloads the game on a change.</summary>
    public void Watch()
    {
        var node = new Node("Moonshell SourceWatch");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<Moonshell.Dev.SourceWatch>().Watch(Source, () => Build(null));
        Log.Info($"watching {Source}: a change to a script or template rebuilds and reloads the game");
    }

    private void Build(IProgress<Moonshell.ContentBuilder.BuildProgress>? progress) =>
        Moonshell.ContentBuilder.ContentBuilder.Build(Source, Output, progress);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Output, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open at exit stays in the temporary folder; the system clears that.
        }
    }
}
