/*
 * Proves that a booting game takes newer content from a server, and keeps running its installed
 * version when that content is damaged or misplaced. The constructor builds a complete version 2
 * into `_served2`. A test may then spoil that output, and only afterwards calls
 * `PlayUntilTheMenu`, which starts the server, points the game at it and steps frames until the
 * menu is logged. Spoiling has to come first because the update check runs during that boot. The
 * assertions read the captured log, the requests collected in `_served`, and the version numbers
 * and files left behind.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Preferences;
using Moonshell.Net.Updates;
using Moonshell.Res;

namespace Moonshell.App.Tests;

/// <summary>
/// The sample game's start-up content check against a real content server on 127.0.0.1: version 1
/// is installed, a copy packed as version 2 with one changed script is served by <see cref="ContentServer"/>.
/// </summary>
public sealed class SampleGameUpdateTests : IDisposable
{
    /// <summary>
    /// Written only into the version 2 startup script, so finding it in the log shows that the new
    /// scripts ran, and its absence that they did not.
    /// </summary>
    private const string NewScriptLine = "sample game: the version 2 scripts are running";

    private readonly SampleGame _installed = new();
    private readonly DirectoryInfo _work = Directory.CreateTempSubdirectory("moonshell-update-");
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly LogCapture _log = new();
    /// <summary>
    /// Filled by the server's log callback while a test may be reading it, so both sides lock the
    /// list itself.
    /// </summary>
    private readonly List<string> _served = new();
    private readonly string _served2;
    private ContentServer? _server;

    public SampleGameUpdateTests()
    {
        LaunchScene.Register();
        var source = Path.Combine(_work.FullName, "src");
        CopyFolder(SampleGame.SourceFolder, source);
        File.WriteAllText(Path.Combine(source, "version.json"), """{ "ver": 2, "split": false, "canupdate": true, "lanstr": "cn" }""");
        var startup = Path.Combine(source, "Assets", "allzclua", "zstart", "startup.bytes");
        // Replace changes nothing when the text is not found: the function header must stand in
        // the script exactly as written here, or version 2 is packed without the marker line.
        File.WriteAllText(startup, File.ReadAllText(startup).Replace("function startup.openmenu()", $"function startup.openmenu()\n    zxlogger.log(\"{NewScriptLine}\")", StringComparison.Ordinal));
        // Version 2 also changes the sound bank: a new event, and another step sound.
        var banks = Path.Combine(source, "Audio", "GeneratedSoundBanks");
        var bank = Path.Combine(banks, "game.bnk");
        File.WriteAllText(bank, File.ReadAllText(bank).Replace("\"stop_bgm\":", "\"chime\": { \"clips\": [\"win.wav\"] },\n              \"stop_bgm\":", StringComparison.Ordinal));
        // The build turns this text into step.wav, which is why the tests look for the .wav on the
        // server and not for the .synth.
        File.WriteAllText(Path.Combine(banks, "step.synth"), "length 0.1\nnote 0 0.08 880 0.5 triangle\n");
        _served2 = Path.Combine(_work.FullName, "out");
        Moonshell.ContentBuilder.ContentBuilder.Build(source, _served2);
    }

    public void Dispose()
    {
        // The host and the server stop before the folders they work from are deleted. The server
        // is still null if a test ended before booting the game.
        _log.Dispose();
        _host.Dispose();
        _server?.Dispose();
        _installed.Dispose();
        _work.Delete(recursive: true);
    }

    private bool Logged(string text) => _log.Contains(text);

    private string LogText() => _log.Text;

    internal static void CopyFolder(string from, string to)
    {
        // File.Copy creates no folders, so the whole tree is made first. GetDirectories leaves out
        // the root, hence the separate call for `to`. The target must hold none of the files yet,
        // as File.Copy throws on an existing one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>Boots the installed game with its settings naming the test server, until the menu shows.</summary>
    private void PlayUntilTheMenu()
    {
        _server = new ContentServer(_served2, LoopbackPort.Free(), line => { lock (_served) _served.Add(line); });
        Program.ApplyRoots(_installed.ContentFolder, _installed.DataFolder);
        datatool.setstring("moonshell.game.server", _server.Address);
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        // The sleep gives downloads and worker threads real time between frames. The limit turns a
        // boot that hangs into a failure that prints the log.
        for (var i = 0; i < 30_000 && !Logged("sample game: screen menu opened"); i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Logged("sample game: screen menu opened"), LogText());
    }

    [Fact]
    public void A_newer_version_on_the_server_is_downloaded_recorded_and_run_after_a_restart()
    {
        PlayUntilTheMenu();

        Assert.True(Logged("sample game: content updated to version 2, restarting"), LogText());
        Assert.True(Logged(NewScriptLine), LogText());
        // The two numbers part here: the content in use is now 2, while the installed package
        // still reports 1.
        Assert.Equal(2, zxversion.resversion);
        Assert.Equal(1, zxversion.packageversion);
        // The changed script package came from the server into the downloaded content, under its hashed name.
        var stored = filetool.getfilenamemd5("allzclua_zstart.dat");
        lock (_served) Assert.Contains(_served, l => l.Contains($"GET /{stored} 200", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(pathtool.loadabrespath, stored)));
        Assert.True(File.Exists(Path.Combine(pathtool.loadabrespath, zxconfig.recordfile)));

        // The changed sound files came too, and only they; the game plays the new bank after the restart.
        lock (_served)
        {
            Assert.Contains(_served, l => l.Contains("GET /Audio/GeneratedSoundBanks/game.bnk 200", StringComparison.Ordinal));
            Assert.Contains(_served, l => l.Contains("GET /Audio/GeneratedSoundBanks/step.wav 200", StringComparison.Ordinal));
            Assert.DoesNotContain(_served, l => l.Contains("music.wav", StringComparison.Ordinal));
        }
        Assert.NotNull(Moonshell.Sound.SoundEngine.FindEvent("chime"));
        // The loaded clip must match the version 2 build and differ from the copy under
        // `wwisepackpath`, so a sound kept from before the restart would fail.
        var step = Moonshell.Sound.SoundEngine.FindEvent("step")!.Clips[0];
        Assert.Equal(File.ReadAllBytes(Path.Combine(_served2, "Audio", "GeneratedSoundBanks", "step.wav")), step.Data);
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(pathtool.wwisepackpath, "step.wav")), step.Data);
        Assert.DoesNotContain("Error:", LogText());
    }

    [Fact]
    public void A_damaged_package_on_the_server_leaves_the_old_version_running_and_says_why()
    {
        var stored = Path.Combine(ContentServer.ServedFolder(_served2), filetool.getfilenamemd5("allzclua_zstart.dat"));
        var bytes = File.ReadAllBytes(stored);
        // Flips all bits of the tenth byte from the end, so 0x3C would become 0xC3. The length
        // stays the same, which leaves only the content to give the damage away.
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(stored, bytes);

        PlayUntilTheMenu();

        Assert.True(Logged("sample game: update stopped: the file is damaged (its MD5 does not match) (1203)"), LogText());
        Assert.False(Logged(NewScriptLine));
        Assert.False(Logged("content updated"));
        Assert.Equal(1, zxversion.resversion);
        // Without a record file in the download folder, the next start has no sign of a finished
        // update.
        Assert.False(File.Exists(Path.Combine(pathtool.loadabrespath, zxconfig.recordfile)));
    }

    [Fact]
    public void A_sound_file_the_server_names_outside_the_sound_folder_stops_the_update_and_nothing_is_written_there()
    {
        var record = Path.Combine(ContentServer.ServedFolder(_served2), zxconfig.recordfile);
        var text = System.Text.Encoding.UTF8.GetString(filetool.unencry(File.ReadAllBytes(record)));
        // Makes sure the entry is there to be replaced; otherwise the edit below would do nothing
        // and the server would offer a good update.
        Assert.Contains("\"Audio/GeneratedSoundBanks/game.bnk\"", text);
        // In the new path `Audio/..` cancels out and the second `..` climbs one level above the
        // folder it is resolved against.
        File.WriteAllBytes(record, filetool.onencry(System.Text.Encoding.UTF8.GetBytes(text.Replace("\"Audio/GeneratedSoundBanks/game.bnk\"", "\"Audio/../../game.bnk\"", StringComparison.Ordinal))));

        PlayUntilTheMenu();

        Assert.True(Logged("sample game: update stopped: something needed is missing (1207) Audio/../../game.bnk"), LogText());
        Assert.False(Logged(NewScriptLine));
        Assert.Equal(1, zxversion.resversion);
        Assert.False(File.Exists(Path.Combine(pathtool.loadrespath, "game.bnk")));
        // The entry is turned down before any request for it is sent, not after a download.
        lock (_served) Assert.DoesNotContain(_served, l => l.Contains("game.bnk", StringComparison.Ordinal));
    }
}
