using System.Collections;
using Moonshell.Core;
using HttpClient = NetWork.Http.HttpClient;

namespace Moonshell.Net;

/// <summary>Dispatch of the scripts' web-service requests.</summary>
public class HttpManager : SingletonOjbect
{
    /// <summary>Requests in flight, newest first.</summary>
    public readonly List<HttpClient> listClient = new();

    public override IEnumerator LaunchOne()
    {
        // A new game start owes nothing to the requests of the last one.
        listClient.Clear();
        yield break;
    }
}
