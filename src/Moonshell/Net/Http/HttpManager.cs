using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using NetWork.Http;
using HttpClient = NetWork.Http.HttpClient;

namespace Moonshell.Net.Http;

/// <summary>
/// Keeps the scripts' web requests in flight, ends those past their time limit and calls every
/// request's handler once, on the main thread, from the per-frame update. Also gives scripts a
/// per-frame tick with the unscaled frame time.
/// </summary>
public sealed class HttpManager : SingletonOjbect
{
    /// <summary>Called each frame with the unscaled frame time in milliseconds.</summary>
    public Action<int>? updateEvent;

    /// <summary>Requests in flight, newest first.</summary>
    public readonly List<HttpClient> listClient = [];

    private readonly List<HttpClient> _over = [];
    private HttpClient? tmpClient;

    protected override void Awake()
    {
        // The stack (50 connections per server, no proxy) is shared; touching it here sets it up
        // before the first request rather than during one.
        _ = HttpStack.Client;
    }

    /// <summary>
    /// Starts a request. For any method but "POST" non-empty content becomes the query string (it must be
    /// escaped already); every request is asynchronous whatever <paramref name="bsync"/> says.
    /// </summary>
    public void SendData(bool bsync, string method, int timeout, string turl, string? tcontent, Action<int, string, int>? tcb)
    {
        method ??= "";
        turl ??= "";
        if (method != "POST" && !string.IsNullOrEmpty(tcontent))
            turl = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}?{1}", turl, tcontent);
        listClient.Insert(0, new HttpClient(bsync, method, turl, tcontent, timeout, tcb));
    }

    /// <summary>Whether the request has an outcome, recording the time-out first when its limit has passed.</summary>
    public bool CheckOver(HttpClient temClient)
    {
        if (temClient.IsDone)
            return true;
        if (temClient.ElapsedMilliseconds >= temClient.mtotaltime)
            temClient.DoResponse(Basics.NetStatus.WTimeout, HttpClient.TimeOutText);
        return temClient.IsDone;
    }

    protected override void Update()
    {
        // Oldest first, so answers ready in the same frame reach scripts in the order they were sent.
        // Handlers run after the walk: one may send a new request, which changes the list.
        for (var i = listClient.Count - 1; i >= 0; i--)
        {
            tmpClient = listClient[i];
            if (CheckOver(tmpClient))
            {
                listClient.RemoveAt(i);
                _over.Add(tmpClient);
            }
        }
        tmpClient = null;
        foreach (var client in _over)
        {
            try
            {
                client.mRespCallback?.Invoke(client.RespCode, client.RespData, client.RespTime);
            }
            catch (Exception ex)
            {
                Log.Error("HTTP handler failed: " + ex);
            }
        }
        _over.Clear();
        updateEvent?.Invoke((int)(Time.UnscaledDeltaTime * 1000));
    }

    /// <summary>Drops every request in flight; they never call back.</summary>
    public override IEnumerator LaunchOne()
    {
        DropAll();
        yield break;
    }

    protected override void OnDestroy() => DropAll();

    private void DropAll()
    {
        foreach (var client in listClient)
            client.Abort();
        listClient.Clear();
    }
}
