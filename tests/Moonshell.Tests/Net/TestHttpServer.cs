/*
 * Gives tests a loopback HTTP server whose answers come from a delegate. The constructor starts
 * the listener and an accept loop, and the loop hands each connection to a task of its own. That
 * task reads one request, records it in Requests, asks the delegate for an Answer, writes it and
 * closes. The delegate therefore runs on pool threads, possibly several at a time. Cancelling
 * _stop in Dispose ends the accept loop and releases the answers that hang.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Moonshell.Tests.Net;

/// <summary>One request as the test server saw it.</summary>
public sealed record SeenRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// What the test server answers. A null length sends no Content-Length; a short body is cut off by closing.
/// <paramref name="ResetAfter"/> sends that many body bytes and then resets the connection;
/// <paramref name="ContentEncoding"/> goes out as the Content-Encoding header.
/// </summary>
public sealed record Answer(int Status, byte[] Body, string Reason = "OK", long? AnnouncedLength = -1, bool Hang = false, int? ResetAfter = null, string? ContentEncoding = null)
{
    public static Answer Text(string text, int status = 200, string reason = "OK") => new(status, Encoding.UTF8.GetBytes(text), reason);

    public static Answer Bytes(byte[] body) => new(200, body);

    public static readonly Answer NotFound = new(404, Encoding.UTF8.GetBytes("missing"), "Not Found");

    /// <summary>
    /// Hang is looked at before anything is written, so the status 200 here never reaches the
    /// client.
    /// </summary>
    public static readonly Answer Never = new(200, [], Hang: true);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, written on raw sockets so tests can send
/// answers a polite server would not (cut-off bodies, no length, no answer at all).
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<SeenRequest, Answer> _answer;
    private readonly Task _accepting;

    public TestHttpServer(Func<SeenRequest, Answer> answer)
    {
        _answer = answer;
        // The listener is bound to port 0, which lets the system pick a free one. The real number
        // can be read once Start has run.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Filled by the connection tasks before the answer is written, so a client that has its answer
    /// will find its request here.
    /// </summary>
    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public int CountOf(string target) => Requests.Count(r => r.Target == target);

    /// <summary>An address on which nothing listens.</summary>
    public static string RefusingUrl()
    {
        // Binds a free port to learn its number, then closes the listener, so that a connection to
        // it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/nothing";
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the exception that ends the pending accept meets
        // the filter in AcceptAsync and counts as a normal end.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // While stopping, any exception from here means the end of the loop. A socket
                // error at another time ends it too, and no further connections are taken.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Not awaited, so an answer that hangs does not keep other connections waiting.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                // The client closed before its headers were complete: nothing is recorded and the
                // delegate is not asked.
                if (request is null)
                    return;
                Requests.Enqueue(request);
                var answer = _answer(request);
                if (answer.Hang)
                {
                    // The empty continuation also runs when the delay is cancelled, so the await
                    // ends without an exception and the connection closes with no byte sent.
                    await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                    return;
                }
                var head = new StringBuilder();
                head.Append(CultureInvariant($"HTTP/1.1 {answer.Status} {answer.Reason}\r\n"));
                // -1 stands for the real body length, null leaves the header out, and another
                // number goes out as it is: 100 announced for a body of 10 bytes looks to the
                // client like a response cut off 90 bytes early.
                var length = answer.AnnouncedLength == -1 ? answer.Body.Length : answer.AnnouncedLength;
                if (length is not null)
                    head.Append(CultureInvariant($"Content-Length: {length}\r\n"));
                if (answer.ContentEncoding is not null)
                    head.Append(CultureInvariant($"Content-Encoding: {answer.ContentEncoding}\r\n"));
                // One request is served per connection. Where no length was announced, the close
                // is also what marks the end of the body.
                head.Append("Content-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                if (answer.ResetAfter is { } cut)
                {
                    // The cut is capped at the body length: 500 with a body of 200 bytes sends 200
                    // and then resets.
                    await stream.WriteAsync(answer.Body.AsMemory(0, Math.Min(cut, answer.Body.Length)));
                    await stream.FlushAsync();
                    // Closing with a zero linger time sends a reset instead of an orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                }
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
                // Ends just the sending direction, so the client reads the whole body and then an
                // orderly end of stream.
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (IOException)
            {
            }
            catch (SocketException)
            {
            }
        }
    }

    private static string CultureInvariant(FormattableString text) => FormattableString.Invariant(text);

    private static async Task<SeenRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // A read may end anywhere, even inside the blank line, so the collected bytes are searched
        // again after each read.
        while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0)
                return null;
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        // "GET /x HTTP/1.1" gives GET and /x. A first line without a space gives an empty target.
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // Splits at the first colon, so "Host: a:80" keeps a:80 as its value. Lines without a
            // name are skipped, and a repeated header keeps its last value.
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var bodyLength = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        // Bytes read beyond the four of the blank line already belong to the body; the loop below
        // fetches the rest. If the client closes early, the request is returned with a short body.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < bodyLength)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0)
                break;
            body.AddRange(chunk.AsSpan(0, read));
        }
        return new SeenRequest(first[0], first.Length > 1 ? first[1] : "", headers, [.. body]);
    }

    /// <summary>
    /// Returns the index of the first byte of the first blank-line sequence, or -1 while it is
    /// incomplete, as for fewer than four bytes.
    /// </summary>
    private static int IndexOfHeaderEnd(List<byte> data)
    {
        for (var i = 0; i + 3 < data.Count; i++)
        {
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n')
                return i;
        }
        return -1;
    }
}
