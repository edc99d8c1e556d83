using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Api;

/// <summary>Scripts' access to the sound engine; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class wwisemgr
{
    internal static WwiseManager Manager => GameCenter.mIns.m_WwiseMgr;
}
