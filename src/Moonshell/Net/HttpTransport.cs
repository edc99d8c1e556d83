using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Basics;

namespace Moonshell.Net;

/// <summary>
/// The one HTTP stack of the process, shared by the HTTP manager and the download workers: no proxy,
/// up to 50 connections per server, certificates checked by the platform. Time limits are per request,
/// so the client itself never times out.
/// </summary>
internal static class HttpTransport
{
    public const int MaxConnectionsPerServer = 50;

    public static readonly System.Net.Http.HttpClient Client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = true,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Throws the transport's failure for an error answer (400 or above), so such answers map to codes
    /// like any other web failure (404 → 1004, others → 1107).
    /// </summary>
    public static void ThrowOnErrorStatus(HttpResponseMessage response)
    {
        if ((int)response.StatusCode >= 400)
            response.EnsureSuccessStatusCode();
    }

    /// <summary>The code of a failure: web failures through <see cref="NetException.CheckWebException"/>, anything else 1208.</summary>
    public static int StatusOf(Exception ex) => IsWebFailure(ex) ? NetException.CheckWebException(ex) : NetStatus.CSystemException;

    private static bool IsWebFailure(Exception ex) =>
        ex is HttpRequestException or WebException or SocketException or TimeoutException or HttpIOException;
}
