using Moonshell.Core;
using Moonshell.Net.Files;
using Moonshell.Script;
using NetWork.DownLoad;

namespace Moonshell.Net.Downloads;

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
        => Start(progcb, onecb, completecb, Entries(tluatab ?? []));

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
        => Start(progcb, null, completecb, Entries([downtab]));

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

    // Every target is checked before the batch exists, so a refused one leaves nothing queued.
    private static List<DownLoadInfo> Entries(IEnumerable<IReadOnlyList<object?>?> entries)
    {
        var taken = new List<DownLoadInfo>();
        foreach (var entry in entries)
        {
            if (!DownLoadInfo.TryFromScript(entry, out var info))
                continue;
            ScriptFileAccess.Check(info.FilePath);
            taken.Add(info);
        }
        return taken;
    }

    private static int Start(Action<int, long>? progcb, Action<string>? onecb, Action<int, string>? completecb, List<DownLoadInfo> entries)
    {
        var manager = Manager;
        var id = manager.InitDownLoad();
        manager.SetProgressCallback(id, progcb);
        manager.SetCompleteOneFileCallback(id, onecb);
        manager.SetCompleteCallback(id, completecb);
        foreach (var info in entries)
            manager.JoinDownLoad(id, info.FilePath, info.Md5, info.FileSize, info.VUrl);
        manager.StartDownLoad(id);
        return id;
    }
}
