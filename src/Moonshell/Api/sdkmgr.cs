using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Api;

/// <summary>Scripts' access to the platform SDK bridge; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class sdkmgr
{
    internal static SdkManager Manager => GameCenter.mIns.m_SdkMgr;
}
