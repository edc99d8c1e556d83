using Moonshell.Core;
using Moonshell.Net.Files;
using Moonshell.Script;

namespace Moonshell.Net.Updates;

/// <summary>Scripts' access to the content update; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class hotupdatemgr
{
    internal static HotUpdateManager Manager => GameCenter.mIns.m_HotUpdateMgr;

    /// <summary>Set it and restart the game to delete the downloaded content at the next boot.</summary>
    public static bool bClearUpRes
    {
        get => Manager.bClearUpRes;
        set => Manager.bClearUpRes = value;
    }

    /// <summary>
    /// Fetches an update's version file (and its signature, the address + ".sig") before anything else of the
    /// update is downloaded; <paramref name="tcallback"/>(code, json) gets 200 and the version data when it may be
    /// taken in, 1209 when the installed content's key has not signed it.
    /// </summary>
    public static void checkupdate(string turl, ScriptFunction? tcallback)
    {
        // A local address reads a file, so it is held to the places the file tools may act in.
        ScriptFileAccess.CheckAddress(turl);
        Manager.StartRoutine(Manager.CheckUpdate(turl ?? "", ScriptCallbacks.Once<int, string>(tcallback)));
    }

    /// <summary>Writes the version file accepted by the last <see cref="checkupdate"/> as the local record; a status code.</summary>
    public static int saveupdate() => Manager.SaveUpdate();
}
