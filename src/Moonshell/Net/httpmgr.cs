#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Script;

namespace Moonshell.Net;

/// <summary>The scripts' entry to the HTTP manager.</summary>
[ScriptClass]
public static class httpmgr
{
    public static void senddata(bool bsync, string method, int timeout, string turl, string? tcontent, Action<int, string, int>? tcb) =>
        NetManagers.Get<HttpManager>().SendData(bsync, method, timeout, turl, tcontent, tcb);

    /// <summary>A handler called every frame with the unscaled frame time in milliseconds; none clears it.</summary>
    public static void setupdateevent(Action<int>? tcallback) => NetManagers.Get<HttpManager>().updateEvent = tcallback;
}
