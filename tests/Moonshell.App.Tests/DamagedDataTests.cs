/*
 * Damages a sample game's data folder in one way per test, starts the game in this process and
 * compares the warnings with what was broken. Start runs the same steps as the program and returns
 * once the scripts log their first frame. Calling it again on the same folder shows whether the
 * first start really repaired the damage. The log capture, the engine's log file and the data
 * folder are shared across the starts of a test.
 */
using System.Diagnostics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.App.Tests;

/// <summary>
/// Starts of the sample game on a data folder that a crash, a kill or a careless hand has damaged: the
/// start goes on with fresh state, says once what it set aside, and the start after it is a plain one.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    private readonly SampleGame _game = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The engine's log file lies inside the data folder, so it is closed before the sample
        // game is disposed.
        _log.Dispose();
        Log.CloseFile();
        _game.Dispose();
    }

    private string[] Warnings() => [.. _log.Warnings];

    private string Downloaded(string name) => Path.Combine(_game.DataFolder, "assets", zxconfig.encryresfolder, name);

    // One start as the program makes it: roots and data folder, then the launch scene until the scripts' first frame.
    // With defaultDataFolder the data folder is the user's default one, as in a start without --data.
    private void Start(bool defaultDataFolder = false)
    {
        // Clearing first makes Warnings, and the Started check below, speak of this start only; an
        // old first-frame line would end the wait at once.
        _log.Clear();
        using var host = new HeadlessHost();
        // The default path is pointed at the test's folder before ApplyRoots gets null, so the
        // user's real data folder stays untouched.
        if (defaultDataFolder) Application.PersistentDataPath = _game.DataFolder;
        Program.ApplyRoots(_game.ContentFolder, defaultDataFolder ? null : _game.DataFolder);
        LaunchScene.Register();
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        // Each step is followed by a sleep of at least 1 ms, which leaves worker threads time to
        // load. The bound of 20,000 steps turns a start that hangs into a failure that shows the
        // log.
        for (var i = 0; i < 20_000 && !Started(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Started(), _log.Text);
    }

    private bool Started() => _log.Contains("update: frame 1,");

    [Fact]
    public void Damaged_preferences_record_and_unfinished_files_are_set_aside_and_the_next_start_is_clean()
    {
        // This creates the data folder as well, which the write of preferences.db needs.
        Directory.CreateDirectory(Path.GetDirectoryName(Downloaded("x"))!);
        File.WriteAllText(Path.Combine(_game.DataFolder, "preferences.db"), "this is no database, just text that got here");
        File.WriteAllText(Downloaded(zxconfig.recordfile), "\0\0\0\0\0\0\0{ not json");
        // Both names carry eight hex digits before .part and lie in different folders, so the
        // clean-up has to search more than one place.
        var parts = new[] { Downloaded("0123abcd.dat.1f2e3d4c.part"), Path.Combine(_game.DataFolder, "DecodedBanks", "bank.bnk.89abcdef.part") };
        foreach (var part in parts)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(part)!);
            File.WriteAllBytes(part, new byte[4096]);
        }
        // This name has no hex token before .part, so the clean-up must leave it alone.
        var keep = Path.Combine(_game.DataFolder, "notes.part");
        File.WriteAllText(keep, "a file of the user's own that only looks like one");

        Start();

        var warnings = Warnings();
        // Four damaged items give three warnings: one for the preferences, one for the record, and
        // one that counts both unfinished files together.
        Assert.Equal(3, warnings.Length);
        Assert.Contains(warnings, w => w.StartsWith("偏好设置文件无法使用", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("本地版本记录无法使用", StringComparison.Ordinal));
        Assert.Contains("删除了 2 个未写完的临时文件", warnings);
        Assert.True(File.Exists(Path.Combine(_game.DataFolder, "preferences.db.bad")));
        Assert.True(File.Exists(Downloaded(zxconfig.recordfile + ".bad")));
        Assert.All(parts, p => Assert.False(File.Exists(p)));
        Assert.True(File.Exists(keep));
        Assert.Contains("偏好设置文件无法使用", File.ReadAllText(Path.Combine(_game.DataFolder, "logs", "moonshell.log")));

        Start();

        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_program_killed_in_the_middle_of_a_write_leaves_nothing_half_written_after_the_next_start()
    {
        var target = Downloaded("big.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var script = Path.Combine(_game.Folder, "write.lua");
        // Writing 64 MiB over and over keeps an unfinished file on disk for much of the time, so
        // the kill is likely to hit one. Backslashes in the path become slashes because Lua would
        // read them as escapes.
        File.WriteAllText(script, $$"""
            local big = string.rep("x", 64 * 1024 * 1024)
            while true do filetool.writeallbytes("{{target.Replace("\\", "/")}}", big) end
            """);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Moonshell.App.dll"), "lua", "--content", _game.ContentFolder, "--data", _game.DataFolder, script })
            start.ArgumentList.Add(a);
        using (var child = Process.Start(start)!)
        {
            var folder = Path.GetDirectoryName(target)!;
            var waited = Stopwatch.StartNew();
            // Polls until an unfinished file shows up. The loop also ends if the child exits or 60
            // seconds pass, so a broken script cannot hang the test.
            while (Directory.GetFiles(folder, "*.part").Length == 0 && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(1);
            // Kill sends SIGKILL: no handler, no clean-up, as when the system ends the program.
            child.Kill();
            child.WaitForExit();
        }
        // Proves the kill really struck during a write; without a leftover the checks after the
        // start would show nothing.
        Assert.NotEmpty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.part"));

        Start();

        Assert.Empty(Directory.GetFiles(_game.DataFolder, "*.part", SearchOption.AllDirectories));
        Assert.Contains(Warnings(), w => w.StartsWith("删除了 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_where_the_default_data_folder_belongs_is_set_aside_and_the_next_start_is_clean()
    {
        File.WriteAllText(_game.DataFolder, "not a folder");

        Start(defaultDataFolder: true);

        // Comparing the whole list also rules out any second warning, such as one about missing
        // preferences in the new folder.
        Assert.Equal([$"数据目录被一个文件占用, 已移到 {_game.DataFolder}.bad, 使用新的数据目录"], Warnings());
        Assert.Equal("not a folder", File.ReadAllText(_game.DataFolder + ".bad"));
        // The path that was a file is now a folder in use, with the old content kept beside it
        // under .bad.
        Assert.True(File.Exists(Path.Combine(_game.DataFolder, "preferences.db")));

        Start(defaultDataFolder: true);

        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_file_named_as_the_data_folder_is_refused_and_left_as_it_is()
    {
        File.WriteAllText(_game.DataFolder, "not a folder");

        // A folder named by the user is treated more strictly than the default one: the start is
        // refused, and the file is neither moved nor changed.
        var error = Assert.Throws<ArgumentException>(() => Program.ApplyRoots(_game.ContentFolder, _game.DataFolder));

        Assert.Contains("--data needs a folder", error.Message);
        Assert.Equal("not a folder", File.ReadAllText(_game.DataFolder));
        Assert.False(File.Exists(_game.DataFolder + ".bad"));
    }
}
