using System.Globalization;
using System.Net;

namespace Moonshell.App;

/// <summary>
/// Serves a built content folder as plain static files on 127.0.0.1, the way a game's content server
/// or any web server would: GET and HEAD of whole files, with their length, never compressed. Only
/// files inside the folder are served; each request is reported to the handler given when it starts.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly Task _loop;
    private int _served;

    private readonly Action<string>? _report;

    /// <param name="folder">The packed content to serve, as static files.</param>
    /// <param name="port">The port on 127.0.0.1 to listen on.</param>
    /// <param name="report">called on a worker thread with one line per request</param>
    public ContentServer(string folder, int port, Action<string>? report = null)
    {
        _report = report;
        _root = Path.GetFullPath(ServedFolder(folder));
        if (!Directory.Exists(_root)) throw new ArgumentException($"serve: no folder '{folder}'.");
        if (port is < 1 or > 65535) throw new ArgumentException($"serve: --port must lie between 1 and 65535, not {port}.");
        Port = port;
        _listener.Prefixes.Add(Address);
        try
        {
            _listener.Start();
        }
        catch (HttpListenerException e)
        {
            throw new ArgumentException($"serve: cannot listen on {Address}: {e.Message}", e);
        }
        _loop = Task.Run(Loop);
    }

    public int Port { get; }

    public string Address => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}/");

    public string Root => _root;

    /// <summary>A packed output folder (with the installed-content folder inside) is served from that inner folder.</summary>
    public static string ServedFolder(string folder)
    {
        var inner = Path.Combine(folder, Moonshell.Core.zxconfig.encrydatafolder);
        return Directory.Exists(inner) ? inner : folder;
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var name = Uri.UnescapeDataString(request.Url?.AbsolutePath.TrimStart('/') ?? "");
        long bytes = 0;
        try
        {
            if (request.HttpMethod is not ("GET" or "HEAD")) response.StatusCode = 405;
            else if (FileFor(name) is not { } path) response.StatusCode = 404;
            else
            {
                var data = File.ReadAllBytes(path);
                response.StatusCode = 200;
                response.ContentType = "application/octet-stream";
                response.ContentLength64 = data.Length;
                if (request.HttpMethod == "GET") response.OutputStream.Write(data);
                bytes = data.Length;
            }
        }
        catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException)
        {
            // The player went away mid-answer, or the file is being rewritten by a new pack.
            response.StatusCode = 500;
        }
        finally
        {
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
        var n = Interlocked.Increment(ref _served);
        _report?.Invoke(string.Create(CultureInfo.InvariantCulture, $"[{n}] {request.HttpMethod} /{name} {response.StatusCode} {bytes} bytes"));
    }

    /// <summary>The file a request names, or null for anything that is not a plain file inside the folder.</summary>
    private string? FileFor(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(_root, name));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    public const string UsageLine = "Usage: moonshell serve FOLDER [--port N]";

    /// <summary>`moonshell serve FOLDER [--port N]`: serves until Ctrl+C.</summary>
    public static int Run(CommandLine cl)
    {
        if (cl.Positional.Count != 1) throw new ArgumentException("serve needs one folder: the output of pack (or its d7b82c2d74cf folder).");
        using var server = new ContentServer(cl.Positional[0], cl.GetInt("port", 8080, 1, 65535), Console.WriteLine);
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.WriteLine($"serving {server.Root} at {server.Address} (Ctrl+C stops)");
        stop.Wait();
        return 0;
    }
}
