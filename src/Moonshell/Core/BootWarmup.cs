using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Net.Files;
using Moonshell.Net.Updates;
using Moonshell.Res;

namespace Moonshell.Core;

/// <summary>
/// Work done in the background while the splash fades in, so that the steps after the fade find the code they run
/// ready: the first parse of JSON, the first signature check, the first package and manifest read, the first
/// lookup of component types (the first window's template). It reads the boot's files as they are then and keeps
/// nothing: each step still reads its files itself, in its own frame, and checks and reports them as ever, so a
/// file that changes meanwhile is read as the step finds it. It logs nothing and runs no script.
/// </summary>
public static class BootWarmup
{
    /// <summary>The warm-up of the last fade; done at once before the first.</summary>
    public static Task Current { get; private set; } = Task.CompletedTask;

    /// <summary>Starts a warm-up on the thread pool, with the content folders as they are now.</summary>
    public static Task Start()
    {
        var installed = pathtool.loadabpackpath;
        var manifests = new[] { zxconfig.resmanifest, zxconfig.unmanifest }
            .Select(name => PackageFiles.FilePath(zxsuffix.addassetbundle(name)!)).OfType<string>().ToArray();
        return Current = Task.Run(() => Run(installed, manifests));
    }

    private static void Run(string installed, string[] manifests)
    {
        Quietly(() => WarmVersionData(installed));
        foreach (var manifest in manifests)
            Quietly(() => WarmManifest(manifest));
        Quietly(ComponentTypes.ScanLoadedAssemblies);
    }

    // Whatever goes wrong here goes wrong again in the step that does it for real, which says so.
    private static void Quietly(Action work)
    {
        try
        {
            work();
        }
        catch (Exception)
        {
        }
    }

    private static void WarmVersionData(string installed)
    {
        var path = pathtool.combine([installed, zxconfig.recordfile]);
        var stored = File.ReadAllBytes(path);
        var keyPath = pathtool.combine([installed, VersionSignature.PublicKeyFile]);
        if (File.Exists(keyPath))
        {
            var signature = path + VersionSignature.SignatureSuffix;
            VersionSignature.Verify(stored, File.Exists(signature) ? File.ReadAllBytes(signature) : new byte[64], Encoding.UTF8.GetString(File.ReadAllBytes(keyPath)));
        }
        VersionData.Parse(stored, path, [.. VersionData.FlagKeys, .. VersionData.ListKeys]);
    }

    private static void WarmManifest(string path)
    {
        var stored = File.ReadAllBytes(path);
        using var reader = PackageReader.OpenMemory(stored.AsMemory(filetool.assetoffset));
        foreach (var index in reader.Find(PackageManifest.AssetName))
        {
            if (reader.Entries[index].Kind != AssetKind.Manifest) continue;
            var manifest = PackageManifest.Decode(reader.ReadBytes(reader.Entries[index]));
            foreach (var name in manifest.GetAllAssetBundles())
                manifest.GetAllDependencies(name);
        }
    }
}
