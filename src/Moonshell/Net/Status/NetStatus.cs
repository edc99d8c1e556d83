/*
 * Shared vocabulary of result codes, grouped by range, which lets one int carry the outcome of a
 * fetch, a file write or a signature check. NetException computes the 1100 range by addition, so
 * those values must stay in step with WebExceptionStatus.
 */
namespace Basics;

/// <summary>Status codes of file writes, archives, downloads and HTTP requests. 1100–1120 are web failure statuses + 1100.</summary>
public static class NetStatus
{
    public const int OK = 200;
    public const int SEmptyUrl = 1001;
    public const int SNetError = 1002;
    /// <summary>
    /// HotUpdateManager.CheckUpdate also reports this when a fetch yields neither bytes nor a
    /// failure.
    /// </summary>
    public const int SWebException = 1003;
    public const int SNotFind = 1004;

    /// <summary>
    /// The base that CheckWebException adds to; moving it alone would break the match with the
    /// constants below.
    /// </summary>
    public const int WSuccess = 1100;
    public const int WNameResolutionFailure = 1101;
    public const int WConnectFailure = 1102;
    public const int WReceiveFailure = 1103;
    public const int WSendFailure = 1104;
    public const int WPipelineFailure = 1105;
    public const int WRequestCanceled = 1106;
    public const int WProtocolError = 1107;
    public const int WConnectionClosed = 1108;
    public const int WTrustFailure = 1109;
    public const int WSecureChannelFailure = 1110;
    public const int WServerProtocolViolation = 1111;
    public const int WKeepAliveFailure = 1112;
    public const int WPending = 1113;
    /// <summary>
    /// A cancellation caused by an inner TimeoutException lands here, other cancellations on 1106.
    /// </summary>
    public const int WTimeout = 1114;
    public const int WProxyNameResolutionFailure = 1115;
    public const int WUnknownError = 1116;
    public const int WMessageLengthLimitExceeded = 1117;
    public const int WCacheEntryNotFound = 1118;
    public const int WRequestProhibitedByCachePolicy = 1119;
    public const int WRequestProhibitedByProxy = 1120;

    public const int CSizeLEqual = 1201;
    public const int CSizeREqual = 1202;
    public const int CCheckError = 1203;
    public const int CThreadAbort = 1204;
    public const int CIOException = 1205;
    public const int CDiskFull = 1206;
    /// <summary>
    /// SaveUpdate returns this when no accepted update is pending.
    /// </summary>
    public const int CNotFind = 1207;
    public const int CSystemException = 1208;

    /// <summary>An update's version file is not signed by the key the installed content carries.</summary>
    public const int CSignError = 1209;
}
