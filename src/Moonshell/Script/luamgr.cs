using Moonshell.Core;

namespace Moonshell.Script;

/// <summary>Scripts' access to the script host; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class luamgr
{
    internal static LuaManager Manager => GameCenter.mIns.m_LuaMgr;
}
