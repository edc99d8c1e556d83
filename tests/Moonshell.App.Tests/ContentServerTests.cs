/*
 * Starts a real content server on a free loopback port over a temporary root, where one file lies
 * inside the served folder and one just outside it. Each request case checks the status, the body
 * length and the line the server reports. The report list is filled by the server's callback and
 * read by the test, so both sides lock it.
 */
using System.Net;

namespace Moonshell.App.Tests;

/// <summary>`moonshell serve`'s server on 127.0.0.1, asked with a plain HTTP client.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("moonshell-serve-");
    private readonly ContentServer _server;
    /// <summary>
    /// With automatic decompression the client would ask for compressed answers and could drop the
    /// Content-Length header that the tests compare.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    private readonly List<string> _report = new();

    public ContentServerTests()
    {
        var served = Directory.CreateDirectory(Path.Combine(_root.FullName, Moonshell.Core.zxconfig.encrydatafolder));
        File.WriteAllBytes(Path.Combine(served.FullName, "a.dat"), new byte[5000]);
        File.WriteAllText(Path.Combine(_root.FullName, "secret.txt"), "outside the served folder");
        _server = new ContentServer(_root.FullName, LoopbackPort.Free(), line => { lock (_report) _report.Add(line); });
    }

    public void Dispose()
    {
        // The client closes its connections first, then the server stops, and only then is the
        // folder it serves deleted.
        _client.Dispose();
        _server.Dispose();
        _root.Delete(recursive: true);
    }

    [Theory]
    [InlineData("GET", "a.dat", 200, 5000)]
    [InlineData("HEAD", "a.dat", 200, 0)]
    [InlineData("GET", "missing.dat", 404, 0)]
    [InlineData("GET", "..%2Fsecret.txt", 404, 0)]
    [InlineData("GET", "%2E%2E/secret.txt", 404, 0)]
    [InlineData("POST", "a.dat", 405, 0)]
    public async Task Serves_whole_files_of_the_packed_folder_and_nothing_else(string method, string path, int status, int length)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), _server.Address + path);
        using var response = await _client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(length, body.Length);
        // HEAD has an empty body but must still announce the full 5000 bytes, so the header is
        // checked apart from the body.
        if (status == 200) Assert.Equal(5000, response.Content.Headers.ContentLength);
        // The answer is logged once it has gone out.
        for (var i = 0; i < 100 && _report.Count == 0; i++) await Task.Delay(20);
        // The wait before this gives the report up to 100 steps of 20 ms, about two seconds. The
        // match needs both the method and the status in one line.
        lock (_report) Assert.Contains(_report, l => l.Contains($"{method} /", StringComparison.Ordinal) && l.Contains($" {status} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70000)]
    public void A_port_outside_the_range_is_refused_with_a_clear_message(int port)
    {
        // Valid ports end at 65535, so 70000 is too large, and 0 is refused instead of letting the
        // system choose a port. The constructor itself throws, and nothing has to be disposed.
        var e = Assert.Throws<ArgumentException>(() => new ContentServer(_root.FullName, port));
        Assert.Contains("--port", e.Message);
    }
}
