#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Script;
using NetWork.DownLoad;

namespace Moonshell.Net;

/// <summary>
/// Scripts' access to the download scheduler; every operation goes through the hub, creating it when needed. An entry is a list: local path, expected MD5 (may be
/// empty), size, then one or more addresses; shorter entries are skipped.
/// </summary>
[ScriptClass]
public static class downloadmgr
{
    internal static DownLoadManager Manager => GameCenter.mIns.m_DownLoadMgr;

    /// <summary>Queues a batch of the entries of <paramref name="tluatab"/>; the handlers are released once the batch has ended.</summary>
    public static int downfiles(ScriptFunction? progcb, ScriptFunction? onecb, ScriptFunction? completecb, ScriptTable? tluatab)
    {
        using (tluatab)
            return downfiles(
                ScriptCallbacks.Calling<int, long>(progcb),
                ScriptCallbacks.Calling<string>(onecb),
                ScriptCallbacks.Once<int, string>(completecb, progcb, onecb),
                Rows(tluatab));
    }

    [ScriptHidden]
    public static int downfiles(Action<int, long>? progcb, Action<string>? onecb, Action<int, string>? completecb, IEnumerable<IReadOnlyList<object?>>? tluatab)
    {
        var manager = Manager;
        var id = manager.InitDownLoad();
        manager.SetProgressCallback(id, progcb);
        manager.SetCompleteOneFileCallback(id, onecb);
        manager.SetCompleteCallback(id, completecb);
        foreach (var entry in tluatab ?? [])
            Join(manager, id, entry);
        manager.StartDownLoad(id);
        return id;
    }

    /// <summary>Queues a batch of one entry; the handlers are released once it has ended.</summary>
    public static int downonefile(ScriptFunction? progcb, ScriptFunction? completecb, ScriptTable? downtab)
    {
        using (downtab)
            return downonefile(
                ScriptCallbacks.Calling<int, long>(progcb),
                ScriptCallbacks.Once<int, string>(completecb, progcb),
                downtab?.ToArray<object?>());
    }

    [ScriptHidden]
    public static int downonefile(Action<int, long>? progcb, Action<int, string>? completecb, IReadOnlyList<object?>? downtab)
    {
        var manager = Manager;
        var id = manager.InitDownLoad();
        manager.SetProgressCallback(id, progcb);
        manager.SetCompleteCallback(id, completecb);
        Join(manager, id, downtab);
        manager.StartDownLoad(id);
        return id;
    }

    // The rows are read out at once, so the script's tables are not held.
    private static List<IReadOnlyList<object?>>? Rows(ScriptTable? table)
    {
        if (table is null) return null;
        var rows = new List<IReadOnlyList<object?>>();
        foreach (var value in table.ToArray<object?>())
        {
            if (value is not ScriptTable row) continue;
            using (row) rows.Add(row.ToArray<object?>());
        }
        return rows;
    }

    private static void Join(DownLoadManager manager, int id, IReadOnlyList<object?>? entry)
    {
        if (DownLoadInfo.TryFromScript(entry, out var info))
            manager.JoinDownLoad(id, info.FilePath, info.Md5, info.FileSize, info.VUrl);
    }
}
