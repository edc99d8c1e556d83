using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ICSharpCode.SharpZipLib.Zip;
using Moonshell.Engine.Platform;
using Moonshell.Net.Archives;
using Moonshell.Net.Downloads;
using Moonshell.Net.Files;

namespace Moonshell.Benchmarks;

/// <summary>
/// A batch of 100 files of 100 KB from a loopback server through the download engine (a worker per file,
/// MD5 check, a partial file renamed over the target), against plain sequential GETs that write the same
/// files; and one 64 MB file through the engine against a plain GET streamed to a file. The engine is asked
/// as a script asks it, with progress, file and end handlers, under the desktop's own reachability probe,
/// and timed from the request to its end handler: with frames back to back (the engine's own cost), and
/// with frames at 60 a second on the real clock, as a game runs them (what a player waits).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class DownloadBenchmarks
{
    private const int FileCount = 100;
    private const int FileSize = 100 * 1024;
    private const int LargeSize = 64 * 1024 * 1024;
    private byte[] _large = [];
    private object?[][] _largeEntry = [];

    private readonly List<byte[]> _files = [];
    private HttpListener _listener = null!;
    private Task _serving = null!;
    private string _baseUrl = "";
    private string _folder = "";
    private HeadlessHost _host = null!;
    private object?[][] _entries = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (var i = 0; i < FileCount; i++)
        {
            var data = new byte[FileSize];
            random.NextBytes(data);
            _files.Add(data);
        }
        _large = new byte[LargeSize];
        random.NextBytes(_large);
        (_listener, _baseUrl) = StartListener();
        _serving = Task.Run(Serve);
        _folder = Path.Combine(Path.GetTempPath(), "moonshell-bench-dl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The benchmark's own folder, as a user's choice would be: the download engine writes only where allowed.
        ScriptFileAccess.AllowFolder(_folder);
        _host = new HeadlessHost();
        // The probe a desktop game runs under, rather than the headless host's fixed answer.
        Services.Network = new DesktopReachability();
        _entries = Enumerable.Range(0, FileCount)
            .Select(i => new object?[] { Path.Combine(_folder, "f" + i), filetool.getbytesmd5(_files[i]), FileSize, _baseUrl + i })
            .ToArray();
        _largeEntry = [[Path.Combine(_folder, "large"), filetool.getbytesmd5(_large), LargeSize, _baseUrl + "large"]];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _listener.Stop();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("100 files")]
    public async Task PlainGets()
    {
        for (var i = 0; i < FileCount; i++)
        {
            var data = await HttpStack.Client.GetByteArrayAsync(_baseUrl + i);
            await File.WriteAllBytesAsync(Path.Combine(_folder, "g" + i), data);
        }
    }

    [Benchmark, BenchmarkCategory("100 files")]
    public int DownloadEngine() => Download(_entries, paced: false);

    [Benchmark, BenchmarkCategory("100 files")]
    public int DownloadEngineAt60Fps() => Download(_entries, paced: true);

    [Benchmark(Baseline = true), BenchmarkCategory("64 MB")]
    public async Task PlainGetLarge()
    {
        await using var body = await HttpStack.Client.GetStreamAsync(_baseUrl + "large");
        await using var file = File.Create(Path.Combine(_folder, "plain-large"));
        await body.CopyToAsync(file);
    }

    [Benchmark, BenchmarkCategory("64 MB")]
    public int DownloadEngineLarge() => Download(_largeEntry, paced: false);

    [Benchmark, BenchmarkCategory("64 MB")]
    public int DownloadEngineLargeAt60Fps() => Download(_largeEntry, paced: true);

    private int Download(object?[][] entries, bool paced)
    {
        var status = 0;
        var files = 0;
        var shown = 0L;
        downloadmgr.downfiles((_, bytes) => shown = bytes, _ => files++, (s, _) => status = s, entries);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The end handler runs in a frame; the time ends there, not after the wait for the next one.
        for (var frame = 1; ; frame++)
        {
            _host.Step();
            if (status != 0)
                break;
            if (paced && TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed is { Ticks: > 0 } wait)
                Thread.Sleep(wait);
        }
        if (status != 200 || files != entries.Length)
            throw new InvalidOperationException($"Download ended with {status} after {files} files ({shown} bytes shown)");
        return status;
    }

    private static (HttpListener, string) StartListener()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20000, 60000);
            var listener = new HttpListener();
            var url = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                var name = context.Request.Url!.AbsolutePath.Trim('/');
                var data = name == "large" ? _large : _files[int.Parse(name, System.Globalization.CultureInfo.InvariantCulture)];
                context.Response.ContentLength64 = data.Length;
                await context.Response.OutputStream.WriteAsync(data);
                context.Response.Close();
            });
        }
    }
}

