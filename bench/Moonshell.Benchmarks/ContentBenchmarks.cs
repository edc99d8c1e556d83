/*
 * Prepares large inputs in the temporary folder and times reading them through the engine's
 * content code against simpler ways. The package class writes one file with PackageWriter, then
 * works out where each small asset lies in it, so the baseline can cut out the same bytes that
 * Package loads by name. The MD5 class hashes one buffer and a file holding the same bytes, and
 * its setup also checks and times both against the md5sum command. Each class deletes its file in
 * Cleanup.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Content;
using Moonshell.Net.Files;

namespace Moonshell.Benchmarks;

/// <summary>
/// Opening a 50 MB package and loading 1,000 small assets from it, against reading the same file
/// whole and slicing the same assets out of it.
/// </summary>
[MemoryDiagnoser]
public class PackageLoadBenchmarks
{
    private const int SmallAssets = 1000;
    private const int SmallSize = 2048;
    private const int FillerAssets = 48;
    /// <summary>
    /// One MiB each: 48 of these plus 1,000 × 2,048 bytes come to just under 50 MiB.
    /// </summary>
    private const int FillerSize = 1 << 20;

    private string _path = "";
    private string[] _names = [];
    /// <summary>
    /// Positions counted from the start of the file, not from the start of the package's data.
    /// </summary>
    private (long Offset, int Length)[] _slices = [];

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), $"moonshell-bench-{Environment.ProcessId}.dat");
        // The fixed seed gives the same bytes on each run, so results stay comparable.
        var random = new Random(7);
        var writer = new PackageWriter("bench.dat");
        var filler = new byte[FillerSize];
        for (var i = 0; i < FillerAssets; i++)
        {
            random.NextBytes(filler);
            // Copied because the one buffer is refilled on each turn; entries sharing it would all
            // end up with the last filler's bytes.
            writer.Add($"Assets/allres/big/filler{i}.bytes", AssetKind.Text, filler.ToArray());
        }
        _names = new string[SmallAssets];
        for (var i = 0; i < SmallAssets; i++)
        {
            var data = new byte[SmallSize];
            random.NextBytes(data);
            _names[i] = $"asset{i}";
            writer.Add($"Assets/allres/small/{_names[i]}.bytes", AssetKind.Text, data);
        }
        writer.WriteFile(_path, filetool.assetoffset);
        using var reader = PackageReader.OpenFile(_path, filetool.assetoffset);
        // Entry offsets count from the start of the data. That start is found from the end: file
        // length less the sum of entry lengths, which holds only while the data is the last thing
        // in the file, without padding.
        var dataStart = new FileInfo(_path).Length - reader.Entries.Sum(e => (long)e.Length);
        _slices = [.. _names.Select(n => reader.Entries[reader.Find(n)[0]]).Select(e => (dataStart + e.Offset, e.Length))];
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Baseline = true, Description = "ReadAllBytes + slice 1,000")]
    public long ReadWholeFileAndSlice()
    {
        var all = File.ReadAllBytes(_path);
        long total = 0;
        // Each slice is copied into its own array, since loading an asset also yields separate
        // bytes. The cast to int is enough for a file of about 50 MB.
        foreach (var (offset, length) in _slices)
            total += all.AsSpan((int)offset, length).ToArray().Length;
        return total;
    }

    [Benchmark(Description = "Open package + load 1,000")]
    public long OpenAndLoad()
    {
        // Opened and unloaded inside the measured call, so no run finds assets already loaded by
        // the one before.
        var package = Package.OpenFile(_path, filetool.assetoffset);
        long total = 0;
        foreach (var name in _names)
            total += package.LoadAsset<TextAsset>(name)!.Bytes.Length;
        package.Unload(true);
        return total;
    }
}

/// <summary>
/// MD5 of a 200 MB buffer. The one-off comparison with the system's md5sum on the same data, as a
/// file, is printed by <see cref="Setup"/> (the md5sum time includes starting the process and
/// reading the file from the page cache).
/// </summary>
public class Md5Benchmarks
{
    private const int Size = 200 << 20;
    private byte[] _data = [];
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        new Random(3).NextBytes(_data);
        _path = Path.Combine(Path.GetTempPath(), $"moonshell-md5-{Environment.ProcessId}.bin");
        File.WriteAllBytes(_path, _data);
        PrintComparisonWithMd5Sum();
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Description = "getbytesmd5 200 MB")]
    public string BytesMd5() => filetool.getbytesmd5(_data);

    [Benchmark(Description = "getfilemd5 200 MB")]
    public string FileMd5() => filetool.getfilemd5(_path);

    private void PrintComparisonWithMd5Sum()
    {
        // This digest is the reference the later runs must equal, so a wrong result stops the
        // setup instead of being timed as a success.
        var digest = filetool.getbytesmd5(_data);
        // Keeps the fastest of five runs, which filters out pauses from other work on the machine.
        // The comparison of digests falls outside the timed span.
        double Best(Func<string> run, string expected)
        {
            var best = double.MaxValue;
            for (var i = 0; i < 5; i++)
            {
                var watch = Stopwatch.StartNew();
                var result = run();
                best = Math.Min(best, watch.Elapsed.TotalSeconds);
                if (result != expected)
                    throw new InvalidOperationException($"digest mismatch: {result} vs {expected}");
            }
            return best;
        }
        // Needs md5sum on the path. The output is read to its end before waiting, as a child
        // blocked on a full pipe would never exit. The digest is the text before the first space.
        string Md5Sum()
        {
            using var process = Process.Start(new ProcessStartInfo("md5sum", [_path]) { RedirectStandardOutput = true })!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return output.Split(' ')[0];
        }
        var mb = Size / (1024.0 * 1024.0);
        var ours = Best(() => filetool.getbytesmd5(_data), digest);
        var oursFile = Best(() => filetool.getfilemd5(_path), digest);
        var theirs = Best(Md5Sum, digest);
        // Invariant formatting keeps the decimal point whatever the machine's culture. A ratio
        // above 1 means md5sum took longer: 0.6 s against 0.4 s prints 1.50.
        Console.WriteLine(FormattableString.Invariant(
            $"// md5 200 MB: getbytesmd5 {ours * 1000:F0} ms ({mb / ours:F0} MB/s), getfilemd5 {oursFile * 1000:F0} ms ({mb / oursFile:F0} MB/s), md5sum {theirs * 1000:F0} ms ({mb / theirs:F0} MB/s); md5sum time / getbytesmd5 time = {theirs / ours:F2}, / getfilemd5 time = {theirs / oursFile:F2}"));
    }
}
