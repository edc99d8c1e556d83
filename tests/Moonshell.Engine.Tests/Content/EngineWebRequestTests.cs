/*
 * Sends web requests to files on disk and to a server on this machine, and checks what they report
 * on success, failure, timeout and release. A request is started with Send, but its result is
 * handed over only while the host steps, so the tests run frames through StepUntilDone before they
 * read it. Failures are read from the request's Error, Failure and ResponseCode instead of being
 * caught as exceptions.
 */
using System.Net;
using System.Net.Http;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public sealed class EngineWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _dir = new();
    /// <summary>
    /// The bytes of big.bin count up and wrap at 256, so the last one can be worked out and a body
    /// that was cut short shows.
    /// </summary>
    private readonly LoopbackServer _server = new(new Dictionary<string, byte[]>
    {
        ["/hello.txt"] = "你好, web"u8.ToArray(),
        ["/pic.png"] = TestContent.TwoRowPng,
        ["/big.bin"] = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray(),
    });

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// AbsoluteUri escapes characters such as the space in "version 1.txt", so the request has to
    /// undo that to find the file.
    /// </summary>
    private string FileUrl(string name, byte[] content)
    {
        var path = _dir.File(name);
        File.WriteAllBytes(path, content);
        return new Uri(path).AbsoluteUri;
    }

    [Fact]
    public void A_file_address_is_read_from_disk_and_handed_over_in_a_frame()
    {
        using var request = EngineWebRequest.GetText(FileUrl("version 1.txt", "ver=3"u8.ToArray())).Send();
        // No frame has run since Send, so the request cannot be done yet, however fast the disk
        // is.
        Assert.False(request.IsDone);
        Assert.Null(request.Bytes);
        int? frame = null;
        request.Completed += _ => frame = Time.FrameCount;
        _host.StepUntilDone(request);
        // Stepping stops as soon as the request is done, so equal counts mean that the callback
        // ran in that very frame.
        Assert.Equal(Time.FrameCount, frame);
        Assert.Null(request.Error);
        // Files have no HTTP status; a successful read reports 200 and a missing file 404, so
        // callers can treat both kinds of address alike.
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("ver=3", request.Text);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_missing_file_reports_an_error_text()
    {
        using var request = EngineWebRequest.Get(new Uri(_dir.File("absent.dat")).AbsoluteUri).Send();
        _host.StepUntilDone(request);
        Assert.NotNull(request.Error);
        Assert.Contains("absent.dat", request.Error);
        Assert.Null(request.Bytes);
        Assert.Equal(404, request.ResponseCode);
    }

    [Fact]
    public void Http_bytes_text_and_textures_arrive_from_a_local_server()
    {
        // All three are under way before the first wait. Frames run for one also serve the others,
        // and waiting for a finished request takes no frames.
        using var text = EngineWebRequest.GetText(_server.Url("/hello.txt")).Send();
        using var big = EngineWebRequest.Get(_server.Url("/big.bin")).Send();
        using var picture = EngineWebRequest.GetTexture(_server.Url("/pic.png")).Send();
        _host.StepUntilDone(text);
        _host.StepUntilDone(big);
        _host.StepUntilDone(picture);

        Assert.Equal("你好, web", text.Text);
        Assert.Equal(200, text.ResponseCode);
        Assert.Equal(300_000, big.Bytes!.Length);
        // 299,999 is 1171 * 256 + 223, so the last byte is 223.
        Assert.Equal((byte)(299_999 % 256), big.Bytes[^1]);
        var texture = picture.Texture!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        // The texture is named after the last part of the address, without its extension.
        Assert.Equal("pic", texture.Name);
    }

    [Fact]
    public void A_404_is_an_error_with_its_status()
    {
        using var request = EngineWebRequest.Get(_server.Url("/nothing")).Send();
        _host.StepUntilDone(request);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        // The server does send a short text with its 404, but the body of a failed request is not
        // handed out.
        Assert.Null(request.Bytes);
        Assert.Equal(HttpStatusCode.NotFound, Assert.IsType<HttpRequestException>(request.Failure).StatusCode);
    }

    [Fact]
    public void A_refused_connection_is_an_error_without_status()
    {
        using var request = EngineWebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/x").Send();
        _host.StepUntilDone(request);
        // No answer came, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(HttpRequestError.ConnectionError, Assert.IsType<HttpRequestException>(request.Failure).HttpRequestError);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not an address")]
    public void Unsupported_addresses_fail_cleanly(string url)
    {
        // Neither address may make Send throw; the failure shows up on the request like any other.
        using var request = EngineWebRequest.Get(url).Send();
        _host.StepUntilDone(request);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_an_error()
    {
        // The download itself succeeds here, and the error comes from decoding its text as a
        // picture.
        using var request = EngineWebRequest.GetTexture(_server.Url("/hello.txt")).Send();
        _host.StepUntilDone(request);
        Assert.Contains("not a picture", request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void The_http_stack_uses_no_proxy_and_fifty_connections_per_server()
    {
        using var handler = HttpStack.CreateHandler();
        Assert.False(handler.UseProxy);
        Assert.Equal(50, handler.MaxConnectionsPerServer);
        // The shared client sets no limit of its own, which leaves the time limit to the single
        // request.
        Assert.Equal(Timeout.InfiniteTimeSpan, HttpStack.Client.Timeout);
    }

    [Fact]
    public void A_time_limit_ends_a_request_that_gets_no_answer()
    {
        using var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections but never answers
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var request = EngineWebRequest.Get($"http://127.0.0.1:{port}/slow");
        // Set before Send. The one second ends well within the 10,000 frames that StepUntilDone
        // allows, as it sleeps at least about a millisecond after an unfinished one.
        request.TimeoutSeconds = 1;
        request.Send();
        _host.StepUntilDone(request);
        Assert.Equal("Request timeout.", request.Error);
        Assert.IsType<TimeoutException>(request.Failure);
    }

    [Fact]
    public void Releasing_drops_the_body_and_a_release_while_running_aborts()
    {
        var done = EngineWebRequest.Get(_server.Url("/hello.txt")).Send();
        _host.StepUntilDone(done);
        done.Dispose();
        Assert.Null(done.Bytes);
        // A released request cannot be sent again.
        Assert.Throws<ObjectDisposedException>(() => { done.Send(); });

        var running = EngineWebRequest.Get(_server.Url("/big.bin")).Send();
        running.Dispose();
        // An aborted request must still become done, or code waiting for it would hang; it just
        // has no bytes.
        _host.StepUntilDone(running);
        Assert.Null(running.Bytes);
    }
}