/// <summary>A 50 MB folder of 50 files zipped at deflate level 6 through the archive tool, against SharpZipLib used directly.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class ZipBenchmarks
{
    private const int FileCount = 50;
    private const int FileSize = 1024 * 1024;

    private string _root = "";
    private string _source = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "moonshell-bench-zip-" + Guid.NewGuid().ToString("N"));
        _source = Path.Combine(_root, "content");
        Directory.CreateDirectory(_source);
        var random = new Random(11);
        var words = new[] { "node", "sprite", "level", "cell", "monster", "wave", "path", "hero" };
        for (var i = 0; i < FileCount; i++)
        {
            // Half random, half text: compresses about as well as game content does.
            var data = new byte[FileSize];
            random.NextBytes(data.AsSpan(0, FileSize / 2));
            var text = System.Text.Encoding.ASCII.GetBytes(string.Join(' ', Enumerable.Range(0, FileSize / 6).Select(_ => words[random.Next(words.Length)])));
            text.AsSpan(0, FileSize / 2).CopyTo(data.AsSpan(FileSize / 2));
            File.WriteAllBytes(Path.Combine(_source, $"file{i:D2}.bin"), data);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public long SharpZipLibDirect()
    {
        var output = Path.Combine(_root, "direct.zip");
        using (var file = File.Create(output))
        using (var zip = new ZipOutputStream(file))
        {
            zip.SetLevel(6);
            zip.PutNextEntry(new ZipEntry("content/") { DateTime = DateTime.Now, Size = 0 });
            zip.CloseEntry();
            foreach (var path in Directory.GetFiles(_source).Order(StringComparer.Ordinal))
            {
                var content = File.ReadAllBytes(path);
                zip.PutNextEntry(new ZipEntry("content/" + Path.GetFileName(path)) { DateTime = DateTime.Now, Size = content.Length });
                zip.Write(content, 0, content.Length);
                zip.CloseEntry();
            }
        }
        return new FileInfo(output).Length;
    }

    [Benchmark]
    public long ZipTool()
    {
        var output = Path.Combine(_root, "tool.zip");
        var status = 0;
        ziptool.onzippath(_source, output, null, null, s => status = s);
        if (status != 200)
            throw new InvalidOperationException("Zip ended with " + status);
        return new FileInfo(output).Length;
    }
}

/// <summary>
/// 32 MB, half random and half words, through <c>ziptool.onpressstream</c>, against the <c>gzip -6</c>
/// program fed the same bytes (its process start included, which is small beside the work).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class GzipBenchmarks
{
    private const int Size = 32 * 1024 * 1024;
    private byte[] _data = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        var words = new[] { "node", "sprite", "level", "cell", "monster", "wave", "path", "hero" };
        _data = new byte[Size];
        random.NextBytes(_data.AsSpan(0, Size / 2));
        var text = System.Text.Encoding.ASCII.GetBytes(string.Join(' ', Enumerable.Range(0, Size / 6).Select(_ => words[random.Next(words.Length)])));
        text.AsSpan(0, Size / 2).CopyTo(_data.AsSpan(Size / 2));
    }

    [Benchmark(Baseline = true)]
    public long GzipProgram()
    {
        using var gzip = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("gzip", "-6 -c")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        var reading = Task.Run(() =>
        {
            using var sink = new MemoryStream();
            gzip.StandardOutput.BaseStream.CopyTo(sink);
            return sink.Length;
        });
        gzip.StandardInput.BaseStream.Write(_data);
        gzip.StandardInput.Close();
        gzip.WaitForExit();
        return reading.Result;
    }

    [Benchmark]
    public long OnPressStream() => ziptool.onpressstream(_data).Length;
}
