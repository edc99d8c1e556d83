using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>An asset being read and decoded in the background; created and handed over on the main thread in a frame update.</summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    private readonly Package _package;
    private readonly int _index;
    private readonly Task<(byte[] Bytes, object? Prepared)>? _work;

    internal AssetLoadOperation(Package package, int index)
    {
        _package = package;
        _index = index;
        if (index >= 0 && !package.TryGetLoaded(index, out _))
            _work = Task.Run(() => package.ReadInBackground(index));
        EngineLoop.Track(this);
    }

    /// <summary>The asset once done; null when the package has none of that name and type, or it could not be read.</summary>
    public EngineObject? Asset { get; private set; }

    public string? Error { get; private set; }

    protected internal override void Poll()
    {
        if (_work is { IsCompleted: false })
            return;
        if (_index < 0)
        {
            // Nothing to load: finish with no asset.
        }
        else if (_package.IsUnloaded)
            Error = $"Package {_package.Description} was unloaded before the asset arrived.";
        else if (_work is null || _work.IsCompletedSuccessfully)
        {
            var (bytes, prepared) = _work?.Result ?? (null!, null);
            Asset = _package.Materialize(_index, bytes, prepared);
        }
        else
        {
            Error = _work.Exception?.InnerException?.Message ?? "The asset could not be read.";
            Log.Error(Error);
        }
        Complete();
    }
}
