#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>
/// Scripts' nodes, by id: created from templates (built in, from open packages, or copies of registered
/// nodes) and returned as ids, then found, named, shown, hidden and destroyed by id and relative path.
/// A missing node makes an operation do nothing or answer its neutral value.
/// </summary>
[ScriptClass]
public static class znode
{
    private static Node? _tmpobj1;
    private static Node? _tmpobj2;

    /// <summary>
    /// Greys the images below a node, then the texts (arguments: id, path, grey). The image and text
    /// components fill these slots when they are loaded; an empty slot greys nothing of its kind.
    /// </summary>
    [ScriptHidden] public static Action<int, string?, bool>? ImageChildrenGrey { get; set; }

    [ScriptHidden] public static Action<int, string?, bool>? TextChildrenGrey { get; set; }

    private static ResManager Manager => GameCenter.mIns.m_ResMgr;

    private static Node? Resolve(int temid, string? tempath) => _tmpobj1 = GameNode.GetChildGameObject(temid, tempath);

    // ---- creating ----

    public static int findabsolute_check(string? tempath) =>
        string.IsNullOrEmpty(tempath) ? 0 : GameNode.CheckId(Node.Find(tempath));

    public static int addrootresources_check(string? assetpath, bool bretain) =>
        GameNode.CheckId(Manager.LoadRootResourcePrefab(assetpath));

    public static int addresources_check(int temid, string? tempath, string? assetpath, bool bretain) =>
        GameNode.CheckId(Manager.LoadResourcePrefab(Resolve(temid, tempath), assetpath));

    public static int addprefab_check(int temid, string? tempath, int childid, bool bretain)
    {
        var parent = Resolve(temid, tempath);
        _tmpobj2 = GameNode.GetGameObject(childid);
        return GameNode.CheckId(Manager.LoadGameObjectPrefab(parent, _tmpobj2));
    }

    public static int addsync_check(int temid, string? tempath, string? abname, string? assetname, bool bretain) =>
        GameNode.CheckId(Manager.LoadSyncPrefab(Resolve(temid, tempath), abname, assetname));

    /// <summary>Calls <paramref name="tcallback"/> with the new node's id, or 0 when nothing was created (the parent included).</summary>
    public static void addasync_check(int temid, string? tempath, string? abname, string? assetname, ScriptFunction? tcallback, bool bretain)
    {
        var answer = ScriptCallbacks.Once<int>(tcallback);
        Manager.LoadAsyncPrefab(Resolve(temid, tempath), abname, assetname, node => answer?.Invoke(GameNode.CheckId(node)));
    }

    // ---- existing nodes ----

    public static bool isvalid(int temid) => GameNode.GetGameObject(temid) is not null;

    public static void deldelay(int temid, string? tempath, float temdelay)
    {
        if (Resolve(temid, tempath) is { } node) EngineObject.Destroy(node, temdelay);
    }

    public static void delimmediate(int temid, string? tempath)
    {
        if (Resolve(temid, tempath) is { } node) EngineObject.DestroyImmediate(node);
    }

    public static void delchildrendelay(int temid, string? tempath, float temdelay)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(node.Transform.GetChild(i).Node, temdelay);
    }

    public static void delchildrenimmediate(int temid, string? tempath)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(node.Transform.GetChild(i).Node);
    }

    public static bool activeinhierarchy(int temid, string? tempath) => Resolve(temid, tempath)?.ActiveInHierarchy ?? false;

    public static bool activeself(int temid, string? tempath) => Resolve(temid, tempath)?.ActiveSelf ?? false;

    public static void setactive(int temid, string? tempath, bool bactive) => Resolve(temid, tempath)?.SetActive(bactive);

    public static void setlistchildactive(int temid, string? tempath, bool bactive)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            node.Transform.GetChild(i).Node.SetActive(bactive);
    }

    public static string getname(int temid, string? tempath) => Resolve(temid, tempath)?.Name ?? "";

    public static void setname(int temid, string? tempath, string? temname)
    {
        if (Resolve(temid, tempath) is { } node) node.Name = temname ?? "";
    }

    public static void setlayer(int temid, string? tempath, int tlayer)
    {
        if (Resolve(temid, tempath) is { } node) node.Layer = tlayer;
    }

    /// <summary>The node and every active node below it; inactive ones keep their layer.</summary>
    public static void setchildrenlayer(int temid, string? tempath, int tlayer)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        node.Layer = tlayer;
        foreach (var t in node.GetComponentsInChildren<Transform>(includeInactive: false))
            t.Node.Layer = tlayer;
    }

    /// <summary>
    /// Kept for scripts: the renderer already batches draws that share their state, so there is nothing to combine.
    /// </summary>
    public static void setstaticbatch(int temid, string? tempath) => Resolve(temid, tempath);

    public static void setchildrengrey(int temid, string? tempath, bool bgrey)
    {
        ImageChildrenGrey?.Invoke(temid, tempath, bgrey);
        TextChildrenGrey?.Invoke(temid, tempath, bgrey);
    }
}
