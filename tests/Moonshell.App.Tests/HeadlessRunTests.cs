/*
 * Runs the program as a child process with --headless on a sample game and judges it by exit code,
 * output and log file. Two tests let the frame limit end the run; the others give a limit far too
 * high to reach and end it with a signal. Those wait for a known output line first, so the signal
 * arrives when the game is in the state under test.
 */
using System.Runtime.InteropServices;

namespace Moonshell.App.Tests;

/// <summary>The program run with --headless: real-time frames, the game's own log, and a quit that scripts hear.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly SampleGame _game = new();

    public void Dispose() => _game.Dispose();

    private string[] Args(int frames) => ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", _game.ContentFolder, "--data", _game.DataFolder];

    [Fact]
    public void A_headless_run_boots_the_game_within_its_frames_and_logs_as_the_window_does()
    {
        // 240 frames are four seconds at the frame rate: the splash fade and the first loads fit in that.
        var (code, stdout, stderr) = AppProcess.Run(Args(240));

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("startup.lauchgame", stdout);
        Assert.Contains("update: frame 1,", stdout);
        Assert.Contains("quit: the application is closing", stdout);
    }

    [Fact]
    public void The_channel_word_given_to_the_run_asks_for_the_opening_video_and_a_missing_decoder_says_so_once_and_lets_the_game_start()
    {
        var missing = Path.Combine(_game.Folder, "no-ffmpeg", "ffmpeg");
        var (code, stdout, stderr) = AppProcess.Run([.. Args(240), "--channel", "mavomove", "--ffmpeg", missing]);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Both streams are joined, so the message may appear on either one, but only once in
        // total.
        Assert.Single((stdout + stderr).Split('\n'), l => l.Contains("ffmpeg program was not found") && l.Contains(missing));
        Assert.Contains("startup.lauchgame", stdout);
    }

    /// <summary>
    /// The codes follow the shell convention of 128 plus the signal number: 128 + 2 = 130 for
    /// SIGINT and 128 + 15 = 143 for SIGTERM.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void A_signal_quits_through_the_quit_event(PosixSignal signal, int exitCode)
    {
        // At 60 frames a second this limit is almost 28 minutes away, so only the signal can end
        // the run in time.
        using var app = AppProcess.Start(Args(100_000));
        Assert.True(app.WaitForOutput("update: frame 1,", TimeSpan.FromSeconds(60)), app.Out + app.Err);

        app.Signal(signal);

        Assert.Equal(exitCode, app.WaitForExit(TimeSpan.FromSeconds(30)));
        // WaitForExit has drained the output readers by now, so even the last lines are in Out.
        Assert.Contains("quit: the application is closing", app.Out);
        Assert.Contains("quit: the application is closing", File.ReadAllText(Path.Combine(_game.DataFolder, "logs", "moonshell.log")));
    }

    [Fact]
    public void A_script_stuck_in_a_loop_does_not_hold_the_program_after_a_signal()
    {
        // The game is copied because its startup script gets replaced, and the shared source
        // folder must stay as it is.
        using var source = new TempFolder("moonshell-stuck-");
        CopyTree(SampleGame.SourceFolder, source.Path);
        File.WriteAllText(Path.Combine(source.Path, "Assets", "allzclua", "zstart", "startup.bytes"), """
            startup = {}
            function startup.lauchgame()
                luamgr.setupdateevent(function()
                    zxlogger.log("stuck: looping for ever")
                    while true do end
                end)
            end
            return startup
            """);
        using var game = new SampleGame(source.Path);
        using var app = AppProcess.Start(["--headless", "--frames", "100000", "--content", game.ContentFolder, "--data", game.DataFolder]);
        // The script prints this just before its endless loop, so once it is seen the frame in
        // progress will never finish.
        Assert.True(app.WaitForOutput("stuck: looping for ever", TimeSpan.FromSeconds(60)), app.Out + app.Err);

        app.Signal(PosixSignal.SIGTERM);

        // A stuck script keeps the frame loop from reaching an orderly quit. The exit is expected
        // after the grace period, with 20 seconds to spare for a slow machine, and still with the
        // signal's code.
        Assert.Equal(143, app.WaitForExit(QuitSignals.Grace + TimeSpan.FromSeconds(20)));
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, since File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
