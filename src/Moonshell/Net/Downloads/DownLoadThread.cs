using System.Buffers;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using Microsoft.Win32.SafeHandles;
using Basics;
using Moonshell.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Http;
using Moonshell.Res;

namespace NetWork.DownLoad;

/// <summary>
/// Fetches one file on a thread of the pool, which it holds until it has reported: the body goes in large
/// blocks into a partial file beside the target while its MD5 is taken, and only once length and MD5 check
/// out does the partial file take the target's name; otherwise it is removed and the old file stays.
/// Failures a retry can cure are retried after a pause, rotating through the addresses. Reports once
/// through the completion hand-off, on that thread.
/// </summary>
public sealed class DownLoadThread : IDestroy, IDisposable
{
    public const int MAX_TRYCOUNT = 3;
    public const int BUFFER_SIZE = 128 * 1024;
    public const int RetryDelayMilliseconds = 2000;
    public const int ResponseTimeoutMilliseconds = 60000;
    public const int ReadTimeoutMilliseconds = 60000;

    private static readonly CacheControlHeaderValue NoCache = new() { NoCache = true, NoStore = true };

    private readonly List<string> listUrl;
    private readonly IRetryPause _pause;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool threadFlag = true;
    private volatile Action<DownLoadThread>? completeCallback;
    private int readstream;
    private long _curLength;
    private SafeFileHandle? _replaced;

    public DownLoadThread(string filepath, string md5, Action<DownLoadThread> completecb, string[] vUrl, IRetryPause? pause = null)
    {
        FilePath = filepath;
        Md5 = md5 ?? "";
        completeCallback = completecb;
        listUrl = [.. vUrl];
        _pause = pause ?? ThreadRetryPause.Instance;
        // A pool thread is there at once, where a new thread takes about as long to start as a small file takes to fetch.
        ThreadPool.UnsafeQueueUserWorkItem(static worker => worker.Run(), this, preferLocal: false);
    }

    public string FilePath { get; }

    public string Md5 { get; }

    /// <summary>Length the server announced; −1 when it announced none.</summary>
    public long MaxLength { get; private set; } = 1;

    /// <summary>Bytes received in the current attempt; read by the main thread for progress.</summary>
    public long CurLength => Interlocked.Read(ref _curLength);

    public bool HasStarted { get; private set; }

    public bool Complete { get; private set; }

    /// <summary>Status of the current or last attempt: a <see cref="NetStatus"/> code or an HTTP status.</summary>
    public int DownStatus { get; private set; } = NetStatus.OK;

    /// <summary>Number of attempts made so far.</summary>
    public int Attempts { get; private set; }

    /// <summary>Whether the worker is still linked to its batch.</summary>
    public bool IsRunning => threadFlag;

    /// <summary>Waits for the worker to have reported and ended (host and tests only).</summary>
    public bool Join(TimeSpan timeout) => _ended.Task.Wait(timeout);

    public void Run()
    {
        try
        {
            if (listUrl.Count == 0)
            {
                DownStatus = NetStatus.SEmptyUrl;
                return;
            }
            DownTask(listUrl[0]);
            while (threadFlag && CheckContinue() && Attempts < MAX_TRYCOUNT * listUrl.Count)
            {
                _pause.Wait(RetryDelayMilliseconds, _stop.Token);
                if (!threadFlag)
                    break;
                var url = listUrl[(Attempts + 1) / MAX_TRYCOUNT % listUrl.Count];
                zxlogger.logformat("下载失败{0}->第{1}次下载{2}", DownStatus, Attempts + 1, url);
                DownStatus = NetStatus.OK;
                HasStarted = false;
                Complete = false;
                DownTask(url);
            }
        }
        finally
        {
            OnComplete();
            // The replaced file is freed as this closes: after the report, so nobody waits for it.
            _replaced?.Dispose();
            _ended.TrySetResult();
        }
    }

