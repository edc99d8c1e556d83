using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Api;

/// <summary>Scripts' access to the post-processing toggles; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class postprocessmgr
{
    internal static PostProcessManager Manager => GameCenter.mIns.m_PostProcessMgr;
}
