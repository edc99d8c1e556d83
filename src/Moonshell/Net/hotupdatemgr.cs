#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Net;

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
}