    /// <summary>One attempt: fetch the body into a partial file, check its length and MD5, then let it replace the target.</summary>
    public void DownTask(string downurl)
    {
        Attempts++;
        Interlocked.Exchange(ref _curLength, 0);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        try
        {
            if (Path.GetDirectoryName(FilePath) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            HasStarted = true;
            limit.CancelAfter(ResponseTimeoutMilliseconds);
            using var request = new HttpRequestMessage(HttpMethod.Get, downurl);
            request.Headers.CacheControl = NoCache;
            request.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
            using var response = HttpStack.IdentityClient.Send(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            WebFailures.ThrowOnErrorStatus(response);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                DownStatus = (int)response.StatusCode;
                return;
            }
            MaxLength = response.Content.Headers.ContentLength ?? -1;
            using var body = response.Content.ReadAsStream(limit.Token);
            // Plain reads cannot take a token: a read past its limit, or a stop, closes the stream under it.
            using var cutOff = limit.Token.Register(static stream => ((Stream)stream!).Dispose(), body);
            ReceiveBody(body, limit);
        }
        catch (Exception) when (limit.IsCancellationRequested)
        {
            DownStatus = _stop.IsCancellationRequested ? NetStatus.CThreadAbort : NetStatus.WTimeout;
        }
        catch (Exception ex) when (WebFailures.IsWebFailure(ex))
        {
            DownStatus = NetException.CheckWebException(ex);
        }
        catch (IOException ex)
        {
            DownStatus = NetException.CheckIOException(ex);
        }
        catch (ThreadInterruptedException)
        {
            DownStatus = NetStatus.CThreadAbort;
        }
        catch (Exception)
        {
            DownStatus = NetStatus.CSystemException;
        }
        finally
        {
            Complete = true;
        }
    }

    // The digest is taken on the pool while this thread goes on reading and writing (see OverlappedMd5), and the
    // disk is set writing as the bytes come (see WriteBehind); the file replaced is let go only after the report
    // (see ReplacedFile). The read block comes from the shared pool, as a fresh one for every file would be
    // garbage of the large-object heap.
    private void ReceiveBody(Stream body, CancellationTokenSource limit)
    {
        var block = ArrayPool<byte>.Shared.Rent(BUFFER_SIZE);
        try
        {
            using var md5 = new OverlappedMd5();
            filetool.ReplaceFileIf(FilePath, file =>
            {
                var writeBehind = new WriteBehind((FileStream)file);
                while (ReadChunk(body, block, limit) is > 0 and var count)
                {
                    file.Write(block, 0, count);
                    writeBehind.Wrote(count);
                    md5.Append(block.AsSpan(0, count));
                    Interlocked.Add(ref _curLength, count);
                }
                var received = CurLength;
                if (received < MaxLength)
                    DownStatus = NetStatus.CSizeLEqual;
                else if (received > MaxLength)
                    DownStatus = NetStatus.CSizeREqual;
                else if (threadFlag)
                    DownStatus = Md5.Length > 0 && !string.Equals(md5.HexDigest(), Md5, StringComparison.OrdinalIgnoreCase)
                        ? NetStatus.CCheckError
                        : NetStatus.OK;
                if (DownStatus != NetStatus.OK || !threadFlag)
                    return false;
                _replaced?.Dispose();
                _replaced = ReplacedFile.Hold(FilePath);
                return true;
            });
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>Writes the body unless its MD5 differs from the expected one; the old file stays on a mismatch.</summary>
    public void ReplaceOriginalFile(byte[] downbyte)
    {
        if (Md5.Length > 0 && !string.Equals(filetool.getbytesmd5(downbyte), Md5, StringComparison.OrdinalIgnoreCase))
        {
            DownStatus = NetStatus.CCheckError;
            return;
        }
        DownStatus = filetool.WriteFile(FilePath, downbyte);
    }

    /// <summary>Whether the last status is one a new attempt can cure: a wrong length or digest, or a local failure.</summary>
    public bool CheckContinue() => DownStatus is NetStatus.CSizeLEqual or NetStatus.CSizeREqual or NetStatus.CCheckError
        or NetStatus.CIOException or NetStatus.CSystemException;

    public void OnComplete()
    {
        completeCallback?.Invoke(this);
        threadFlag = false;
        completeCallback = null;
        lock (_stop)
            _stop.Dispose();
    }

    /// <summary>Cuts the worker off from its batch: it writes nothing more, tries no more, reports nothing.</summary>
    public void DestroySelf()
    {
        threadFlag = false;
        completeCallback = null;
        lock (_stop)
        {
            try
            {
                _stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The worker has ended already.
            }
        }
    }

    /// <summary>
    /// The same as <see cref="DestroySelf"/>. The worker may still be reading with the stop token, so it
    /// releases the token itself as it ends, and this returns at once.
    /// </summary>
    public void Dispose() => DestroySelf();

    // A body cut off before its announced length, whether the server closed or reset the connection,
    // counts as read to its end: the length check reports it, and a short body is worth another try.
    // A read cut by the time limit or a stop is not one of these.
    private int ReadChunk(Stream body, byte[] block, CancellationTokenSource limit)
    {
        limit.CancelAfter(ReadTimeoutMilliseconds);
        try
        {
            readstream = body.Read(block, 0, BUFFER_SIZE);
        }
        catch (IOException) when (!limit.IsCancellationRequested)
        {
            readstream = 0;
        }
        return readstream;
    }
}
