using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Single assets for scripts: from open packages (with a fallback picture), in the background, or built in. Failures are logged.</summary>
[ScriptClass]
public static class zxload
{
    /// <summary>The picture a failed synchronous load shows instead, and its package.</summary>
    [ScriptHidden]
    public const string FallbackPackage = "othericon";
    [ScriptHidden]
    public const string FallbackAsset = "icon_all_1000000";

    private static ResManager Manager => GameCenter.mIns.m_ResMgr;

    private static bool IsOpen(string? abname) => Manager.mABLoad.IsLoadAssetBundle(zxsuffix.addassetbundle(abname) ?? "");

    /// <summary>Asset assetname from the open package abname, loaded now; on failure logs it and answers the fallback picture "icon_all_1000000" of package "othericon" (nil when that is not open either).</summary>
    public static EngineObject? addsync(string? abname, string? assetname)
    {
        if (Manager.LoadSyncRes(abname, assetname) is { } asset)
            return asset;
        zxlogger.logerrorformat("同步加载资源失败: {0}  {1}  {2}", abname, assetname, IsOpen(abname));
        return Manager.LoadSyncRes(FallbackPackage, FallbackAsset);
    }

    /// <summary>Loads asset assetname from package abname in the background and calls the handler with it, or with nil after logging the failure.</summary>
    /// <param name="tcallback">Script handler called once with the asset.</param>
    /// <param name="abname">The package, with or without ".dat".</param>
    /// <param name="assetname">The asset's name in the package.</param>
    public static void addasync(string? abname, string? assetname, ScriptFunction? tcallback) =>
        LoadAsync(abname, assetname, ScriptCallbacks.Once<EngineObject?>(tcallback));

    /// <summary>The background load of <see cref="addasync"/> for host callers, with the same failure message.</summary>
    [ScriptHidden]
    public static void LoadAsync(string? abname, string? assetname, Action<EngineObject?>? done) =>
        Manager.LoadAsyncRes(abname, assetname, asset =>
        {
            if (asset is null)
                zxlogger.logerrorformat("异步加载资源失败: {0}  {1}  {2}", abname, assetname, IsOpen(abname));
            done?.Invoke(asset);
        });

    /// <summary>The built-in resource at assetpath; nil, with the failure logged, when there is none.</summary>
    public static EngineObject? addresources(string? assetpath)
    {
        if (Manager.LoadResourceRes(assetpath) is { } asset)
            return asset;
        zxlogger.logerrorformat("Resources加载资源失败: {0}", assetpath);
        return null;
    }
}
