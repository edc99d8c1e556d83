/*
 * Sorts caught exceptions into integer status codes, so callers can report a failure as a number
 * instead of rethrowing it. CheckWebException picks out a missing failure and a 404 first, then
 * hands the rest to ToWebStatus and adds the result to a base code. ToWebStatus matches on the
 * exception type and, for some HTTP failures, calls itself on the inner exception to reach the
 * socket or TLS cause. CheckIOException works separately, from the HResult alone. The class keeps
 * no state.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Basics;

/// <summary>Turns web and I/O failures into <see cref="NetStatus"/> codes.</summary>
public static class NetException
{
    /// <summary>
    /// Win32 error 39 (0x27) wrapped as an HRESULT.
    /// </summary>
    public const uint HR_ERROR_HANDLE_DISK_FULL = 0x80070027;
    /// <summary>
    /// Win32 error 112 (0x70) wrapped the same way; CheckIOException treats both as a full disk.
    /// </summary>
    public const uint HR_ERROR_DISK_FULL = 0x80070070;

    // On Unix the runtime reports the raw errno as the HResult.
    private const int UnixNoSpace = 28;

    /// <summary>1003 without a failure, 1004 for an HTTP 404 answer, otherwise 1100 + the web failure status.</summary>
    public static int CheckWebException(Exception? webEx)
    {
        if (webEx is null)
            return NetStatus.SWebException;
        // Must come before the general mapping, where a 404 would turn into ProtocolError and so
        // 1107.
        if (webEx is WebException { Response: HttpWebResponse { StatusCode: HttpStatusCode.NotFound } })
            return NetStatus.SNotFind;
        // The same test for HttpClient failures. Only the outer exception is looked at, and other
        // HTTP error statuses, such as 500, go on to become 1107.
        if (webEx is HttpRequestException { StatusCode: HttpStatusCode.NotFound })
            return NetStatus.SNotFind;
        // Relies on the W codes following the numbering of WebExceptionStatus. A ConnectionError
        // whose inner SocketException is TimedOut gives Timeout, 14, and so 1114.
        return NetStatus.WSuccess + (int)ToWebStatus(webEx);
    }

    /// <summary>1206 when the failure means the disk is full, otherwise 1205.</summary>
    public static int CheckIOException(IOException? ioEx)
    {
        if (ioEx is null)
            return NetStatus.CIOException;
        var code = ioEx.HResult;
        // The constants exceed int.MaxValue, so unchecked reinterprets their bits: 0x80070070
        // becomes -2147024784, the form HResult holds.
        if (code == unchecked((int)HR_ERROR_DISK_FULL) || code == unchecked((int)HR_ERROR_HANDLE_DISK_FULL))
            return NetStatus.CDiskFull;
        // The platform test keeps a bare 28 from being read as an errno on Windows.
        if (!OperatingSystem.IsWindows() && code == UnixNoSpace)
            return NetStatus.CDiskFull;
        return NetStatus.CIOException;
    }

    /// <summary>The nearest web failure status for a failure of the HTTP stack.</summary>
    public static WebExceptionStatus ToWebStatus(Exception ex) => ex switch
    {
        WebException we => we.Status,
        HttpRequestException { StatusCode: not null } => WebExceptionStatus.ProtocolError,
        HttpRequestException hre => hre.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebExceptionStatus.NameResolutionFailure,
            HttpRequestError.ConnectionError => hre.InnerException is null ? WebExceptionStatus.ConnectFailure : ToWebStatus(hre.InnerException),
            HttpRequestError.SecureConnectionError => hre.InnerException is AuthenticationException
                ? WebExceptionStatus.TrustFailure
                : WebExceptionStatus.SecureChannelFailure,
            HttpRequestError.HttpProtocolError or HttpRequestError.InvalidResponse
                or HttpRequestError.VersionNegotiationError or HttpRequestError.ExtendedConnectNotSupported
                => WebExceptionStatus.ServerProtocolViolation,
            HttpRequestError.ResponseEnded => WebExceptionStatus.ConnectionClosed,
            HttpRequestError.ProxyTunnelError => WebExceptionStatus.RequestProhibitedByProxy,
            HttpRequestError.ConfigurationLimitExceeded => WebExceptionStatus.MessageLengthLimitExceeded,
            HttpRequestError.UserAuthenticationError => WebExceptionStatus.ProtocolError,
            _ => hre.InnerException is null ? WebExceptionStatus.UnknownError : ToWebStatus(hre.InnerException),
        },
        SocketException se => se.SocketErrorCode switch
        {
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => WebExceptionStatus.NameResolutionFailure,
            SocketError.TimedOut => WebExceptionStatus.Timeout,
            SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown => WebExceptionStatus.ConnectionClosed,
            _ => WebExceptionStatus.ConnectFailure,
        },
        TimeoutException => WebExceptionStatus.Timeout,
        OperationCanceledException { InnerException: TimeoutException } => WebExceptionStatus.Timeout,
        OperationCanceledException => WebExceptionStatus.RequestCanceled,
        AuthenticationException => WebExceptionStatus.SecureChannelFailure,
        IOException => WebExceptionStatus.ReceiveFailure,
        _ => WebExceptionStatus.UnknownError,
    };
}
