using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tests.Core;

/// <summary>The log file stays within its size: it rotates, and only a few earlier files are kept.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("moonshell-log-").FullName;
    private readonly long _maxBytes = Log.MaxFileBytes;
    private readonly int _kept = Log.KeptFiles;
    private readonly bool _toConsole = Log.ToConsole;

    public void Dispose()
    {
        Log.CloseFile();
        (Log.MaxFileBytes, Log.KeptFiles, Log.ToConsole) = (_maxBytes, _kept, _toConsole);
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_full_log_file_moves_aside_and_the_oldest_goes(int kept)
    {
        (Log.MaxFileBytes, Log.KeptFiles, Log.ToConsole) = (1000, kept, false);
        var path = Path.Combine(_folder, "moonshell.log");
        // A full file left by an earlier run rotates as the log opens.
        File.WriteAllText(path, new string('x', 1200) + "\n");
        Log.OpenFile(path);
        for (var i = 0; i < 100; i++) Log.Info($"line {i:D3} of the run");
        Log.CloseFile();

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        string[] expected = ["moonshell.log", .. Enumerable.Range(1, kept).Select(n => $"moonshell.{n}.log")];
        Assert.Equal(expected.Order(), files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_folder, f!)).Length, 1, 1000 + 100));
        Assert.Contains("line 099 of the run", File.ReadAllText(path));
        // What the kept files hold runs on without a gap up to the last line.
        var lines = Enumerable.Range(0, kept + 1).Reverse().SelectMany(n => File.ReadAllLines(Log.RotatedPath(path, n))).ToArray();
        var numbers = lines.Select(l => int.Parse(l[(l.IndexOf("line ", StringComparison.Ordinal) + 5)..][..3], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.Equal(99, numbers[^1]);
    }
}
