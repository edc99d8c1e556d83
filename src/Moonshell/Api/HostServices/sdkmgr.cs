using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Api.HostServices;

/// <summary>Scripts' access to the platform SDK bridge; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class sdkmgr
{
    internal static SdkManager Manager => GameCenter.mIns.m_SdkMgr;

    private static ScriptFunction? _handler;

    /// <summary>The handler of the SDK's answers, called with the method code and the answer's JSON text; none clears it.</summary>
    public static void setsdkcallback(ScriptFunction? tcallback)
    {
        var old = _handler;
        _handler = tcallback;
        Manager.sdk_callback = ScriptCallbacks.Calling<int, string>(tcallback);
        if (old is not null && !ReferenceEquals(old, tcallback)) old.Dispose();
    }

    /// <summary>The SDK's answer to the call, or nil when the call failed.</summary>
    public static string? callsdk(int method, string? param) => Manager.callSDK(method, param);
}
