using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>A package file being opened in the background; finishes on the main thread in a frame update.</summary>
public sealed class PackageOpenOperation : AsyncOperation
{
    private readonly Task<PackageReader> _work;
    private readonly bool _logFailure;

    internal PackageOpenOperation(string path, long offset, bool logFailure)
    {
        _logFailure = logFailure;
        _work = Task.Run(() => PackageReader.OpenFile(path, offset));
        EngineLoop.Track(this);
    }

    /// <summary>The open package once done; null when it could not be opened (see <see cref="Error"/>).</summary>
    public Package? Package { get; private set; }

    /// <summary>Why the package was refused; null on success.</summary>
    public string? Error { get; private set; }

    protected internal override void Poll()
    {
        if (!_work.IsCompleted)
            return;
        if (_work.IsCompletedSuccessfully)
            Package = Package.Adopt(_work.Result);
        else
        {
            Error = _work.Exception?.InnerException?.Message ?? "The package could not be opened.";
            if (_logFailure)
                Log.Error(Error);
        }
        Complete();
    }
}
