using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Content;

/// <summary>A headless world and a temp folder for package files; every package still open is unloaded afterwards.</summary>
public abstract class PackageFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    private readonly TempFolder _dir = new();

    /// <summary>A path inside this test's temp folder.</summary>
    protected string TempFile(string name) => _dir.File(name);

    public virtual void Dispose()
    {
        foreach (var p in Package.OpenPackages.ToArray())
            p.Unload(true);
        Host.Dispose();
        _dir.Dispose();
    }
}
