/*
 * Drives the batch download manager against a local TestHttpServer whose answers are chosen by
 * request path. A test queues entries with Start, then steps the headless host: workers fetch on
 * their own threads, while hand-offs and callbacks happen as frames run and land in _events,
 * _progress and _end. StepUntilEnded loops until the end callback has filled _end. The constructor
 * replaces the manager's retry pause with RecordingPause, so retries run without delay and the
 * requested waits can be checked. Captured log lines give a second view of the retries.
 */
using System.Collections.Concurrent;
using System.Text;
using Basics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Archives;
using Moonshell.Net.Downloads;
using Moonshell.Net.Files;
using NetWork.DownLoad;

namespace Moonshell.Tests.Net.Downloads;

/// <summary>A pause that only notes how long the worker asked to wait.</summary>
public sealed class RecordingPause : IRetryPause
{
    /// <summary>
    /// A concurrent queue, because workers add to it from their own threads while the test reads
    /// it.
    /// </summary>
    public ConcurrentQueue<int> Requested { get; } = new();

    /// <summary>
    /// Returns at once and ignores the stop token, so a run of nine attempts costs no waiting time.
    /// </summary>
    public void Wait(int milliseconds, CancellationToken stop) => Requested.Enqueue(milliseconds);
}

public sealed class DownLoadManagerTests : IDisposable
{
    /// <summary>
    /// 700 repeats of 14 bytes give 9800 bytes, so the 500-byte answers below are clearly
    /// incomplete.
    /// </summary>
    private static readonly byte[] Good = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("content bytes ", 700)));

    private readonly HeadlessHost _host = new();
    private readonly TempFolder _temp = TempFolder.Chosen();
    private readonly RecordingPause _pause = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _events = [];
    private readonly List<(int Count, long Bytes)> _progress = [];
    /// <summary>
    /// Null until the end callback runs; the stepping loop and the "has not ended" assertions rely
    /// on that.
    /// </summary>
    private (int Status, string Path)? _end;

    public DownLoadManagerTests()
    {
        // Must be in place before a batch starts, or a failing download would sit through the real
        // pause between attempts.
        Manager.RetryPause = _pause;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _temp.Dispose();
    }

    private static DownLoadManager Manager => downloadmgr.Manager;

    /// <summary>
    /// One line is logged per repeat, not per attempt: three attempts leave two lines.
    /// </summary>
    private IReadOnlyList<string> _retryLines => [.. _log.Messages.Where(m => m.StartsWith("下载失败", StringComparison.Ordinal))];

    /// <summary>
    /// An entry is target path, MD5, size, then one or more addresses. The returned id is what
    /// GetClient and StopDownLoad take.
    /// </summary>
    private int Start(params object?[][] entries) => downloadmgr.downfiles(
        (count, bytes) => _progress.Add((count, bytes)),
        path => _events.Add("file " + path),
        (status, path) => _end = (status, path),
        entries);

    private string Target(string name) => Path.Combine(_temp.Path, "dl", name);

    // Workers fetch in real time on their own threads; frames run on the fake clock in between.
    private void StepUntilEnded()
    {
        // Up to 2000 rounds with 2 ms sleeps, so at least four seconds before the assertion fails.
        // The inner check skips the sleep once the batch has ended.
        for (var i = 0; i < 2000 && _end is null; i++)
        {
            _host.Step();
            if (_end is null)
                Thread.Sleep(2);
        }
        Assert.NotNull(_end);
    }

    /// <summary>
    /// "/short" and "/reset" both lose the body after 500 bytes, the first under an announced
    /// length of 9800 and the second by breaking the connection. Unlisted paths such as "/missing"
    /// fall through to NotFound.
    /// </summary>
    private static Answer Serve(SeenRequest request) => request.Target switch
    {
        "/good" or "/a" or "/c" => Answer.Bytes(Good),
        "/short" => new Answer(200, Good[..500], AnnouncedLength: Good.Length),
        "/nolength" => new Answer(200, Good, AnnouncedLength: null),
        "/hang" => Answer.Never,
        "/reset" => new Answer(200, Good, ResetAfter: 500),
        "/gzip" => Compressing(request),
        _ => Answer.NotFound,
    };

    // As servers do: compressed when the client asks for it, and then without a length.
    private static Answer Compressing(SeenRequest request) =>
        request.Headers.TryGetValue("Accept-Encoding", out var accepted) && accepted.Contains("gzip", StringComparison.OrdinalIgnoreCase)
            ? new Answer(200, ziptool.onpressstream(Good), AnnouncedLength: null, ContentEncoding: "gzip")
            : Answer.Bytes(Good);

    [Fact]
    public void Files_are_fetched_checked_and_written_in_order()
    {
        using var server = new TestHttpServer(Serve);
        var md5 = filetool.getbytesmd5(Good);
        // The second entry has an empty MD5 and claims 5 bytes for a 9800-byte file; neither stops
        // it from being written.
        Start([Target("one.bin"), md5, Good.Length, server.Url("/good")], [Target("sub/two.bin"), "", 5, server.Url("/a")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.OK, ""), _end);
        Assert.Equal(["file " + Target("one.bin"), "file " + Target("sub/two.bin")], _events);
        Assert.Equal(Good, File.ReadAllBytes(Target("one.bin")));
        Assert.Equal(Good, File.ReadAllBytes(Target("sub/two.bin")));
        // The last report covers both files: a count of 2 and 19600 bytes.
        Assert.Equal((2, 2L * Good.Length), _progress[^1]);
        // Pairs each report with its successor to show that the file count does not go backwards.
        Assert.True(_progress.Zip(_progress.Skip(1)).All(p => p.Second.Count >= p.First.Count));
        Assert.Empty(_retryLines);
    }

    [Fact]
    public void Each_file_goes_out_at_the_update_after_the_one_before_it_handed_over()
    {
        using var server = new TestHttpServer(Serve);
        var batch = Manager.GetClient(Start([Target("a"), "", 0, server.Url("/a")], [Target("b"), "", 0, server.Url("/good")], [Target("c"), "", 0, server.Url("/c")]))!;
        // The first update only starts the batch; the second sends out file one.
        _host.StepFrames(2);
        for (var i = 1; i <= 3; i++)
        {
            // The hand-off leaves no worker listed; the next file waits for the next update however long it takes.
            Assert.True(SpinWait.SpinUntil(() => batch.ActiveWorkers().Length == 0, TimeSpan.FromSeconds(10)), $"file {i} was not fetched");
            // Gives a file sent too early time to reach the server. Before the step in round i the
            // server has seen i requests but only i - 1 files are reported; the step reports file
            // i and lets the next one go. In round three that same step also ends the batch.
            Thread.Sleep(50);
            Assert.Equal(i, server.Requests.Count);
            Assert.Equal(i - 1, _events.Count);
            _host.Step();
            Assert.Equal(i, _events.Count);
        }
        Assert.Equal(["file " + Target("a"), "file " + Target("b"), "file " + Target("c")], _events);
        Assert.Equal((NetStatus.OK, ""), _end);
    }

    [Fact]
    public void An_empty_batch_ends_at_its_first_update_even_without_network()
    {
        // With no files there is nothing to fetch, so the missing network does not matter and the
        // result is still OK.
        Services.Network = new FixedReachability(NetworkReachability.NotReachable);
        var id = Start();
        _host.Step();
        // Three updates are told apart here: the first marks the batch as running, the second
        // reports (0, 0) and ends it, the third drops it from the manager.
        Assert.Null(_end);
        Assert.Equal(DownLoadTag.Downloing, Manager.GetClient(id)!.downTag);
        _host.Step();
        Assert.Equal((NetStatus.OK, ""), _end);
        Assert.Equal([(0, 0L)], _progress);
        _host.Step();
        Assert.Null(Manager.GetClient(id));
    }

    [Fact]
    public void Without_network_the_batch_ends_with_no_file_named()
    {
        Services.Network = new FixedReachability(NetworkReachability.NotReachable);
        Start([Target("x"), "", 0, "http://192.0.2.1/good"]);
        // Two frames suffice because no answer has to be awaited. The path stays empty since the
        // network, not a particular file, is the cause.
        _host.StepFrames(2);
        Assert.Equal((NetStatus.SNetError, ""), _end);
        Assert.False(File.Exists(Target("x")));
    }

    /// <summary>
    /// A not-found answer is final: one request, no pause and no retry. The file fetched before it
    /// stays on disk, and the one after it is not requested.
    /// </summary>
    [Fact]
    public void A_final_failure_ends_the_batch_and_later_files_are_not_fetched()
    {
        using var server = new TestHttpServer(Serve);
        Start([Target("a"), "", 0, server.Url("/a")], [Target("b"), "", 0, server.Url("/missing")], [Target("c"), "", 0, server.Url("/c")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.SNotFind, Target("b")), _end);
        Assert.Equal(["file " + Target("a")], _events);
        Assert.Equal(1, server.CountOf("/missing"));
        Assert.Equal(0, server.CountOf("/c"));
        Assert.True(File.Exists(Target("a")));
        Assert.Empty(_pause.Requested);
    }

    [Fact]
    public void A_short_body_is_retried_and_the_next_address_takes_over()
    {
        using var server = new TestHttpServer(Serve);
        // The first address gets two attempts and the third goes to the second address, which
        // delivers. The stated size of 1 does not affect the result.
        Start([Target("f"), filetool.getbytesmd5(Good), 1, server.Url("/short"), server.Url("/good")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.OK, ""), _end);
        Assert.Equal(2, server.CountOf("/short"));
        Assert.Equal(1, server.CountOf("/good"));
        Assert.Equal([2000, 2000], _pause.Requested);
        // A retry line carries the status that failed, the number of the coming attempt and the
        // address it will use, so the second line already names "/good".
        Assert.Equal([$"下载失败1201->第2次下载{server.Url("/short")}", $"下载失败1201->第3次下载{server.Url("/good")}"], _retryLines);
        Assert.Equal(Good, File.ReadAllBytes(Target("f")));
    }

    [Theory]
    [InlineData("/short")]
    [InlineData("/reset")]
    public void A_body_cut_short_is_retried_however_the_connection_ends(string target)
    {
        using var server = new TestHttpServer(Serve);
        Start([Target("f"), "", 0, server.Url(target)]);
        StepUntilEnded();

        // With a single address the limit is three attempts, after which the batch ends naming the
        // file and nothing is left at the target.
        Assert.Equal((NetStatus.CSizeLEqual, Target("f")), _end);
        Assert.Equal(3, server.CountOf(target));
        Assert.Equal([$"下载失败1201->第2次下载{server.Url(target)}", $"下载失败1201->第3次下载{server.Url(target)}"], _retryLines);
        Assert.False(File.Exists(Target("f")));
    }

    [Fact]
    public void A_length_the_server_only_claims_sets_no_memory_aside()
    {
        // Sends 100 bytes under an announced 1.5 billion. A buffer sized from the header would go
        // far past the 64 MiB limit checked below.
        using var server = new TestHttpServer(_ => new Answer(200, Good[..100], AnnouncedLength: 1_500_000_000));
        // The counter covers the whole process, server and test code included, which is why the
        // limit is generous.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        Start([Target("f"), "", 0, server.Url("/liar")]);
        StepUntilEnded();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal((NetStatus.CSizeLEqual, Target("f")), _end);
        Assert.True(allocated < 64 * 1024 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_download_asks_for_the_file_as_stored_and_gets_it_from_a_compressing_server()
    {
        using var server = new TestHttpServer(Serve);
        Start([Target("f"), filetool.getbytesmd5(Good), Good.Length, server.Url("/gzip")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.OK, ""), _end);
        Assert.Equal(Good, File.ReadAllBytes(Target("f")));
        var request = Assert.Single(server.Requests);
        // Asking for "identity" makes Compressing take its plain branch, which announces a length.
        // A gzip answer here would carry none, and a body without a length is rejected.
        Assert.Equal("identity", request.Headers["Accept-Encoding"]);
    }

    [Fact]
    public void A_wrong_digest_is_tried_three_times_and_leaves_the_old_file()
    {
        using var server = new TestHttpServer(Serve);
        var target = _temp.File("dl/keep.txt", "old content");
        // The body arrives complete but is checked against the digest of another text, so each of
        // the three attempts fails on content rather than length.
        Start([target, filetool.getstringmd5("something else"), Good.Length, server.Url("/good")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.CCheckError, target), _end);
        Assert.Equal(3, server.CountOf("/good"));
        Assert.Equal(2, _retryLines.Count);
        Assert.Equal("old content", File.ReadAllText(target));
        // The rejected bodies were written beside it while they arrived, and went with the rejection.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
        Assert.Empty(_events);
    }

    /// <summary>
    /// With n addresses there are 3n attempts, and attempt a, counted from 1, uses address (a / 3)
    /// mod n in whole-number division. For two addresses, attempts 1 and 2 give 0, attempts 3 to 5
    /// give 1, and attempt 6 gives 2 mod 2 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 0, 1, 1, 1, 0 })]
    [InlineData(3, new[] { 0, 0, 1, 1, 1, 2, 2, 2, 0 })]
    public void Retries_rotate_through_the_addresses(int addresses, int[] expectedOrder)
    {
        // A missing length makes a complete body fail too, so the rotation runs to its limit.
        using var server = new TestHttpServer(_ => new Answer(200, Good, AnnouncedLength: null));
        var urls = Enumerable.Range(0, addresses).Select(i => server.Url("/u" + i)).ToArray();
        Start([Target("f"), "", 0, .. urls]);
        StepUntilEnded();

        Assert.Equal((NetStatus.CSizeREqual, Target("f")), _end);
        Assert.Equal(expectedOrder.Select(i => "/u" + i), server.Requests.Select(r => r.Target));
        // Pauses fall between attempts, so nine attempts ask for eight.
        Assert.Equal(expectedOrder.Length - 1, _pause.Requested.Count);
        Assert.False(File.Exists(Target("f")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target("f"))!, "*" + filetool.PartSuffix));
    }

    [Fact]
    public void A_second_batch_starts_only_after_the_first_has_ended()
    {
        using var server = new TestHttpServer(Serve);
        downloadmgr.downonefile((_, _) => _events.Add("A progress"), (_, _) => _events.Add("A end"), [Target("a"), "", 0, server.Url("/a")]);
        // Only the second batch sets _end, so the stepping carries on through both.
        downloadmgr.downonefile((_, _) => _events.Add("B progress"), (s, p) => { _events.Add("B end"); _end = (s, p); }, [Target("c"), "", 0, server.Url("/c")]);
        StepUntilEnded();

        Assert.Equal(NetStatus.OK, _end!.Value.Status);
        // IndexOf gives -1 for a missing entry, which would satisfy this comparison; the count
        // below proves that "A end" was recorded.
        Assert.True(_events.IndexOf("A end") < _events.IndexOf("B progress"));
        Assert.Equal(1, _events.Count(e => e == "A end"));
    }

    [Fact]
    public void Short_and_repeated_entries_are_skipped_and_the_size_is_not_checked()
    {
        using var server = new TestHttpServer(Serve);
        // The first entry has no address and is dropped. The third repeats the target of the
        // second and is dropped although its address differs, so "/a" is the sole request. The
        // claimed 999,999 bytes are not held against the 9800 received.
        Start([Target("short"), "", 0], [Target("f"), "", 999_999, server.Url("/a")], [Target("f"), "", 0, server.Url("/c")]);
        StepUntilEnded();

        Assert.Equal((NetStatus.OK, ""), _end);
        Assert.Equal(["/a"], server.Requests.Select(r => r.Target));
        Assert.False(File.Exists(Target("short")));
    }

    /// <summary>
    /// Uses the manager directly because downfiles skips entries without an address. Joining
    /// accepts the empty list; the failure comes when the batch runs.
    /// </summary>
    [Fact]
    public void A_file_without_an_address_fails_at_once()
    {
        var manager = Manager;
        var id = manager.InitDownLoad();
        manager.SetCompleteCallback(id, (status, path) => _end = (status, path));
        Assert.True(manager.JoinDownLoad(id, Target("x"), "", 0, []));
        manager.StartDownLoad(id);
        StepUntilEnded();
        Assert.Equal((NetStatus.SEmptyUrl, Target("x")), _end);
    }

    [Fact]
    public void Files_can_join_only_while_the_batch_waits()
    {
        var manager = Manager;
        var id = manager.InitDownLoad();
        manager.StartDownLoad(id);
        // Starting twice is tolerated. After one frame the batch is running, so a late join is
        // refused, as is a join to the id after it, which has not been handed out.
        manager.StartDownLoad(id);
        _host.Step();
        Assert.False(manager.JoinDownLoad(id, Target("late"), "", 0, ["http://127.0.0.1:1/"]));
        Assert.False(manager.JoinDownLoad(id + 1, Target("none"), "", 0, ["http://127.0.0.1:1/"]));
    }

    [Fact]
    public void A_stopped_batch_reports_nothing_and_writes_nothing()
    {
        using var server = new TestHttpServer(Serve);
        var id = Start([Target("hang"), "", 0, server.Url("/hang")]);
        // Steps until the server has seen the request, so the stop hits a worker that is waiting
        // for an answer.
        for (var i = 0; i < 1000 && server.CountOf("/hang") == 0; i++)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        // Taken before the stop, because the manager no longer returns the batch afterwards.
        var worker = Assert.Single(Manager.GetClient(id)!.ActiveWorkers());
        var frames = _progress.Count;
        Manager.StopDownLoad(id);

        // The server does not answer "/hang", so the worker can finish within the limit only if
        // stopping breaks off its wait.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(NetStatus.CThreadAbort, worker.DownStatus);
        // Further frames would expose a late progress or end callback from the stopped batch.
        _host.StepFrames(5);
        Assert.Equal(frames, _progress.Count);
        Assert.Null(_end);
        Assert.False(File.Exists(Target("hang")));
        Assert.Null(Manager.GetClient(id));
    }
}
