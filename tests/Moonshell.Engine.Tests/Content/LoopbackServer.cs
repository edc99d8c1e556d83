/*
 * Serves a fixed table of byte arrays over HTTP so that tests need no outside network. The
 * constructor starts listening and leaves an accept loop running in the background, which hands
 * every connection to a task of its own. One connection carries one request and is then closed.
 * Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Moonshell.Engine.Tests.Content;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and a free port, answering GETs from a table of paths.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, byte[]> _files;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written from the answering tasks and read from the test's thread, hence the interlocked
    /// increment and the volatile read.
    /// </summary>
    private int _requests;

    public LoopbackServer(Dictionary<string, byte[]> files)
    {
        _files = files;
        // Listening starts before the constructor returns, so Url knows the port at once and an
        // early connection waits in the queue until the loop accepts it.
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>
    /// The path follows the port directly, so it has to begin with a slash, as the table's keys do.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A port nothing listens on: it was free a moment ago and has been closed.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener in Dispose makes the pending accept throw,
                // which is how the loop normally ends.
                return;
            }
            // Not awaited, so a slow client does not hold up the next one.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var requestLine = await reader.ReadLineAsync() ?? "";
            // The blank line ends the headers; a null from a closed connection ends the loop as
            // well.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
            {
                // headers are not needed
            }
            Interlocked.Increment(ref _requests);
            // "GET /hello.txt HTTP/1.1" yields "/hello.txt"; a line with fewer than two parts
            // falls back to "/".
            var path = requestLine.Split(' ') is [_, var p, ..] ? p : "/";
            var found = _files.TryGetValue(path, out var body);
            body ??= Encoding.ASCII.GetBytes("no such file");
            // Content-Length counts the bytes of the body actually sent, so 12 for the "no such
            // file" text.
            var head = $"HTTP/1.1 {(found ? "200 OK" : "404 Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
