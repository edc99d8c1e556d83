using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>One slot of the node registry.</summary>
public sealed class NodeDef
{
    /// <summary>The registered node; may have been destroyed since.</summary>
    public Node? gameObject;
}

/// <summary>
/// The node registry: scripts never hold engine nodes, only the small integer ids handed out here.
/// Id 0 means no node; a slot whose node was destroyed is reused by the next new node. Reset at
/// every game start.
/// </summary>
public static class GameNode
{
    public static readonly List<NodeDef> listNode = new();

    /// <summary>Slots in use, slot 0 included; valid ids are 1 .. totalCnt − 1.</summary>
    public static int totalCnt { get; private set; }

    /// <summary>The id last assigned or found.</summary>
    public static int tmpidx { get; private set; }

    private static Node? _tmpobj;
    private static Transform? _tmptrans;

    static GameNode() => Launch();

    public static void Launch()
    {
        listNode.Clear();
        listNode.Add(new NodeDef());
        totalCnt = 1;
        tmpidx = 0;
        _tmpobj = null;
        _tmptrans = null;
    }

    /// <summary>The node's id: its existing one, else the lowest free slot, else a new slot.</summary>
    public static int CheckId(Node? temobj)
    {
        tmpidx = 0;
        if (temobj is null) return 0;
        for (var id = 1; id < totalCnt; id++)
        {
            var held = listNode[id].gameObject;
            if (ReferenceEquals(held, temobj)) return tmpidx = id;
            if (tmpidx == 0 && !EngineObject.IsAlive(held)) tmpidx = id;
        }
        if (tmpidx == 0)
        {
            listNode.Add(new NodeDef());
            tmpidx = totalCnt;
            totalCnt++;
        }
        listNode[tmpidx].gameObject = temobj;
        return tmpidx;
    }

    public static Node? GetGameObject(int temid)
    {
        if (temid <= 0 || temid >= totalCnt) return null;
        var n = listNode[temid].gameObject;
        return EngineObject.IsAlive(n) ? n : null;
    }

    /// <summary>The node of <paramref name="temid"/>, or its descendant at the slash-separated <paramref name="tempath"/>.</summary>
    public static Node? GetChildGameObject(int temid, string? tempath)
    {
        _tmpobj = GetGameObject(temid);
        if (_tmpobj is null || tempath is null) return _tmpobj;
        _tmptrans = _tmpobj.Transform.Find(tempath);
        return _tmptrans is null || !EngineObject.IsAlive(_tmptrans) ? null : _tmptrans.Node;
    }
}
