using System.Net;
using System.Text;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Content;

/// <summary>
/// A GET of a whole resource as bytes, text or a texture: <c>file://</c> addresses are read from disk,
/// <c>http(s)://</c> addresses go through the <see cref="HttpStack"/>. The work runs in the background and
/// the outcome is handed over in a frame update on the main thread, when the operation completes.
/// Release it with <see cref="Dispose"/> when done; a release before completion aborts it.
/// </summary>
public sealed class EngineWebRequest : AsyncOperation, IDisposable
{
    private enum Want { Bytes, Text, Texture }

    private readonly Want _want;
    private readonly CancellationTokenSource _cancel = new();
    private Task<Outcome>? _work;
    private long _received;
    private long _expected = -1;
    private byte[]? _bytes;
    private string? _text;
    private bool _released;

    private sealed record Outcome(byte[]? Bytes, long ResponseCode, string? Error, Exception? Failure, AssetDecoder.DecodedImage? Image);

    private EngineWebRequest(string url, Want want)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _want = want;
    }

    public static EngineWebRequest Get(string url) => new(url, Want.Bytes);

    public static EngineWebRequest GetText(string url) => new(url, Want.Text);

    /// <summary>Fetches a picture (PNG, JPG, ...) and decodes it into <see cref="Texture"/>.</summary>
    public static EngineWebRequest GetTexture(string url) => new(url, Want.Texture);

    public string Url { get; }

    /// <summary>Seconds before the request gives up; 0 waits as long as it takes.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The HTTP status (200 for a file read); 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed, as text; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The failure behind <see cref="Error"/> (an HTTP error status comes as an HttpRequestException with its code), for status mapping.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The body once done; null before, after a failure and after release.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text ("" when there is none).</summary>
    public string Text => _text ??= _bytes is null ? "" : Encoding.UTF8.GetString(_bytes);

    /// <summary>The decoded picture of <see cref="GetTexture"/>; it belongs to the caller.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Starts the request (once) and returns it, to be yielded by a routine.</summary>
    public EngineWebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        if (_work is not null)
            return this;
        var token = _cancel.Token;
        if (TimeoutSeconds > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        _work = Task.Run(() => Fetch(token));
        EngineLoop.Track(this);
        return this;
    }

    private async Task<Outcome> Fetch(CancellationToken token)
    {
        Uri uri;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out uri!))
            return new Outcome(null, 0, $"Malformed address \"{Url}\".", new UriFormatException(Url), null);
        try
        {
            var (bytes, code) = uri.Scheme switch
            {
                "file" => await ReadFile(uri, token),
                "http" or "https" => await Download(uri, token),
                _ => throw new NotSupportedException($"Unsupported address scheme \"{uri.Scheme}\" in \"{Url}\"."),
            };
            var image = _want == Want.Texture ? AssetDecoder.DecodeImage(bytes, $"Picture at \"{Url}\"") : null;
            return new Outcome(bytes, code, null, null, image);
        }
        catch (OperationCanceledException ex) when (token.IsCancellationRequested)
        {
            var why = _released ? "Request aborted." : "Request timeout.";
            return new Outcome(null, 0, why, _released ? ex : new TimeoutException(why, ex), null);
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(null, (long?)ex.StatusCode ?? 0, ex.Message, ex, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ContentFormatException)
        {
            var code = ex is FileNotFoundException or DirectoryNotFoundException ? 404 : 0;
            return new Outcome(null, code, ex.Message, ex, null);
        }
    }

    private async Task<(byte[], long)> ReadFile(Uri uri, CancellationToken token)
    {
        var bytes = await File.ReadAllBytesAsync(uri.LocalPath, token);
        Interlocked.Exchange(ref _expected, bytes.Length);
        Interlocked.Exchange(ref _received, bytes.Length);
        return (bytes, 200);
    }

    private async Task<(byte[], long)> Download(Uri uri, CancellationToken token)
    {
        using var response = await HttpStack.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token);
        var code = (long)response.StatusCode;
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP/{response.Version} {code} {response.ReasonPhrase}", null, response.StatusCode);
        Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
        await using var body = await response.Content.ReadAsStreamAsync(token);
        var memory = response.Content.Headers.ContentLength is { } length and <= int.MaxValue ? new MemoryStream((int)length) : new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, token)) > 0)
        {
            memory.Write(buffer, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return (memory.ToArray(), code);
    }

    /// <summary>Bytes received so far; the total is known when the server announced it.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _received);

    protected internal override void Poll()
    {
        if (_work is null)
            return;
        if (!_work.IsCompleted)
        {
            var expected = Interlocked.Read(ref _expected);
            if (expected > 0)
                Progress = Math.Min(0.99f, (float)ReceivedBytes / expected);
            return;
        }
        var outcome = _work.Result;
        ResponseCode = outcome.ResponseCode;
        Error = outcome.Error;
        Failure = outcome.Failure;
        if (!_released && outcome.Error is null)
        {
            _bytes = outcome.Bytes;
            if (outcome.Image is { } image)
                Texture = new Texture2D(image.Width, image.Height, image.Pixels) { Name = Path.GetFileNameWithoutExtension(new Uri(Url).LocalPath) };
        }
        _cancel.Dispose();
        Complete();
    }

    /// <summary>Releases the request: aborts it if still running and drops the received body.</summary>
    public void Dispose()
    {
        if (_released)
            return;
        _released = true;
        if (_work is null)
            _cancel.Dispose();
        else if (!IsDone)
            _cancel.Cancel();
        _bytes = null;
        _text = null;
    }
}
