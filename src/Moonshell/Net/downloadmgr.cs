using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Net;

/// <summary>Scripts' access to the download scheduler; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class downloadmgr
{
    internal static DownLoadManager Manager => GameCenter.mIns.m_DownLoadMgr;
}
