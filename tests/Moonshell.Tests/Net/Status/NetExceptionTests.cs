/*
 * Pins the numbers that NetException gives for web and I/O failures, so that a change in the
 * mapping shows up here. WebCases feeds the first theory through MemberData, and the I/O cases are
 * listed inline.
 */
using System.Net;
using System.Net.Sockets;
using Basics;

namespace Moonshell.Tests.Net.Status;

public class NetExceptionTests
{
    /// <summary>
    /// Apart from null (1003) and 404 (1004), each code is 1100 plus the number of the matching
    /// WebExceptionStatus: ConnectFailure is 2 and gives 1102, Timeout is 14 and gives 1114. A
    /// cancellation is a timeout if it wraps a TimeoutException, otherwise 1106.
    /// </summary>
    public static TheoryData<Exception?, int> WebCases() => new()
    {
        { null, 1003 },
        { new HttpRequestException("nf", null, HttpStatusCode.NotFound), 1004 },
        { new HttpRequestException("err", null, HttpStatusCode.InternalServerError), 1107 },
        { new HttpRequestException("err", null, HttpStatusCode.Forbidden), 1107 },
        { new HttpRequestException(HttpRequestError.NameResolutionError, "dns"), 1101 },
        { new HttpRequestException(HttpRequestError.ConnectionError, "refused", new SocketException((int)SocketError.ConnectionRefused)), 1102 },
        { new HttpRequestException(HttpRequestError.ResponseEnded, "ended"), 1108 },
        { new HttpRequestException(HttpRequestError.InvalidResponse, "garbage"), 1111 },
        { new TaskCanceledException("t", new TimeoutException()), 1114 },
        { new OperationCanceledException(), 1106 },
#pragma warning disable SYSLIB0014
        { new WebException("w", WebExceptionStatus.ConnectFailure), 1102 },
        { new WebException("w", WebExceptionStatus.RequestProhibitedByProxy), 1120 },
        { new WebException("w", WebExceptionStatus.Success), 1100 },
#pragma warning restore SYSLIB0014
        { new InvalidOperationException(), 1116 },
    };

    [Theory]
    [MemberData(nameof(WebCases))]
    public void Web_failures_map_to_status_codes(Exception? failure, int expected) =>
        Assert.Equal(expected, NetException.CheckWebException(failure));

    /// <summary>
    /// The low 16 bits hold the Win32 error: 0x70 and 0x27 are the two disk-full errors, 5 is
    /// access denied. The constants exceed int.MaxValue, hence unchecked.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070070), 1206)]
    [InlineData(unchecked((int)0x80070027), 1206)]
    [InlineData(unchecked((int)0x80070005), 1205)]
    [InlineData(0, 1205)]
    public void Io_failures_are_disk_full_only_for_the_disk_full_numbers(int hresult, int expected) =>
        Assert.Equal(expected, NetException.CheckIOException(new IOException("io", hresult)));

    [Fact]
    public void A_missing_io_failure_is_a_plain_io_failure() => Assert.Equal(1205, NetException.CheckIOException(null));
}
