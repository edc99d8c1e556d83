using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Net.Files;
using Moonshell.Net.Updates;
using Moonshell.Script.Json;

namespace Moonshell.Res;

/// <summary>
/// The package catalogue: which package names exist and what each depends on, read from the manifests
/// "temp_ab" and "temp_un" plus the script packages of the version data. Between two initialisations
/// entries are only added, never replaced, so the first manifest to list a package decides its dependencies.
/// </summary>
public sealed class AssetBundleCheck
{
    private readonly Dictionary<string, string[]> _dictMapping = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _dictDepend = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _dictAllDep = new(StringComparer.Ordinal);

    /// <summary>Every known package name.</summary>
    public IEnumerable<string> KnownNames => _dictMapping.Keys;

    /// <summary>Forgets everything and reads the catalogue again; a routine.</summary>
    public IEnumerator Initialization()
    {
        _dictMapping.Clear();
        _dictDepend.Clear();
        _dictAllDep.Clear();
        yield return LoadFileManifest();
    }

    /// <summary>Registers the version data's script packages, then reads both manifests in turn; a routine.</summary>
    public IEnumerator LoadFileManifest()
    {
        foreach (var name in ScriptPackageNames())
            _dictMapping.TryAdd(name, []);
        yield return LoadTargetManifest(zxconfig.resmanifest);
        yield return LoadTargetManifest(zxconfig.unmanifest);
    }

    // The names are registered as the version data gives them; lookups add ".dat", so only names given with it are found.
    private static IEnumerable<string> ScriptPackageNames()
    {
        var list = zxversion.lualistjson;
        if (list is null || !list.IsArray)
            yield break;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { IsArray: true, Count: > 0 } entry)
                yield return MiniLitJson.ToString(entry[0]);
    }

    /// <summary>Reads one manifest package, from the downloaded copy when there is one; a routine. A missing or unreadable one is skipped.</summary>
    public IEnumerator LoadTargetManifest(string maniName)
    {
        var packageName = zxsuffix.addassetbundle(maniName)!;
        byte[]? bytes;
        using (var request = EngineWebRequest.Get(PackageFiles.Url(packageName)!).Send())
        {
            yield return request;
            bytes = request.Error is null ? request.Bytes : null;
        }
        // Bytes that are no package mean no manifest; that case is not worth a message.
        if (bytes is not { Length: >= filetool.assetoffset } || PackageFiles.OpenOrNull(() => Package.OpenMemory(filetool.unencry(bytes))) is not { } package)
            yield break;
        try
        {
            if (package.LoadAsset<PackageManifest>(PackageManifest.AssetName) is not { } manifest)
            {
                zxlogger.logerror("can't find AssetBundleManifest.");
                yield break;
            }
            foreach (var name in manifest.GetAllAssetBundles())
            {
                _dictMapping.TryAdd(name, []);
                _dictDepend.TryAdd(name, [.. manifest.GetDirectDependencies(name)]);
                _dictAllDep.TryAdd(name, [.. manifest.GetAllDependencies(name)]);
            }
            zxlogger.logformat("<color=#43CD80>{0}</color> Manifest加载成功", maniName);
        }
        finally
        {
            package.Unload(true);
        }
    }

    /// <summary>The (empty) entry of a known package; null for an unknown one, logged when <paramref name="showlog"/> is set.</summary>
    public string[]? GetIsAssetBundle(string? tassetbundleName, bool showlog)
    {
        if (tassetbundleName is not null && _dictMapping.TryGetValue(tassetbundleName, out var entry))
            return entry;
        if (showlog)
            zxlogger.logerrorformat("不存在的AssetBundle: {0} 加载失败", tassetbundleName);
        return null;
    }

    /// <summary>
    /// The package's dependencies (all of them when <paramref name="recursive"/>, else the direct ones) in manifest
    /// order, without duplicates or empty names, followed by the package itself, so loading in order loads dependencies first.
    /// </summary>
    public string[] GetDependencies(string abName, bool recursive)
    {
        var names = new List<string>();
        var map = recursive ? _dictAllDep : _dictDepend;
        if (map.TryGetValue(abName, out var dependencies))
            foreach (var dep in dependencies)
                if (!string.IsNullOrEmpty(dep) && !names.Contains(dep))
                    names.Add(dep);
        names.Add(abName);
        return [.. names];
    }
}
