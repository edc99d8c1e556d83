using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Net.Http;

/// <summary>Scripts' access to the web-service requests; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class httpmgr
{
    internal static HttpManager Manager => GameCenter.mIns.m_HttpMgr;

    private static ScriptFunction? _updateHandler;

    /// <summary>Sends a request; <paramref name="tcb"/> is called once with its outcome and then released.</summary>
    public static void senddata(bool bsync, string method, int timeout, string turl, string? tcontent, ScriptFunction? tcb) =>
        senddata(bsync, method, timeout, turl, tcontent, ScriptCallbacks.Once<int, string, int>(tcb));

    [ScriptHidden]
    public static void senddata(bool bsync, string method, int timeout, string turl, string? tcontent, Action<int, string, int>? tcb) =>
        Manager.SendData(bsync, method, timeout, turl, tcontent, tcb);

    /// <summary>A handler called every frame with the unscaled frame time in milliseconds; none clears it.</summary>
    public static void setupdateevent(ScriptFunction? tcallback)
    {
        var old = _updateHandler;
        _updateHandler = tcallback;
        setupdateevent(ScriptCallbacks.Calling<int>(tcallback));
        if (old is not null && !ReferenceEquals(old, tcallback)) old.Dispose();
    }

    [ScriptHidden]
    public static void setupdateevent(Action<int>? tcallback) => Manager.updateEvent = tcallback;
}
