using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Basics;
using Moonshell.Engine.Platform;
using Moonshell.Net;
using Moonshell.Net.Archives;
using Moonshell.Net.Http;

namespace NetWork.Http;

/// <summary>
/// One text request to a game web service. It sends itself as soon as it is created; the response
/// is read on the I/O threads, and whichever of the response reader and the manager's time-out check
/// records an outcome first wins. The manager delivers the outcome on the main thread.
/// </summary>
public sealed class HttpClient
{
    public const string NoNetworkText = "No network connection";
    public const string TimeOutText = "Time Out";
    public const string TooLargeText = "The response is larger than the limit of {0} bytes.";

    private static readonly MediaTypeHeaderValue FormContentType = new("application/x-www-form-urlencoded");

    public readonly string murl;
    public readonly string mmethod;
    public readonly string? postParam;
    public readonly int mtotaltime;
    public readonly Action<int, string, int>? mRespCallback;

    private CancellationTokenSource? mWebRequest;
    private long _sentAt;
    private int _state;
    private int _recorded;
    private int mRespCode;
    private string mRespData = "";
    private int mRespTime;

    public HttpClient(bool bsync, string tmethod, string turl, string? sparam, int temtime, Action<int, string, int>? tcallback)
    {
        murl = turl;
        mmethod = tmethod;
        postParam = tmethod == "POST" ? sparam : null;
        mtotaltime = temtime;
        mRespCallback = tcallback;
        Send();
    }

    public RequestState reqState => (RequestState)Volatile.Read(ref _state);

    /// <summary>Whether the outcome has been recorded; the outcome fields are final once this is true.</summary>
    public bool IsDone => reqState == RequestState.Done;

    public int RespCode => mRespCode;

    public string RespData => mRespData;

    public int RespTime => mRespTime;

    /// <summary>Milliseconds since the request was sent; 0 before.</summary>
    public long ElapsedMilliseconds => _sentAt == 0 ? 0 : (long)Stopwatch.GetElapsedTime(_sentAt).TotalMilliseconds;

    public void Send()
    {
        if (!nettool.CanReach(murl))
        {
            DoResponse(NetStatus.SNetError, NoNetworkText);
            return;
        }
        HttpRequestMessage request;
        try
        {
            Volatile.Write(ref _state, (int)RequestState.Waiting);
            _sentAt = Stopwatch.GetTimestamp();
            request = new HttpRequestMessage(new HttpMethod(mmethod), murl);
            if (mmethod == "POST")
            {
                if (murl.StartsWith("https", StringComparison.OrdinalIgnoreCase))
                {
                    request.Version = HttpVersion.Version10;
                    request.VersionPolicy = HttpVersionPolicy.RequestVersionOrLower;
                }
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(postParam ?? ""));
                request.Content.Headers.ContentType = FormContentType;
            }
        }
        catch (Exception ex)
        {
            DoResponse(WebFailures.StatusOf(ex), ex.ToString());
            return;
        }
        var limit = new CancellationTokenSource();
        mWebRequest = limit;
        limit.CancelAfter(Math.Max(0, mtotaltime));
        _ = Task.Run(() => OnResultResponse(request, limit));
    }

    /// <summary>Sends, reads the answer and records it; runs on the I/O threads.</summary>
    private async Task OnResultResponse(HttpRequestMessage request, CancellationTokenSource limit)
    {
        try
        {
            using var response = await HttpStack.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            WebFailures.ThrowOnErrorStatus(response);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                DoResponse((int)response.StatusCode, response.ReasonPhrase ?? "");
                return;
            }
            Interlocked.CompareExchange(ref _state, (int)RequestState.Reading, (int)RequestState.Waiting);
            using var body = await ReadBodyAsync(response.Content, limit.Token).ConfigureAwait(false);
            if (body is null)
                DoResponse(NetStatus.WMessageLengthLimitExceeded, string.Format(System.Globalization.CultureInfo.InvariantCulture, TooLargeText, InputLimits.MaxResponseBytes));
            else
                DoResponse(NetStatus.OK, DecodeText(body));
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            // Cut off by the time limit or an abort. The manager's frame check owns time-outs: it
            // measures the limit on the request's own clock, which the cancel timer may beat by a
            // millisecond.
        }
        catch (Exception ex)
        {
            DoResponse(WebFailures.StatusOf(ex), ex.ToString());
        }
        finally
        {
            request.Dispose();
            lock (limit)
            {
                mWebRequest = null;
                limit.Dispose();
            }
        }
    }

    /// <summary>Records the outcome unless one was recorded already; safe from any thread.</summary>
    public bool DoResponse(int tcode, string trespdata)
    {
        if (Interlocked.Exchange(ref _recorded, 1) != 0)
            return false;
        mRespCode = tcode;
        mRespData = trespdata;
        mRespTime = (int)ElapsedMilliseconds;
        Abort();
        Volatile.Write(ref _state, (int)RequestState.Done);
        return true;
    }

    /// <summary>Cuts the request off; an outcome already recorded stays.</summary>
    public void Abort()
    {
        var request = mWebRequest;
        if (request is null)
            return;
        lock (request)
        {
            if (mWebRequest is not null)
                request.Cancel();
        }
    }

    // Read piece by piece and counted, so a huge or endless answer stops at the limit instead of filling memory;
    // null past the limit. An announced length past it is refused before anything is read.
    private static async Task<MemoryStream?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var max = InputLimits.MaxResponseBytes;
        if (content.Headers.ContentLength > max)
            return null;
        var body = new MemoryStream();
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > max)
            {
                body.Dispose();
                return null;
            }
            body.Write(buffer, 0, read);
        }
        body.Position = 0;
        return body;
    }

    // UTF-8 unless a byte-order mark says otherwise, whatever the headers claim.
    private static string DecodeText(MemoryStream body)
    {
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
        return reader.ReadToEnd();
    }
}
