/*
 * Sends requests through httpmgr.senddata to a loopback TestHttpServer and checks the code, text
 * and elapsed time handed to the callback. The network side runs in real time on I/O threads,
 * while callbacks are delivered when the host is stepped, so a test alternates _host.Step with
 * short sleeps until Remember has put enough entries in _answers. Some tests look into
 * Manager.listClient to see what is still pending. The last two skip the manager and build
 * HttpClient directly, to check that one request settles on a single outcome.
 */
using Basics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net;
using Moonshell.Net.Http;
using HttpClient = NetWork.Http.HttpClient;

namespace Moonshell.Tests.Net.Http;

public sealed class HttpManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by Remember in the order of the callbacks. It has no lock, so it relies on callbacks
    /// running inside Step on the test's own thread.
    /// </summary>
    private readonly List<(int Code, string Data, int Time)> _answers = [];

    public void Dispose() => _host.Dispose();

    private HttpManager Manager => httpmgr.Manager;

    private void Remember(int code, string data, int time) => _answers.Add((code, data, time));

    // The answer arrives on I/O threads in real time; frames run on the fake clock in between.
    private void StepUntilAnswered(int count)
    {
        // At most 1000 rounds with 5 ms of sleep, so a lost answer fails the assertion below after
        // some seconds instead of hanging the run.
        for (var i = 0; i < 1000 && _answers.Count < count; i++)
        {
            _host.Step();
            if (_answers.Count < count)
                Thread.Sleep(5);
        }
        // Equality, not "at least": a request that called back twice within these steps fails here
        // too.
        Assert.Equal(count, _answers.Count);
    }

    /// <summary>
    /// Empty and null content must both leave the target without a trailing question mark. The
    /// answer text has non-ASCII characters, so it also checks that the body is decoded as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", "/api/login?a=1&b=2")]
    [InlineData("", "/api/login")]
    [InlineData(null, "/api/login")]
    public void Get_puts_the_content_in_the_query_string(string? content, string expectedTarget)
    {
        using var server = new TestHttpServer(_ => Answer.Text("hello 世界"));
        httpmgr.senddata(false, "GET", 5000, server.Url("/api/login"), content, Remember);
        StepUntilAnswered(1);

        var request = Assert.Single(server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal(expectedTarget, request.Target);
        Assert.Empty(request.Body);
        Assert.Equal(NetStatus.OK, _answers[0].Code);
        Assert.Equal("hello 世界", _answers[0].Data);
        Assert.InRange(_answers[0].Time, 0, 5000);
    }

    /// <summary>
    /// The content is already percent-escaped and must travel unchanged: %E4%B8%AD is neither
    /// decoded nor escaped a second time, and nothing of it shows up in the target.
    /// </summary>
    [Fact]
    public void Post_sends_the_content_form_encoded_in_the_body()
    {
        using var server = new TestHttpServer(r => Answer.Text("got " + r.BodyText));
        httpmgr.senddata(true, "POST", 5000, server.Url("/api/pay"), "id=7&name=%E4%B8%AD", Remember);
        StepUntilAnswered(1);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/api/pay", request.Target);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.Equal("id=7&name=%E4%B8%AD", request.BodyText);
        Assert.Equal((NetStatus.OK, "got id=7&name=%E4%B8%AD"), (_answers[0].Code, _answers[0].Data));
    }

    /// <summary>
    /// 404 has a code of its own, 403 and 500 share the protocol error, and a success other than
    /// 200 passes its number through, so 202 gives 202.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", NetStatus.SNotFind)]
    [InlineData(500, "Server Error", NetStatus.WProtocolError)]
    [InlineData(403, "Forbidden", NetStatus.WProtocolError)]
    [InlineData(202, "Accepted", 202)]
    public void Answers_other_than_200_give_their_code(int status, string reason, int expected)
    {
        using var server = new TestHttpServer(_ => Answer.Text("body", status, reason));
        httpmgr.senddata(false, "GET", 5000, server.Url("/x"), "", Remember);
        StepUntilAnswered(1);
        Assert.Equal(expected, _answers[0].Code);
        // Below 400 the callback gets the reason phrase rather than the body, "Accepted" and not
        // "body". From 400 up it gets a text that mentions the status number.
        if (status < 400)
            Assert.Equal(reason, _answers[0].Data);
        else
            Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), _answers[0].Data);
    }

    /// <summary>
    /// With a Content-Length the client can refuse from the headers alone. Without one it has to
    /// count while reading and stop once the limit is passed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_response_past_the_size_limit_is_refused_without_being_read_whole(bool announced)
    {
        // Created before the baseline is taken, so these 40 MiB do not count as allocated by the
        // request.
        var huge = new byte[40 * InputLimits.MiB];
        using var server = new TestHttpServer(_ => new Answer(200, huge, AnnouncedLength: announced ? huge.Length : null));
        using var limits = InputLimits.Override(maxResponseBytes: InputLimits.MiB);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        httpmgr.senddata(false, "GET", 20000, server.Url("/huge"), "", Remember);
        StepUntilAnswered(1);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal((NetStatus.WMessageLengthLimitExceeded, "The response is larger than the limit of 1048576 bytes."), (_answers[0].Code, _answers[0].Data));
        // The counter covers the whole process, server side included, so the bound is loose: well
        // above the 1 MiB limit, yet far below the 40 MiB that reading the whole body would need.
        Assert.True(allocated < 16 * InputLimits.MiB, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_refused_connection_is_a_connect_failure()
    {
        httpmgr.senddata(false, "GET", 5000, TestHttpServer.RefusingUrl(), "", Remember);
        StepUntilAnswered(1);
        Assert.Equal(NetStatus.WConnectFailure, _answers[0].Code);
    }

    /// <summary>
    /// The first is no absolute address, the second is a valid one with another scheme. Both must
    /// reach the callback as a code rather than leave senddata as an exception.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    public void An_address_that_is_not_http_is_a_system_failure(string url)
    {
        httpmgr.senddata(false, "GET", 5000, url, "", Remember);
        StepUntilAnswered(1);
        Assert.Equal(NetStatus.CSystemException, _answers[0].Code);
    }

    /// <summary>
    /// The server keeps the connection open without sending a byte, so the 100 ms limit is what
    /// ends the request.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        using var server = new TestHttpServer(_ => Answer.Never);
        httpmgr.senddata(false, "GET", 100, server.Url("/slow"), "", Remember);
        StepUntilAnswered(1);
        Assert.Equal((NetStatus.WTimeout, HttpClient.TimeOutText), (_answers[0].Code, _answers[0].Data));
        Assert.True(_answers[0].Time >= 100, "reported after the limit");
    }

    /// <summary>
    /// Zero does not mean "no limit". One step must both deliver the timeout and take the client
    /// out of listClient.
    /// </summary>
    [Fact]
    public void A_time_limit_of_zero_ends_at_the_first_frame()
    {
        using var server = new TestHttpServer(_ => Answer.Never);
        httpmgr.senddata(false, "GET", 0, server.Url("/slow"), "", Remember);
        _host.Step();
        Assert.Equal((NetStatus.WTimeout, HttpClient.TimeOutText), (Assert.Single(_answers).Code, _answers[0].Data));
        Assert.Empty(Manager.listClient);
    }

    /// <summary>
    /// The answer is known at once but must not be delivered inside senddata: the list is still
    /// empty after the call and filled by the next step. The address lies in a range reserved for
    /// documentation.
    /// </summary>
    [Fact]
    public void Without_network_the_request_is_not_sent_and_answers_next_frame()
    {
        Services.Network = new FixedReachability(NetworkReachability.NotReachable);
        httpmgr.senddata(false, "GET", 5000, "http://192.0.2.1/x", "", Remember);
        Assert.Empty(_answers);
        _host.Step();
        Assert.Equal((NetStatus.SNetError, HttpClient.NoNetworkText), (Assert.Single(_answers).Code, _answers[0].Data));
    }

    /// <summary>
    /// Same reachability as in the test above, but a loopback address is exempt from the check and
    /// the request really goes out.
    /// </summary>
    [Fact]
    public void Without_network_a_server_on_this_machine_is_still_asked()
    {
        Services.Network = new FixedReachability(NetworkReachability.NotReachable);
        using var server = new TestHttpServer(_ => Answer.Text("here"));
        httpmgr.senddata(false, "GET", 5000, server.Url("/x"), "", Remember);
        for (var i = 0; i < 1000 && _answers.Count == 0; i++)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal((NetStatus.OK, "here"), (Assert.Single(_answers).Code, _answers[0].Data));
    }

    [Fact]
    public void Answers_ready_in_the_same_frame_arrive_in_sending_order()
    {
        using var server = new TestHttpServer(r => Answer.Text(r.Target));
        for (var i = 0; i < 5; i++)
            httpmgr.senddata(false, "GET", 5000, server.Url("/n" + i), "", Remember);
        var clients = Manager.listClient.ToList();
        // Waits without stepping, so nothing is delivered until all five clients are done. The
        // single step below then finds them ready together, whatever order the server finished
        // them in.
        for (var i = 0; i < 1000 && !clients.All(c => c.IsDone); i++)
            Thread.Sleep(5);
        _host.Step();
        Assert.Equal(["/n0", "/n1", "/n2", "/n3", "/n4"], _answers.Select(a => a.Data));
    }

    /// <summary>
    /// The handler calls senddata while the manager is still delivering an answer, so delivery has
    /// to cope with a request being added in the middle of it.
    /// </summary>
    [Fact]
    public void A_handler_may_send_the_next_request()
    {
        using var server = new TestHttpServer(r => Answer.Text(r.Target));
        httpmgr.senddata(false, "GET", 5000, server.Url("/first"), "", (code, data, time) =>
        {
            Remember(code, data, time);
            httpmgr.senddata(false, "GET", 5000, server.Url("/second"), "", Remember);
        });
        StepUntilAnswered(2);
        Assert.Equal(["/first", "/second"], _answers.Select(a => a.Data));
    }

    [Fact]
    public void The_launch_step_drops_requests_without_calling_back()
    {
        using var server = new TestHttpServer(_ => Answer.Text("late"));
        httpmgr.senddata(false, "GET", 5000, server.Url("/x"), "", Remember);
        var launch = Manager.LaunchOne();
        // LaunchOne hands back an enumerator, so it is run to its end by hand. No frame is stepped
        // in between, which leaves the answer no chance to be delivered first.
        while (launch.MoveNext())
        {
        }
        Assert.Empty(Manager.listClient);
        // Twenty frames and at least 100 ms give the late answer time to arrive, so an empty list
        // means it was dropped and not merely slow.
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            Thread.Sleep(5);
        }
        Assert.Empty(_answers);
    }

    /// <summary>
    /// At half speed a scaled time would give 25 for the first frame instead of 50. The second
    /// frame of 33.9 ms gives 33, so the fraction is cut off, not rounded.
    /// </summary>
    [Fact]
    public void The_update_event_gets_the_unscaled_frame_time_every_frame()
    {
        var ticks = new List<int>();
        Time.TimeScale = 0.5f;
        httpmgr.setupdateevent(ticks.Add);
        _host.Step(0.05);
        _host.Step(0.0339);
        // Null removes the handler, so the third step adds no entry.
        httpmgr.setupdateevent((Action<int>?)null);
        _host.Step();
        Assert.Equal([50, 33], ticks);
    }

    /// <summary>
    /// Without network the constructor itself settles the request, so IsDone holds before any
    /// frame. A later DoResponse returns false and leaves the recorded code as it was.
    /// </summary>
    [Fact]
    public void Only_the_first_outcome_counts()
    {
        Services.Network = new FixedReachability(NetworkReachability.NotReachable);
        var client = new HttpClient(false, "GET", "http://192.0.2.1/", null, 1000, null);
        Assert.True(client.IsDone);
        Assert.False(client.DoResponse(NetStatus.WTimeout, HttpClient.TimeOutText));
        Assert.Equal(NetStatus.SNetError, client.RespCode);
    }

    /// <summary>
    /// Eight contenders settle the same client at once, and DoResponse must return true to exactly
    /// one of them. The server never answers and the limit is a minute, so neither joins the race.
    /// </summary>
    [Fact]
    public void Racing_outcomes_record_exactly_one()
    {
        using var server = new TestHttpServer(_ => Answer.Never);
        for (var round = 0; round < 20; round++)
        {
            var client = new HttpClient(false, "GET", server.Url("/race"), null, 60_000, null);
            var wins = 0;
            Parallel.For(0, 8, i =>
            {
                if (client.DoResponse(i, "t" + i))
                    Interlocked.Increment(ref wins);
            });
            Assert.Equal(1, wins);
            // Code and text come from the same contender: if 3 won, the text must be "t3". A mix
            // of two contenders would fail here.
            Assert.Equal("t" + client.RespCode, client.RespData);
        }
    }
}
