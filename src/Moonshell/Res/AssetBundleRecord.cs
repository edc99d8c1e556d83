using Moonshell.Engine.Content;

namespace Moonshell.Res;

/// <summary>An open package and the number of load calls not yet matched by an unload.</summary>
public sealed class AssetBundleRecord
{
    public AssetBundleRecord(Package temtab)
    {
        mAssetBundle = temtab ?? throw new ArgumentNullException(nameof(temtab));
        refCount = 1;
    }

    public Package mAssetBundle { get; }

    public int refCount { get; private set; }

    public void Add() => refCount += 1;

    public void Release() => refCount -= 1;
}
