/*
 * Runs the program as a child process on a private copy of the sample sources, so that tests can
 * edit or break scripts freely. The watch test follows the live output of a running process, while
 * the others wait for the process to end and check its exit code. The log text "startup.lauchgame"
 * marks that the game has started.
 */
using System.Runtime.InteropServices;

namespace Moonshell.App.Tests;

/// <summary><c>moonshell run FOLDER [--watch]</c> on a copy of the sample game's sources.</summary>
public sealed class RunFolderTests : IDisposable
{
    private readonly TempFolder _root = new("moonshell-runfolder-");

    public void Dispose() => _root.Dispose();

    private string CopyOfSampleSources()
    {
        var copy = Path.Combine(_root.Path, "game");
        foreach (var file in Directory.GetFiles(SampleGame.SourceFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(SampleGame.SourceFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    [Fact]
    public void Run_builds_the_folder_and_with_watch_reloads_the_game_when_a_module_changes()
    {
        var source = CopyOfSampleSources();
        // The high frame count keeps the game running through the edit and reload; the signal at
        // the end is what stops it.
        using var app = AppProcess.Start(["run", source, "--watch", "--headless", "--frames", "100000", "--data", Path.Combine(_root.Path, "data")]);
        Assert.True(app.WaitForOutput("update: frame 1,", TimeSpan.FromSeconds(90)), app.Out + app.Err);
        // One launch before the edit, so a count of 2 further down can only come from the reload.
        Assert.Equal(1, app.Count("startup.lauchgame"));

        var startup = Path.Combine(source, "Assets", "allzclua", "zstart", "startup.bytes");
        // The new line goes in front of the old text, so the module logs when loaded and still
        // launches the game.
        File.WriteAllText(startup, "zxlogger.log('edited while running')\n" + File.ReadAllText(startup));

        Assert.True(app.WaitForOutput("edited while running", TimeSpan.FromSeconds(60)), app.Out + app.Err);
        Assert.True(app.WaitForOutput("startup.lauchgame", TimeSpan.FromSeconds(30), count: 2), app.Out + app.Err);
        Assert.Contains("reloading the game", app.Out);
        app.Signal(PosixSignal.SIGTERM);
        // 143 is 128 + 15, the usual exit code for an end by SIGTERM.
        Assert.Equal(143, app.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    [InlineData("--watch needs a content source folder", "run", "--watch", "--headless")]
    [InlineData("no content source folder", "run", "/nonexistent/moonshell-source", "--headless")]
    [InlineData("run takes one content source folder", "run", "a", "b", "--headless")]
    public void Mistakes_are_refused_before_anything_runs(string message, params string[] args)
    {
        var (code, stdout, stderr) = AppProcess.Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("startup.lauchgame", stdout);
    }

    [Fact]
    public void A_folder_whose_scripts_do_not_compile_does_not_start()
    {
        var source = CopyOfSampleSources();
        // The doubled `=` on the only line is a syntax error, hence "events.bytes:1:" below.
        File.WriteAllText(Path.Combine(source, "Assets", "allzclua", "game", "events.bytes"), "local x = = 1");

        var (code, stdout, stderr) = AppProcess.Run(["run", source, "--headless", "--frames", "60", "--data", Path.Combine(_root.Path, "data")]);

        Assert.Equal(2, code);
        Assert.Contains("events.bytes:1:", stderr);
        Assert.DoesNotContain("startup.lauchgame", stdout);
    }
}
