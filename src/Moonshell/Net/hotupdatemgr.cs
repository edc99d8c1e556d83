using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Net;

/// <summary>Scripts' access to the content update; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class hotupdatemgr
{
    internal static HotUpdateManager Manager => GameCenter.mIns.m_HotUpdateMgr;
}
