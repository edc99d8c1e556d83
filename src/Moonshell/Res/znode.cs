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

    private static ResManager Manager => GameCenter.mIns.m_ResMgr;

    private static Node? Resolve(int temid, string? tempath) => _tmpobj1 = GameNode.GetChildGameObject(temid, tempath);

    // ---- creating ----

    /// <summary>Finds an active node anywhere in the loaded scenes by name or absolute path and returns its registered id; 0 when none.</summary>
    public static int findabsolute_check(string? tempath) =>
        string.IsNullOrEmpty(tempath) ? 0 : GameNode.CheckId(Node.Find(tempath));

    /// <summary>Instantiates the built-in resource template at assetpath at the scene root and returns the new node's id; 0 when nothing was created.</summary>
    /// <param name="bretain">Kept for old scripts; it changes nothing.</param>
    /// <param name="assetpath">The built-in resource's path below the built-in folder, without extension.</param>
    public static int addrootresources_check(string? assetpath, bool bretain) =>
        GameNode.CheckId(Manager.LoadRootResourcePrefab(assetpath));

    /// <summary>Instantiates the built-in resource template at assetpath under the addressed node and returns the new node's id; 0 when nothing was created.</summary>
    /// <param name="bretain">Kept for old scripts; it changes nothing.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="assetpath">The built-in resource's path below the built-in folder, without extension.</param>
    public static int addresources_check(int temid, string? tempath, string? assetpath, bool bretain) =>
        GameNode.CheckId(Manager.LoadResourcePrefab(Resolve(temid, tempath), assetpath));

    /// <summary>Copies the registered node childid under the addressed node and returns the copy's id; 0 when nothing was created.</summary>
    /// <param name="childid">Id of the node to copy (no path).</param>
    /// <param name="bretain">Kept for old scripts; it changes nothing.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static int addprefab_check(int temid, string? tempath, int childid, bool bretain)
    {
        var parent = Resolve(temid, tempath);
        _tmpobj2 = GameNode.GetGameObject(childid);
        return GameNode.CheckId(Manager.LoadGameObjectPrefab(parent, _tmpobj2));
    }

    /// <summary>Instantiates template assetname from the open package abname under the addressed node and returns the new node's id; 0 when nothing was created.</summary>
    /// <param name="bretain">Kept for old scripts; it changes nothing.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="abname">The package, with or without ".dat".</param>
    /// <param name="assetname">The asset's name in the package.</param>
    public static int addsync_check(int temid, string? tempath, string? abname, string? assetname, bool bretain) =>
        GameNode.CheckId(Manager.LoadSyncPrefab(Resolve(temid, tempath), abname, assetname));

    /// <summary>Calls <paramref name="tcallback"/> with the new node's id, or 0 when nothing was created (the parent included).</summary>
    /// <param name="tcallback">Script handler called once with the new node's id.</param>
    /// <param name="bretain">Kept for old scripts; it changes nothing.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="abname">The package, with or without ".dat".</param>
    /// <param name="assetname">The asset's name in the package.</param>
    public static void addasync_check(int temid, string? tempath, string? abname, string? assetname, ScriptFunction? tcallback, bool bretain)
    {
        var answer = ScriptCallbacks.Once<int>(tcallback);
        Manager.LoadAsyncPrefab(Resolve(temid, tempath), abname, assetname, node => answer?.Invoke(GameNode.CheckId(node)));
    }

    // ---- existing nodes ----

    /// <summary>Whether the id still names a live node (no path).</summary>
    public static bool isvalid(int temid) => GameNode.GetGameObject(temid) is not null;

    /// <summary>Destroys the node after temdelay seconds.</summary>
    public static void deldelay(int temid, string? tempath, float temdelay)
    {
        if (Resolve(temid, tempath) is { } node) EngineObject.Destroy(node, temdelay);
    }

    /// <summary>Destroys the node at once.</summary>
    public static void delimmediate(int temid, string? tempath)
    {
        if (Resolve(temid, tempath) is { } node) EngineObject.DestroyImmediate(node);
    }

    /// <summary>Destroys each direct child after temdelay seconds, last child first.</summary>
    public static void delchildrendelay(int temid, string? tempath, float temdelay)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(node.Transform.GetChild(i).Node, temdelay);
    }

    /// <summary>Destroys each direct child at once, last child first.</summary>
    public static void delchildrenimmediate(int temid, string? tempath)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(node.Transform.GetChild(i).Node);
    }

    /// <summary>Whether the node is active in the hierarchy (itself and all its parents); false when missing.</summary>
    public static bool activeinhierarchy(int temid, string? tempath) => Resolve(temid, tempath)?.ActiveInHierarchy ?? false;

    /// <summary>The node's own active flag; false when missing.</summary>
    public static bool activeself(int temid, string? tempath) => Resolve(temid, tempath)?.ActiveSelf ?? false;

    /// <summary>Sets the node's own active flag.</summary>
    public static void setactive(int temid, string? tempath, bool bactive) => Resolve(temid, tempath)?.SetActive(bactive);

    /// <summary>Sets the own active flag of each direct child.</summary>
    public static void setlistchildactive(int temid, string? tempath, bool bactive)
    {
        if (Resolve(temid, tempath) is not { } node) return;
        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
            node.Transform.GetChild(i).Node.SetActive(bactive);
    }

    /// <summary>The node's name; "" when missing.</summary>
    public static string getname(int temid, string? tempath) => Resolve(temid, tempath)?.Name ?? "";

    /// <summary>Renames the node; nil gives the empty name.</summary>
    public static void setname(int temid, string? tempath, string? temname)
    {
        if (Resolve(temid, tempath) is { } node) node.Name = temname ?? "";
    }

    /// <summary>Sets the node's layer (the node alone).</summary>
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

    /// <summary>Greys (bgrey true) or restores every UI image and then every UI text on the node and below it.</summary>
    public static void setchildrengrey(int temid, string? tempath, bool bgrey)
    {
        Api.Components.zimage.setchildrengrey(temid, tempath, bgrey);
        Ui.RichText.utext.setchildrengrey(temid, tempath, bgrey);
    }
}
