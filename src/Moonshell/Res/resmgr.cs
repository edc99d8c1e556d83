using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Scripts' access to the resource manager; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class resmgr
{
    internal static ResManager Manager => GameCenter.mIns.m_ResMgr;
}
