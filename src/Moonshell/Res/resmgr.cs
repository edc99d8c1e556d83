#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Scripts' package operations; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class resmgr
{
    internal static ResManager Manager => GameCenter.mIns.m_ResMgr;

    public static bool checkisassetbundle(string[]? vName) => Manager.CheckIsAssetBundle(vName);

    public static bool checkloadassetbundle(string[]? vName) => Manager.CheckLoadAssetBundle(vName);

    /// <summary>The dependencies, then the package, at keys 1, 2, …; an empty table for an unlisted package.</summary>
    public static ScriptTable? checkdependencies(string oneName, bool recursive)
    {
        var names = Manager.CheckDependencies(oneName, recursive);
        var table = LuaManager.newTable();
        if (table is not null && names is not null)
            for (var i = 0; i < names.Length; i++)
                table.Set(i + 1, names[i]);
        return table;
    }

    public static string loadsyncassetbundle(string[]? vName) => Manager.LoadSyncAssetBundle(vName);

    public static void loadasyncassetbundle(ScriptFunction? tcallback, string[]? vName) =>
        Manager.LoadAsyncAssetBundle(ScriptCallbacks.Once<string>(tcallback), vName);

    public static void loadintelligentassetbundle(ScriptFunction? tcallback, string[]? vName) =>
        Manager.LoadIntelligentAssetBundle(ScriptCallbacks.Once<string>(tcallback), vName);

    public static void unloadassetbundles(bool bforce, string[]? vName) => Manager.UnLoadAssetBundles(bforce, vName);
}
