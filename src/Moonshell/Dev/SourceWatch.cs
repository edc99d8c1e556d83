using Moonshell.Core;
using Moonshell.Engine.Core;

namespace Moonshell.Dev;

/// <summary>
/// Watches a content source folder while the game runs from a build of it: when a script or a node
/// template changes, it rebuilds (off the main thread) and reloads the game, so what was edited shows
/// without a manual pack. A build that fails is logged and the game keeps running on the last good one.
/// </summary>
public sealed class SourceWatch : Behaviour
{
    /// <summary>Editors save in bursts (a temporary file, a rename); the build waits until the folder is quiet this long.</summary>
    public const float QuietSeconds = 0.25f;

    private static readonly string[] WatchedExtensions = [".bytes", ".txt", ".prefab"];

    private FileSystemWatcher? _watcher;
    private volatile bool _changed;
    private double _lastChange = -1;
    private Task? _build;

    /// <summary>Builds the folder into the content the game runs from; throws when the build fails.</summary>
    public Action? Rebuild { get; set; }

    /// <summary>Game reloads made after a successful rebuild.</summary>
    public int Reloads { get; private set; }

    public string? Folder { get; private set; }

    public void Watch(string folder, Action rebuild)
    {
        _watcher?.Dispose();
        Folder = Path.GetFullPath(folder);
        Rebuild = rebuild;
        _watcher = new FileSystemWatcher(Folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
    }

    // Raised on a thread-pool thread; the main thread picks the flag up.
    private void OnChange(object sender, FileSystemEventArgs e)
    {
        if (WatchedExtensions.Any(x => e.FullPath.EndsWith(x, StringComparison.OrdinalIgnoreCase))
            || e is RenamedEventArgs r && WatchedExtensions.Any(x => r.OldFullPath.EndsWith(x, StringComparison.OrdinalIgnoreCase)))
        {
            _changed = true;
        }
    }

    protected override void Update()
    {
        if (_changed)
        {
            _changed = false;
            _lastChange = Time.UnscaledTimeExact;
        }

        if (_build is { IsCompleted: true } build)
        {
            _build = null;
            if (build.Exception?.GetBaseException() is { } failure)
            {
                zxlogger.lualogerror("content rebuild failed; the game goes on with the last good build:\n" + failure.Message);
            }
            else
            {
                Reloads++;
                zxlogger.lualoginfo($"content rebuilt from {Folder}; reloading the game");
                zxlogic.reloadgame(false);
            }
        }

        if (_lastChange >= 0 && _build is null && Rebuild is { } rebuild && Time.UnscaledTimeExact - _lastChange >= QuietSeconds)
        {
            _lastChange = -1;
            _build = Task.Run(rebuild);
        }
    }

    protected override void OnDestroy() => _watcher?.Dispose();
}
