using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Basics;

namespace Moonshell.Net.Http;

/// <summary>How the HTTP manager and the download workers turn answers and failures of the HTTP stack into codes.</summary>
internal static class WebFailures
{
    /// <summary>
    /// Throws the stack's failure for an error answer (400 or above), so such answers map to codes
    /// like any other web failure (404 → 1004, others → 1107).
    /// </summary>
    public static void ThrowOnErrorStatus(HttpResponseMessage response)
    {
        if ((int)response.StatusCode >= 400)
            response.EnsureSuccessStatusCode();
    }

    /// <summary>Whether the failure came from the web rather than from this machine.</summary>
    public static bool IsWebFailure(Exception ex) =>
        ex is HttpRequestException or WebException or SocketException or HttpIOException or TimeoutException
        || ex is IOException { InnerException: SocketException };

    /// <summary>The code of a failure: web failures through <see cref="NetException.CheckWebException"/>, anything else 1208.</summary>
    public static int StatusOf(Exception ex) => IsWebFailure(ex) ? NetException.CheckWebException(ex) : NetStatus.CSystemException;
}
