using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Net.Files;

namespace Moonshell.Res;

/// <summary>
/// Opens and closes packages, one reference-counted record per package name, and loads single assets
/// from open packages. Names are full package names with ".dat"; it does not know which packages exist.
/// A name being opened in the background is marked, so a second open of it waits for the first. A package
/// that cannot be opened is reported in one line, through the logger's error switch.
/// </summary>
public sealed class AssetBundleLoad
{
    private readonly Dictionary<string, bool> _dictABLoading = new(StringComparer.Ordinal);

    // Insertion-ordered, so unloading everything goes oldest first.
    private readonly OrderedDictionary<string, AssetBundleRecord> _dictABLoadRecord = new(StringComparer.Ordinal);

    /// <summary>The names open now, oldest first.</summary>
    public IEnumerable<string> LoadedNames => _dictABLoadRecord.Keys;

    public bool IsLoading(string tassetbundleName) => _dictABLoading.ContainsKey(tassetbundleName);

    public bool IsLoadAssetBundle(string tassetbundleName) => _dictABLoadRecord.ContainsKey(tassetbundleName);

    public AssetBundleRecord? GetABLoadRecord(string tassetbundleName) =>
        _dictABLoadRecord.TryGetValue(tassetbundleName, out var record) ? record : null;

    /// <summary>Opens the package from its file at once, or re-uses the open one.</summary>
    public void LoadOneSyncAssetBundle(string tassetbundleName)
    {
        if (IsLoading(tassetbundleName))
        {
            zxlogger.logerrorformat("{0}正在被异步加载, 同步加载失败", tassetbundleName);
            return;
        }
        var record = GetABLoadRecord(tassetbundleName);
        if (record is null && PackageFiles.FilePath(tassetbundleName) is { } path
            && PackageFiles.OpenOrNull(() => Package.OpenFile(path, filetool.assetoffset)) is { } package)
            record = new AssetBundleRecord(package);
        AddCacheAssetBundle(tassetbundleName, record);
    }

    /// <summary>Opens the package from its file in the background; a routine.</summary>
    public IEnumerator LoadOneAsyncAssetBundle(string tassetbundleName)
    {
        while (IsLoading(tassetbundleName))
            yield return null;
        _dictABLoading[tassetbundleName] = true;
        var record = GetABLoadRecord(tassetbundleName);
        if (record is null && PackageFiles.FilePath(tassetbundleName) is { } path)
        {
            var open = Package.OpenFileAsync(path, filetool.assetoffset);
            yield return open;
            if (open.Package is { } package)
                record = new AssetBundleRecord(package);
        }
        AddCacheAssetBundle(tassetbundleName, record);
        _dictABLoading.Remove(tassetbundleName);
    }

    /// <summary>Reads the whole package file through a web request and opens it from memory; a routine.</summary>
    public IEnumerator LoadOneIntelligentAssetBundle(string tassetbundleName)
    {
        while (IsLoading(tassetbundleName))
            yield return null;
        _dictABLoading[tassetbundleName] = true;
        var record = GetABLoadRecord(tassetbundleName);
        if (record is null && PackageFiles.Url(tassetbundleName) is { } url)
        {
            byte[]? bytes;
            using (var request = EngineWebRequest.Get(url).Send())
            {
                yield return request;
                bytes = request.Error is null ? request.Bytes : null;
            }
            if (bytes is { Length: >= filetool.assetoffset } && PackageFiles.OpenOrNull(() => Package.OpenMemory(filetool.unencry(bytes))) is { } package)
                record = new AssetBundleRecord(package);
        }
        AddCacheAssetBundle(tassetbundleName, record);
        _dictABLoading.Remove(tassetbundleName);
    }

    /// <summary>Stores the outcome of a load: a new record, or one more use of the open package.</summary>
    public void AddCacheAssetBundle(string tassetbundleName, AssetBundleRecord? abEx)
    {
        if (abEx is null)
        {
            zxlogger.logerrorformat("文件有问题AssetBundle: {0} 加载失败", tassetbundleName);
            return;
        }
        if (_dictABLoadRecord.TryGetValue(tassetbundleName, out var stored))
        {
            // A second copy opened meanwhile would stay open with nobody to close it.
            if (!ReferenceEquals(stored, abEx) && !ReferenceEquals(stored.mAssetBundle, abEx.mAssetBundle))
                abEx.mAssetBundle.Unload(true);
            stored.Add();
            return;
        }
        _dictABLoadRecord.Add(tassetbundleName, abEx);
        zxlogger.logformat("<color=#43CD80>{0}</color> 加载成功", tassetbundleName);
    }

    /// <summary>Gives up one use of the package; the last use, or a forced unload, closes it and destroys what it loaded.</summary>
    public void UnLoadOneAssetBundle(string tassetbundleName, bool bforce)
    {
        if (!_dictABLoadRecord.TryGetValue(tassetbundleName, out var record))
        {
            zxlogger.logerrorformat("卸载了一个未加载的Bundle: {0}", tassetbundleName);
            return;
        }
        record.Release();
        if (record.refCount > 0 && !bforce)
            return;
        record.mAssetBundle.Unload(true);
        _dictABLoadRecord.Remove(tassetbundleName);
        zxlogger.logformat("<color=#CD5C5C>{0}</color> 卸载成功", tassetbundleName);
    }

    /// <summary>Closes every open package, oldest first, whatever its count.</summary>
    public void UnLoadAllLoadedAssetBundle()
    {
        while (_dictABLoadRecord.Count > 0)
            UnLoadOneAssetBundle(_dictABLoadRecord.GetAt(0).Key, bforce: true);
    }

    /// <summary>The asset of that name (any type) from the open package; null when it is not open or has none.</summary>
    public EngineObject? LoadOneSyncAsset(string tassetbundleName, string? assetName) =>
        string.IsNullOrEmpty(assetName) ? null : GetABLoadRecord(tassetbundleName)?.mAssetBundle.LoadAsset(assetName);

    /// <summary>
    /// Loads the asset in the background and hands it (or null) to <paramref name="tcallback"/>; a package that is
    /// not open (still loading included) answers null at once. Counts are not touched.
    /// </summary>
    public IEnumerator LoadOneAsyncAsset(Action<EngineObject?>? tcallback, string tassetbundleName, string? assetName)
    {
        if (GetABLoadRecord(tassetbundleName) is not { } record || string.IsNullOrEmpty(assetName))
        {
            tcallback?.Invoke(null);
            yield break;
        }
        var load = record.mAssetBundle.LoadAssetAsync(assetName);
        yield return load;
        tcallback?.Invoke(load.Asset);
    }
}
