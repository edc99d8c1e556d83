using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Net;

/// <summary>Scripts' access to the web-service requests; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class httpmgr
{
    internal static HttpManager Manager => GameCenter.mIns.m_HttpMgr;
}
