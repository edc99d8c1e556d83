using System.Text;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Preferences;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Core;

/// <summary>
/// The boot's background work on the headless host (the splash picture read while the window opens, the warm-up
/// of the fade): files that change meanwhile are read as the step that reads them finds them, and what is wrong
/// with them is reported by that step, once.
/// </summary>
public sealed class BootWarmupTests : IDisposable
{
    private const string Startup = """
        startup = {}
        function startup.lauchgame() zxlogger.log("entry") end
        return startup
        """;

    private static readonly (string Private, string Public) Key = VersionSignature.CreateKeys();

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();
    private readonly List<(string Step, int Errors, int Warnings)> _steps = new();

    public BootWarmupTests()
    {
        LaunchScene.Register();
        GameLaunch.StepStarted += OnStep;
    }

    public void Dispose()
    {
        GameLaunch.StepStarted -= OnStep;
        SpinWait.SpinUntil(() => BootWarmup.Current.IsCompleted, TimeSpan.FromSeconds(30));
        _content.Dispose();
        _host.Dispose();
    }

    // How much had been reported when each step began.
    private void OnStep(string step) => _steps.Add((step, _content.Errors.Count, _content.Messages(LogLevel.Warning).Count));

    private LuaManager Lua => GameCenter.mIns.m_LuaMgr;

    private static string VersionFile => pathtool.combine([pathtool.loadabpackpath, zxconfig.recordfile]);

    private static string LocalRecord => pathtool.combine([pathtool.loadabrespath, zxconfig.recordfile]);

    private static byte[] Stored(string json) => [.. new byte[7], .. Encoding.UTF8.GetBytes(json)];

    private static byte[] Installed(int ver) => Stored($$"""
        {"ver": {{ver}}, "split": false, "canupdate": false, "lanstr": "cn", "lualist": [["allzclua_zstart.dat", "", 0]], "reslist": []}
        """);

    private static void WriteLocalRecord(byte[] stored, byte[] signature)
    {
        Directory.CreateDirectory(pathtool.loadabrespath);
        File.WriteAllBytes(LocalRecord, stored);
        File.WriteAllBytes(LocalRecord + VersionSignature.SignatureSuffix, signature);
    }

    /// <summary>
    /// What is on disk before the boot and what the files are changed into once the warm-up of the fade has read them;
    /// whether the boot reaches the entry then (with that version), and what the steps report.
    /// </summary>
    [Theory]
    [InlineData("version file rewritten", 3, null, null)]
    [InlineData("version file broken", null, "版本文件无法使用, 启动中止: ", null)]
    [InlineData("broken version file mended", 4, null, null)]
    [InlineData("signed local record tampered with", 2, null, "本地版本记录无法使用")]
    [InlineData("script package broken", null, "文件有问题AssetBundle: allzclua_zstart.dat", null)]
    [InlineData("broken script package mended", 2, null, null)]
    public void Files_that_change_during_the_fade_are_read_and_checked_as_the_step_finds_them(string change, int? version, string? error, string? warning)
    {
        _content.Write("Assets/allzclua/zstart/startup.bytes", Startup).Write("version.json", """{ "ver": 2, "lanstr": "cn" }""")
            .WritePicture("Raw/bg_logo.png").Write("Raw/channelcfg.txt", "test").Build();
        VersionSignature.SignFile(VersionFile, Key.Private);
        var record = Installed(5);
        if (change == "broken version file mended") File.WriteAllBytes(VersionFile, Stored("not json"));
        if (change == "signed local record tampered with") WriteLocalRecord(record, VersionSignature.Sign(record, Key.Private));
        var package = ContentFixture.InstalledFile("allzclua_zstart");
        var goodPackage = File.ReadAllBytes(package);
        if (change == "broken script package mended") File.WriteAllBytes(package, new byte[64]);

        SceneManager.LoadSceneNow(zxconfig.launchscene);
        ContentFixture.Pump(_host, () => _steps.Count > 0);
        // The warm-up has read every file of the boot as it was before the change.
        Assert.True(SpinWait.SpinUntil(() => BootWarmup.Current.IsCompleted, TimeSpan.FromSeconds(30)));
        switch (change)
        {
            case "version file rewritten":
                File.WriteAllBytes(VersionFile, Installed(3));
                VersionSignature.SignFile(VersionFile, Key.Private);
                break;
            case "version file broken":
                File.WriteAllBytes(VersionFile, Stored("[1, 2"));
                break;
            case "broken version file mended":
                File.WriteAllBytes(VersionFile, Installed(4));
                break;
            case "signed local record tampered with":
                // Still a sound record, only no longer the one the key signed.
                File.WriteAllBytes(LocalRecord, Installed(6));
                break;
            case "script package broken":
                File.WriteAllBytes(package, new byte[64]);
                break;
            case "broken script package mended":
                File.WriteAllBytes(package, goodPackage);
                break;
        }
        ContentFixture.Pump(_host, () => Lua.EntryCalled || (_content.Errors.Count > 0 && !Time.Unpaced));
        _host.StepFrames(5);

        // Nothing was reported before the step that reads the file began.
        Assert.Equal((0, 0), _steps.Where(s => s.Step == "version").Select(s => (s.Errors, s.Warnings)).Single());
        Assert.Equal(version is not null, Lua.EntryCalled);
        Assert.Equal(Lua.EntryCalled, _content.Infos.Contains("entry"));
        if (version is not null) Assert.Equal(version, zxversion.resversion);
        if (error is null) Assert.Empty(_content.Errors);
        else Assert.StartsWith(error, _content.Errors[0], StringComparison.Ordinal);
        if (warning is not null) Assert.Contains(_content.Messages(LogLevel.Warning), w => w.StartsWith(warning, StringComparison.Ordinal));
        // A record the step found unsigned is moved aside, whatever the warm-up saw of it.
        Assert.Equal(change == "signed local record tampered with", File.Exists(LocalRecord + PersistentData.BadSuffix));
    }

