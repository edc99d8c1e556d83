using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Scripts' package operations; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class resmgr
{
    internal static ResManager Manager => GameCenter.mIns.m_ResMgr;

    /// <summary>Whether the catalogue lists every named package (".dat" added where missing); true for nil.</summary>
    public static bool checkisassetbundle(string[]? vName) => Manager.CheckIsAssetBundle(vName);

    /// <summary>Whether every named package is open; true for nil.</summary>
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

    /// <summary>Opens the listed packages at once, in order; returns the unlisted names, each followed by ";" ("" when all were listed).</summary>
    public static string loadsyncassetbundle(string[]? vName) => Manager.LoadSyncAssetBundle(vName);

    /// <summary>Opens the listed packages one after another in the background, then calls the handler with the unlisted names, each followed by ";".</summary>
    /// <param name="tcallback">Script handler called once when the batch is done.</param>
    /// <param name="vName">The package names, with or without ".dat".</param>
    public static void loadasyncassetbundle(ScriptFunction? tcallback, string[]? vName) =>
        Manager.LoadAsyncAssetBundle(ScriptCallbacks.Once<string>(tcallback), vName);

    /// <summary>As loadasyncassetbundle, but reads each package whole into memory before opening it.</summary>
    /// <param name="tcallback">Script handler called once when the batch is done.</param>
    /// <param name="vName">The package names, with or without ".dat".</param>
    public static void loadintelligentassetbundle(ScriptFunction? tcallback, string[]? vName) =>
        Manager.LoadIntelligentAssetBundle(ScriptCallbacks.Once<string>(tcallback), vName);

    /// <summary>Gives up one use of each listed package, closing it with its last use; unlisted names are logged.</summary>
    /// <param name="bforce">True closes the package even while other users hold it; either way a closing package destroys what it loaded.</param>
    /// <param name="vName">The package names, with or without ".dat".</param>
    public static void unloadassetbundles(bool bforce, string[]? vName) => Manager.UnLoadAssetBundles(bforce, vName);
}
