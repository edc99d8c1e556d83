using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Puts, removes and finds the <see cref="CacheFlag"/> mark on nodes addressed by id and path.</summary>
[ScriptClass]
public static class ucacheflag
{
    private static Node? _tmpobj;

    /// <summary>Puts the mark on the node (bset true; never twice) or removes it; nothing for a missing node.</summary>
    public static void setcache(int temid, string? tempath, bool bset)
    {
        _tmpobj = GameNode.GetChildGameObject(temid, tempath);
        if (_tmpobj is null) return;
        var flag = _tmpobj.GetComponent<CacheFlag>();
        if (bset && flag is null)
            _tmpobj.AddComponent<CacheFlag>();
        else if (!bset && flag is not null)
            EngineObject.Destroy(flag);
    }

    /// <summary>Whether the node or any node below it, active or not, carries the mark.</summary>
    public static bool hascache(int temid, string? tempath)
    {
        _tmpobj = GameNode.GetChildGameObject(temid, tempath);
        return _tmpobj?.GetComponentInChildren<CacheFlag>(includeInactive: true) is not null;
    }
}