    private static string SplashFile => pathtool.combine([pathtool.loadabpackpath, zxconfig.logopath]);

    private static readonly string WidePicture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ContentSource", "Assets", "allres", "ui", "main", "icon_main.png");

    /// <summary>The splash file once the launch scene is registered (its picture read then), and what it becomes before the boot.</summary>
    [Theory]
    [InlineData("kept", 4, null)]
    [InlineData("replaced by a wider picture", 8, null)]
    [InlineData("removed", 0, "启动图无法加载")]
    [InlineData("broken", 0, "启动图无法加载")]
    [InlineData("broken at first, then mended", 4, null)]
    public void The_splash_shows_its_picture_as_the_file_is_when_the_splash_step_reads_it(string change, int width, string? warning)
    {
        _content.Write("Assets/allzclua/zstart/startup.bytes", Startup).Write("version.json", """{ "ver": 2, "lanstr": "cn" }""")
            .WritePicture("Raw/bg_logo.png").Write("Raw/channelcfg.txt", "test").Build();
        var good = File.ReadAllBytes(SplashFile);
        if (change == "broken at first, then mended") File.WriteAllBytes(SplashFile, good[..20]);
        LaunchScene.Prefetch();
        Assert.True(SpinWait.SpinUntil(() => SplashPrefetch.Waiting is { IsDone: true }, TimeSpan.FromSeconds(30)));
        switch (change)
        {
            case "replaced by a wider picture": File.Copy(WidePicture, SplashFile, overwrite: true); break;
            case "removed": File.Delete(SplashFile); break;
            case "broken": File.WriteAllBytes(SplashFile, good[..20]); break;
            case "broken at first, then mended": File.WriteAllBytes(SplashFile, good); break;
        }

        SceneManager.LoadSceneNow(zxconfig.launchscene);
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        ContentFixture.Pump(_host, () => launch.videoPlayTag >= 2);

        var splash = launch.mDefaultBG!;
        Assert.Equal(width, splash.texture?.Width ?? 0);
        Assert.Equal(width > 0, splash.Enabled);
        var warnings = _content.Messages(LogLevel.Warning);
        if (warning is null) Assert.Empty(warnings);
        else Assert.StartsWith(warning, Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Equal("test", zxconfig.channelstr);
    }
}
