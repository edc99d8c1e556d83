/*
 * Sends HTTP requests and file downloads to a loopback TestHttpServer while the desktop network
 * probe sits in Services.Network. Calls through httpmgr and downloadmgr report by callback, so
 * those tests store the answers in locals and StepUntil alternates host frames with short sleeps
 * until they are filled. The retry test goes below the manager and joins a DownLoadThread
 * directly, so it steps no frames. Expected results branch on whether the machine has a network
 * interface up, which lets the class run on an offline machine too.
 */
using System.Net.NetworkInformation;
using System.Text;
using Basics;
using Moonshell.Engine.Platform;
using Moonshell.Net.Archives;
using Moonshell.Net.Downloads;
using Moonshell.Net.Files;
using Moonshell.Net.Http;
using NetWork.DownLoad;

namespace Moonshell.Tests.Net;

/// <summary>
/// The desktop forms of the services other tests replace (reachability, the retry pause), driven for
/// real: HTTP requests and downloads against a server on 127.0.0.1.
/// </summary>
public sealed class DesktopServiceTests : IDisposable
{
    /// <summary>
    /// 300 repeats of 8 bytes give 2400 bytes, well above the 10-byte slice that the retry test
    /// serves as a cut-off body.
    /// </summary>
    private static readonly byte[] Body = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("desktop ", 300)));

    private readonly HeadlessHost _host = new();
    private readonly TempFolder _temp = TempFolder.Chosen();

    /// <summary>
    /// Field initialisers run before this body, so the probe is installed after the headless host
    /// has been constructed.
    /// </summary>
    public DesktopServiceTests() => Services.Network = new DesktopReachability();

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    // What the machine itself says, asked the way a person would: is any real interface up?
    private static bool MachineIsOnANetwork => NetworkInterface.GetAllNetworkInterfaces()
        .Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    /// <summary>
    /// Allows up to 3000 rounds of one frame and a 2 ms sleep, so at least six seconds before
    /// giving up. The condition is evaluated again by the assertion, so it must be repeatable and
    /// free of side effects.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done());
    }

    [Fact]
    public void The_first_answer_of_the_desktop_probe_is_what_the_machine_reports()
    {
        var expected = MachineIsOnANetwork ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Assert.Equal(expected, new DesktopReachability().Reachability);
        Assert.Equal(MachineIsOnANetwork, nettool.isconnect);
    }

    [Fact]
    public void Http_requests_and_downloads_go_out_under_the_desktop_probe()
    {
        using var server = new TestHttpServer(r => r.Target == "/file" ? Answer.Bytes(Body) : Answer.Text("pong"));
        (int Code, string Data)? answer = null;
        httpmgr.senddata(false, "GET", 5000, server.Url("/ping"), "", (code, data, _) => answer = (code, data));
        (int Status, string Path)? end = null;
        var target = Path.Combine(_temp.Path, "dl", "file.bin");
        downloadmgr.downonefile(null, (status, path) => end = (status, path), [target, filetool.getbytesmd5(Body), Body.Length, server.Url("/file")]);
        StepUntil(() => answer is not null && end is not null);

        // With no interface up, even the loopback server counts as unreachable: both calls end
        // with SNetError, and the download names no path.
        if (MachineIsOnANetwork)
        {
            Assert.Equal((NetStatus.OK, "pong"), answer);
            Assert.Equal((NetStatus.OK, ""), end);
            Assert.Equal(Body, File.ReadAllBytes(target));
        }
        else
        {
            Assert.Equal(NetStatus.SNetError, answer!.Value.Code);
            Assert.Equal((NetStatus.SNetError, ""), end);
        }
    }

    [Fact]
    public void The_real_retry_pause_waits_and_the_retry_fetches_the_file()
    {
        var served = 0;
        // The first request announces 2400 bytes but delivers 10, so attempt one comes up short;
        // the second gets the whole body. The counter is interlocked because requests may be
        // handled on server threads.
        using var server = new TestHttpServer(_ => Interlocked.Increment(ref served) == 1
            ? new Answer(200, Body[..10], AnnouncedLength: Body.Length)
            : Answer.Bytes(Body));
        var target = Path.Combine(_temp.Path, "retry.bin");
        var worker = new DownLoadThread(target, filetool.getbytesmd5(Body), _ => { }, [server.Url("/f")], ThreadRetryPause.Instance);

        // The bounded join turns a stuck worker into a failure, and it comes before the status and
        // attempt count are read, so both are final.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal((NetStatus.OK, 2), (worker.DownStatus, worker.Attempts));
        Assert.Equal(Body, File.ReadAllBytes(target));
    }
}
