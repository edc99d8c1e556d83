using Basics;
using Moonshell.Net.Files;
using NetWork.DownLoad;

namespace Moonshell.Tests.Net.Downloads;

/// <summary>A worker replacing a file on the disk: the bytes it leaves under the name, and when it lets go of the file it replaced.</summary>
public sealed class DownLoadThreadTests : IDisposable
{
    private const int MB = 1024 * 1024;

    private readonly TempFolder _temp = TempFolder.Chosen();

    public void Dispose() => _temp.Dispose();

    // Bodies over several of the steps at which the disk is set writing (and the digest's slabs), none a whole
    // number of them; the old file longer, shorter or not there; a body that fails its digest three times.
    [Theory]
    [InlineData(3 * MB + 12345, 5 * MB, true)]
    [InlineData(3 * MB + 12345, 1000, true)]
    [InlineData(2 * MB + 1, -1, true)]
    [InlineData(2 * MB + 1, 3 * MB, false)]
    public void A_large_body_replaces_the_old_file_exactly_and_the_old_file_is_let_go_after_the_report(int bodyLength, int oldLength, bool rightDigest)
    {
        var body = RandomBytes(bodyLength, seed: 1);
        var old = oldLength >= 0 ? RandomBytes(oldLength, seed: 2) : null;
        var target = _temp.File("dl/big.bin");
        if (old is not null)
            File.WriteAllBytes(target, old);
        using var server = new TestHttpServer(_ => Answer.Bytes(body));
        var md5 = rightDigest ? filetool.getbytesmd5(body) : filetool.getstringmd5("something else");
        (byte[]? Bytes, bool OldOpen)? atReport = null;
        var worker = new DownLoadThread(target, md5, _ => atReport = (filetool.readallbytes(target), HoldsReplaced(target)), [server.Url("/big")], new RecordingPause());

        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        var expected = rightDigest ? body : old;
        Assert.Equal(rightDigest ? (NetStatus.OK, 1) : (NetStatus.CCheckError, 3), (worker.DownStatus, worker.Attempts));
        Assert.Equal(expected, atReport!.Value.Bytes);
        Assert.Equal(expected, File.ReadAllBytes(target));
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
        if (OperatingSystem.IsLinux())
        {
            // The file replaced is still open as the worker reports, so its blocks are freed outside the rename; then it is let go.
            Assert.Equal(rightDigest && old is not null, atReport.Value.OldOpen);
            Assert.False(HoldsReplaced(target));
        }
    }

    [Fact]
    public void A_pipe_under_the_name_is_replaced_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var body = RandomBytes(2 * MB, seed: 3);
        var target = _temp.File("dl/pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", target))
            mkfifo.WaitForExit();
        Assert.True(File.Exists(target));
        using var server = new TestHttpServer(_ => Answer.Bytes(body));
        var worker = new DownLoadThread(target, filetool.getbytesmd5(body), _ => { }, [server.Url("/big")], new RecordingPause());

        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the worker waited on the pipe");
        Assert.Equal(NetStatus.OK, worker.DownStatus);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Whether this process has a file open that was known by this path and has since lost the name.
    private static bool HoldsReplaced(string path) => new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Any(fd =>
    {
        try
        {
            return fd.LinkTarget == path + " (deleted)";
        }
        catch (IOException)
        {
            // Closed while we looked.
            return false;
        }
    });
}
