/*
 * Boots the game on a headless host with content built for the test, and checks the order, the
 * timing and the failures of the start. Most tests write sources through Game, build them, load
 * the launch scene with Boot and step frames with Until. GameLaunch.StepStarted fills _steps with
 * the name and frame of each step, from which the tests read order and waiting times. The
 * LuaManager hangs on the static GameCenter.mIns and outlives a reload, so tests tell a new start
 * from the old one by a changed m_luaEnv.
 */
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Tests.Res;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Core;

/// <summary>The whole boot on the headless host, from the launch scene to the scripts' entry function, on built fixture content.</summary>
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// The script keeps what happened in the globals entered and calls, so a test can read them
    /// from outside with ScriptFixture.Eval. The two events count how often the game runs them once
    /// the entry function has set them.
    /// </summary>
    private const string Startup = """
        startup = {}
        calls = { update = 0, coroutine = 0 }
        function startup.lauchgame()
            entered = zxlogic.logincount
            zxlogger.log("entry " .. entered)
            luamgr.setupdateevent(function() calls.update = calls.update + 1 end)
            luamgr.setcoroutineevent(function() calls.coroutine = calls.coroutine + 1 end)
        end
        return startup
        """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();
    private readonly List<(string Step, int Frame)> _steps = new();

    /// <summary>
    /// The handlers have to be in place before a test boots, or the first steps would be missing
    /// from _steps. StepStarted is static, which is why Dispose takes OnStep off again: otherwise
    /// the boots of later tests would still report to this instance.
    /// </summary>
    public BootTests()
    {
        LaunchScene.Register();
        GameLaunch.StepStarted += OnStep;
        GameCenter.mIns.m_LuaMgr.EnvironmentCreated += OnEnvironment;
        _content.Write("Raw/channelcfg.txt", "test channel\n");
    }

    public void Dispose()
    {
        GameLaunch.StepStarted -= OnStep;
        _content.Dispose();
        _host.Dispose();
    }

    private void OnStep(string step) => _steps.Add((step, Time.FrameCount));

    /// <summary>
    /// Stays -1 until a script environment is made, so a boot that never makes one cannot pass for
    /// an early frame.
    /// </summary>
    private int _entryFrame = -1;

    private void OnEnvironment(ScriptEnv env)
    {
        // The entry function runs right after this, in the same frame.
        _entryFrame = Time.FrameCount;
    }

    private LuaManager Lua => GameCenter.mIns.m_LuaMgr;

    /// <summary>
    /// Writes sources only; the caller adds its own files and then calls Build. The version 2
    /// written here is the number the first boot test expects in resversion.
    /// </summary>
    private ContentFixture Game(string startup = Startup) => _content
        .Write("Assets/allzclua/zstart/startup.bytes", startup)
        .Write("version.json", """{ "ver": 2, "lanstr": "cn" }""");

    /// <summary>
    /// Only the scene is loaded at once; the steps of the boot follow in the frames that the test
    /// pumps.
    /// </summary>
    private void Boot() => SceneManager.LoadSceneNow(zxconfig.launchscene);

    /// <summary>
    /// The video tests subtract the returned number from the frame of a step, so it has to count as
    /// Time.FrameCount does.
    /// </summary>
    private int Until(Func<bool> done) => ContentFixture.Pump(_host, done);

    [Fact]
    public void The_boot_runs_every_step_in_order_and_calls_the_entry_function()
    {
        Game().WritePicture("Raw/bg_logo.png").Build();
        Boot();
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        // The tag shows how far the launch has come: 1 right after the scene is loaded, at least 2
        // when the splash is done, 3 once the entry function has been called.
        Assert.Equal(1, launch.videoPlayTag);
        Assert.NotNull(launch.mDefaultBG);
        Assert.NotNull(launch.mDefaultVideo);

        Until(() => Lua.EntryCalled);

        Assert.Equal(["fade", "registry", "version", "launch", "scripts"], _steps.Select(s => s.Step));
        // ToDictionary throws on a repeated key, so this also relies on each step having started
        // once. As an example of the count below, a fade at frame 10 and a registry step at frame
        // 69 give 69 - 10 + 1 = 60.
        var frame = _steps.ToDictionary(s => s.Step, s => s.Frame);
        // One second of splash fade at 60 frames a second: sixty tween steps, the first in the frame the fade starts,
        // the game start in the frame of the last. The registry reset and the version read start together.
        Assert.Equal(60, frame["registry"] - frame["fade"] + 1);
        Assert.Equal(frame["registry"], frame["version"]);
        Assert.True(_entryFrame >= frame["scripts"]);
        Assert.Equal(3, launch.videoPlayTag);
        Assert.Equal(1f, launch.mDefaultBG!.color.A);
        Assert.True(launch.mDefaultBG.texture is { Width: > 0 }, "the splash picture was not shown");
        Assert.Equal("test channel\n", zxconfig.channelstr);
        Assert.Equal(2, Moonshell.Net.Updates.zxversion.resversion);
        Assert.Contains("entry 1", _content.Infos);
        Assert.Equal(1L, ScriptFixture.Eval(Lua.m_luaEnv!, "entered"));

        // The update event is set by the entry function, and five further frames must give exactly
        // five calls, so none was counted in the frame of the entry itself.
        _host.StepFrames(5);
        Assert.Equal(5L, ScriptFixture.Eval(Lua.m_luaEnv!, "calls.update"));
        Assert.Empty(_content.Errors);
    }

    /// <summary>Whether each step began on unpaced frames, for a boot that reaches the entry, one that stops at the version data, one whose entry script fails.</summary>
    [Theory]
    [InlineData("entry", new[] { "fade", "registry", "version", "launch", "scripts" })]
    [InlineData("unreadable version", new[] { "fade", "registry", "version" })]
    [InlineData("failing entry script", new[] { "fade", "registry", "version", "launch", "scripts" })]
    public void The_frames_that_wait_for_the_boot_reads_run_unpaced_and_the_game_gets_the_pace_back(string end, string[] steps)
    {
        // The unfinished chunk only gets into the package with the script check turned off; the
        // other cases keep the check.
        Game(end == "failing entry script" ? "local x = " : Startup).WritePicture("Raw/bg_logo.png").Build(checkScripts: end != "failing entry script");
        // Overwrites the installed file after the build, so the content itself is sound and just
        // the version step has something to fail on.
        if (end == "unreadable version")
            File.WriteAllBytes(pathtool.combine([pathtool.loadabpackpath, zxconfig.recordfile]), "\0\0\0\0\0\0\0this is not json"u8.ToArray());
        var unpaced = new List<(string, bool)>();
        // Takes the pace at the moment a step begins; read after the boot, Time.Unpaced would show
        // the final state alone.
        void Record(string step) => unpaced.Add((step, Time.Unpaced));
        GameLaunch.StepStarted += Record;
        try
        {
            Boot();
            _host.Step();
            // The splash picture and the channel file are being read.
            Assert.True(Time.Unpaced);
            // The number of steps is not enough, as the last step starts unpaced; the wait goes on
            // until the pace is back. The three frames after it would bring out a step too many or
            // a pace lost again.
            Until(() => _steps.Count == steps.Length && !Time.Unpaced);
            _host.StepFrames(3);
        }
        finally
        {
            GameLaunch.StepStarted -= Record;
        }

        // The fade is watched, so it keeps the pace; from its end every step waits on a read.
        Assert.Equal(steps.Select(step => (step, step != "fade")), unpaced);
        Assert.False(Time.Unpaced);
        Assert.Equal(end == "entry", Lua.EntryCalled);
    }

    [Fact]
    public void A_reload_runs_the_whole_start_again_with_a_new_environment()
    {
        Game().Build();
        Boot();
        Until(() => Lua.EntryCalled);
        var first = Lua.m_luaEnv!;
        var hub = GameCenter.mIns;
        _host.StepFrames(3);
        // The coroutine event runs once a frame in the first environment, which gives the count of
        // 0 after the reload its meaning.
        Assert.Equal(3L, ScriptFixture.Eval(first, "calls.coroutine"));
        // Without this the list would hold the five steps of the first boot in front of those of
        // the reload.
        _steps.Clear();

        Assert.True(first.DoString("zxlogic.reloadgame(true)"));
        _host.Step();
        // EntryCalled may still stand from the first start, so the environment must have changed
        // as well.
        Until(() => Lua.EntryCalled && Lua.m_luaEnv != first);

        // The hub and its managers stay the same objects over a reload; what is replaced is the
        // script environment.
        Assert.Same(hub, GameCenter.mIns);
        Assert.True(first.IsDisposed);
        Assert.Equal(["fade", "registry", "version", "launch", "scripts"], _steps.Select(s => s.Step));
        var second = Lua.m_luaEnv!;
        // The entry function copies logincount when it runs: 1 after the first boot, 2 after this
        // reload.
        Assert.Equal(2L, ScriptFixture.Eval(second, "entered"));
        Assert.True(zxlogic.bchangeaccount);
        // The routine pass ended with the first environment and is not started again.
        _host.StepFrames(4);
        Assert.Equal((4L, 0L), ((long)ScriptFixture.Eval(second, "calls.update")!, (long)ScriptFixture.Eval(second, "calls.coroutine")!));
        Assert.False(Lua.RoutinePassRunning);
    }

    [Fact]
    public void A_reload_without_a_channel_file_forgets_the_channel_of_the_last_boot()
    {
        Game().Build();
        Boot();
        Until(() => Lua.EntryCalled);
        Assert.Equal("test channel\n", zxconfig.channelstr);
        // Deletes the installed file, not the source, and only after the first boot has read it.
        // The reload then finds nothing, and a text left over in the static channelstr would show.
        File.Delete(pathtool.combine([pathtool.loadabpackpath, zxconfig.channelpath]));
        var first = Lua.m_luaEnv!;

        Assert.True(first.DoString("zxlogic.reloadgame(false)"));
        _host.Step();
        Until(() => Lua.EntryCalled && Lua.m_luaEnv != first);

        Assert.Equal("", zxconfig.channelstr);
    }

    [Fact]
    public void An_entry_module_that_fails_a_require_after_defining_the_entry_function_stops_the_start()
    {
        // The entry function is defined before the require fails, so it exists when the chunk ends
        // in an error. Looking for the function alone would therefore not be enough to decide
        // whether to call it.
        Game("""
            startup = {}
            function startup.lauchgame() zxlogger.lualoginfo("entered") end
            require 'zstart.missing'
            return startup
            """).Build();
        var log = new LogCapture();
        using (log)
        {
            Boot();
            // EntryCalled never comes true here, so the wait is for the environment; the three
            // frames after it give a wrong call of the entry function time to show in the log.
            Until(() => Lua.m_luaEnv is not null);
            _host.StepFrames(3);
        }

        Assert.False(Lua.EntryCalled);
        Assert.DoesNotContain("entered", log.Messages);
        Assert.Contains(log.Messages, m => m.Contains("zstart.missing", StringComparison.Ordinal) && m.StartsWith("Lua error in LuaManager", StringComparison.Ordinal));
        // The start ended at the entry chunk: no finger tables were made for this environment.
        Assert.Null(Lua.m_luaMoreTab);
        Assert.Empty(Lua.m_luaListTab);
    }

    [Fact]
    public void Once_the_new_scripts_start_nothing_of_the_old_ones_runs_again()
    {
        Game().Build();
        Boot();
        Until(() => Lua.EntryCalled);
        var first = Lua.m_luaEnv!;
        var log = new LogCapture();
        using (log)
        {
            // The delay outlasts the boot; the finger handler is kept by the start until new scripts replace it.
            Assert.True(first.DoString("""
                loommgr.rundelay(function() zxlogger.lualoginfo("old delay") end, 5000)
                luamgr.setonefingerevent(function() zxlogger.lualoginfo("old finger") end)
                zxlogic.reloadgame(false)
                """));
            // The button is held through the reload, so the old finger handler has something to
            // answer to until it is replaced.
            _host.Input.SetMouseButton(0, true);
            _host.Step();
            Until(() => Lua.EntryCalled && Lua.m_luaEnv != first);
            Assert.Contains("old finger", log.Messages);
            // Drops the messages the old handler was allowed to write during the reload; from here
            // on any line starting with "old " fails the test.
            log.Clear();
            // At 60 frames a second this is about 6.7 seconds, past the old delay if its 5000 are
            // milliseconds.
            _host.StepFrames(400);
        }

        Assert.True(first.IsDisposed);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("old ", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloads_that_release_memory_keep_no_splash_of_an_earlier_boot()
    {
        Game().WritePicture("Raw/bg_logo.png").Build();
        Boot();
        Until(() => Lua.EntryCalled);
        // Weak references watch the textures without keeping them alive, which a plain list of
        // textures would do.
        var splash = new List<WeakReference<Engine.Rendering.Texture2D>>();
        var live = new List<int>();
        for (var reload = 0; reload < 4; reload++)
        {
            splash.Add(SplashTexture());
            var env = Lua.m_luaEnv!;
            Assert.True(env.DoString("zxlogic.reloadgame(false)"));
            _host.Step();
            Until(() => Lua.EntryCalled && Lua.m_luaEnv != env);
            Assert.True(Lua.m_luaEnv!.DoString("zxlogic.releasememory()"));
            // Counted after releasememory in every round, so the numbers compare like with like:
            // 3, 3, 3, 3 would pass, 3, 4, 5, 6 would not.
            live.Add(Engine.Rendering.Texture2D.LiveCount);
        }

        // Every earlier splash is gone, and with it the texture a backend uploaded for it.
        Assert.All(splash, s => Assert.False(s.TryGetTarget(out _)));
        Assert.True(live[^1] <= live[0], $"live textures after each reload: {string.Join(", ", live)}");
    }

    // Out of line, so no local of the test keeps the texture alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Engine.Rendering.Texture2D> SplashTexture() =>
        new(Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!.mDefaultBG!.texture!);

    /// <summary>A decoder whose playbacks play for a fixed number of frames.</summary>
    private sealed class FramesVideo(int frames) : IVideoDecoder, IVideoPlayback
    {
        private readonly int _frames = frames;
        /// <summary>
        /// Decoder and playback are one object and Open does not set this back, so an instance
        /// plays through once.
        /// </summary>
        private int _left = frames;
        private bool _playing;

        public int Opened { get; private set; }

        public IVideoPlayback? Open(VideoClip? clip, string url, bool loop)
        {
            Opened++;
            return this;
        }

        public bool IsPlaying => _playing && _left > 0;
        public double Time => 0;
        public int Width => 1;
        public int Height => 1;
        public double FrameRate => 60;
        public double Length => _frames / 60.0;
        public long FrameCount => _frames;
        public Engine.Rendering.Texture2D? Texture => null;
        public bool Loop { get; set; }
        /// <summary>
        /// With 90 frames this is -1 before the first Advance, 0 after it and 89 after the last.
        /// </summary>
        public long Frame => _frames - _left - 1;
        public float Volume { get; set; }
        public void Play() => _playing = true;
        public void Pause() => _playing = false;
        public void Seek(double seconds) { }

        /// <summary>
        /// One call is one frame, whatever time is passed in. While paused nothing is counted down,
        /// and once the frames are used up each call returns true.
        /// </summary>
        public bool Advance(float seconds)
        {
            if (IsPlaying) _left--;
            return _left == 0;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// The word may stand anywhere in the channel text, but its case has to match: "channel
    /// mavomove 2" plays the video, "MavoMove" does not.
    /// </summary>
    [Theory]
    [InlineData("channel mavomove 2", true)]
    [InlineData("mavomove", true)]
    [InlineData("MavoMove", false)]
    [InlineData("", false)]
    public void The_opening_video_plays_for_its_channel_word_and_holds_the_fade_until_it_ends(string channel, bool plays)
    {
        var video = new FramesVideo(90);
        using var services = Services.Override(video: video);
        Game().Write("Raw/channelcfg.txt", channel).Build();
        Boot();
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        // Two waits, because the time between them is what is measured: from the end of the splash
        // to the first step, the fade.
        var splashDone = Until(() => launch.videoPlayTag >= 2);
        Until(() => _steps.Count > 0);

        Assert.Equal(channel, zxconfig.channelstr);
        Assert.Equal(plays ? 1 : 0, video.Opened);
        var waited = _steps[0].Frame - splashDone;
        // The 90 frames of the video hold the fade back by about as many frames, with a little
        // room for the frames in which it starts and ends. Without a video the fade follows within
        // two.
        if (plays) Assert.InRange(waited, 89, 92);
        else Assert.InRange(waited, 0, 2);
        Assert.False(launch.mDefaultVideo!.Node.ActiveSelf);
    }

    [Engine.Tests.Scene3D.FfmpegFact]
    public void With_the_channel_word_the_installed_opening_video_plays_to_its_end_before_the_game_starts()
    {
        using var clip = new Engine.Tests.Scene3D.TestClip(seconds: 1);
        var game = Game().Write("Raw/channelcfg.txt", "mavomove");
        // The clip goes into the source folder before Build, so it is installed along with the
        // rest of the content.
        File.Copy(clip.Path, Path.Combine(game.SourceFolder, "Raw", LaunchScene.OpeningVideo));
        game.Build();
        Boot();
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        var splashDone = Until(() => launch.videoPlayTag >= 2);
        var video = launch.mDefaultVideo!;
        Assert.True(video.IsPlaying);
        Assert.True(video.Node.ActiveSelf);
        // Gives the playback a frame to deliver its first picture, which the next checks compare
        // with frame 0 of the clip.
        _host.Step();
        // Its frames are what the boot shows, on the raw image over the splash.
        Assert.Same(video.Texture, video.Node.GetComponent<Engine.Ui.RawImage>()!.texture);
        Assert.Equal(0, clip.IndexOf(video.Texture!.Pixels));

        Until(() => _steps.Count > 0);
        // One second of video at 60 frames a second, then the fade.
        Assert.InRange(_steps[0].Frame - splashDone, 59, 63);
        Assert.False(video.Node.ActiveSelf);
        // Holds only if the boot has let go of its decoder when the video ended, and not just
        // hidden it.
        Assert.Equal(0, Ffmpeg.LiveCount);
    }

    [Fact]
    public void A_channel_video_that_cannot_play_is_never_shown_and_the_boot_goes_on_at_once()
    {
        // The channel asks for a video, but none is in the content, and the program path set next
        // does not lead to a decoder either.
        Game().Write("Raw/channelcfg.txt", "mavomove").Build();
        using var ffmpeg = Ffmpeg.OverrideProgramPath(Path.Combine(_content.SourceFolder, "no-ffmpeg"));
        Boot();
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        var shown = false;
        var splashDone = Until(() =>
        {
            // Gathers the state at each check of the condition, so a video shown for a moment and
            // hidden again is still caught; a look at the end would miss it.
            shown |= launch.mDefaultVideo!.Node.ActiveSelf;
            return launch.videoPlayTag >= 2;
        });
        Until(() =>
        {
            shown |= launch.mDefaultVideo!.Node.ActiveSelf;
            return _steps.Count > 0;
        });
        Assert.False(shown);
        Assert.InRange(_steps[0].Frame - splashDone, 0, 2);
    }

    [Fact]
    public void The_channel_text_given_to_the_run_stands_for_the_installed_one()
    {
        Game().Write("Raw/channelcfg.txt", "desktop").Build();
        // The override is static, so the using takes it back before other tests boot with their
        // own channel files.
        using var channel = GameLaunch.OverrideChannel("mavomove test");
        Boot();
        var launch = Node.Find(LaunchScene.CanvasName)!.GetComponent<GameLaunch>()!;
        Until(() => launch.videoPlayTag >= 2);
        Assert.Equal("mavomove test", zxconfig.channelstr);
    }

    /// <summary>
    /// Each entry is seven bytes followed by the text to be read. The second is valid JSON without
    /// a lualist, the third closes its brackets again and the fourth only opens them. The deep ones
    /// matter because a reader that recursed for each bracket could overflow the stack, which ends
    /// a .NET process instead of raising an error the boot can report.
    /// </summary>
    public static TheoryData<string, byte[]> BadVersionFiles => new()
    {
        { "not JSON", "\0\0\0\0\0\0\0this is not json"u8.ToArray() },
        { "no script list", "\0\0\0\0\0\0\0{\"ver\": 1, \"reslist\": [], \"split\": false, \"canupdate\": false, \"lanstr\": \"\"}"u8.ToArray() },
        { "nested 25,000 deep", [.. new byte[7], .. System.Text.Encoding.ASCII.GetBytes("{\"ver\": " + new string('[', 25_000) + new string(']', 25_000) + "}")] },
        { "nested 100,000 deep", [.. new byte[7], .. System.Text.Encoding.ASCII.GetBytes(new string('[', 100_000))] },
    };

    [Theory]
    [MemberData(nameof(BadVersionFiles))]
    public void A_version_file_that_cannot_be_read_stops_the_boot_and_says_so(string why, byte[] stored)
    {
        // Without a splash picture in the content the splash keeps what the scene gave it.
        Game().Build();
        File.WriteAllBytes(pathtool.combine([pathtool.loadabpackpath, zxconfig.recordfile]), stored);
        Boot();

        // The error marks the point where the boot gives up; the thirty frames after it show that
        // no further step starts.
        Until(() => _content.Errors.Count > 0);
        _host.StepFrames(30);

        Assert.Equal(["fade", "registry", "version"], _steps.Select(s => s.Step));
        Assert.Contains(_content.Errors, e => e.Contains("版本文件无法使用", StringComparison.Ordinal));
        Assert.Null(Lua.m_luaEnv);
        Assert.Null(Node.Find(LaunchScene.CanvasName + "/" + LaunchScene.SplashName)!.GetComponent<RawImage>()!.texture);
        var status = Node.Find(LaunchScene.CanvasName + "/" + LaunchScene.StatusName)!.GetComponent<Text>()!;
        // The name of the case is passed as the message, so a failure tells which file caused it.
        Assert.True(status.Node.ActiveInHierarchy, why);
        Assert.Equal(GameLaunch.VersionFailedText, status.text);
    }

    /// <summary>
    /// Three ways to fail: a module that is not there, logged with a slash in its name; one that is
    /// there but does not parse; and an entry chunk that itself does not parse, logged under
    /// LuaManager.
    /// </summary>
    [Theory]
    [InlineData("require 'game.nothing'", "文件加载失败, game/nothing")]
    [InlineData("require 'game.broken'", "game.broken")]
    [InlineData("local x = ", "LuaManager")]
    public void A_script_that_fails_to_load_is_logged_by_name_and_the_game_keeps_running(string startup, string logged)
    {
        Game(startup).Write("Assets/allzclua/game/broken.bytes", "return {").Write("Assets/allzclua/game/fine.bytes", "return 1").Build(checkScripts: false);
        Boot();

        // The entry is never called in these cases, so the wait is for the scripts step and the
        // environment. Ten more frames then show that the game still runs.
        Until(() => _steps.Any(s => s.Step == "scripts") && Lua.m_luaEnv is not null);
        _host.StepFrames(10);

        Assert.Contains(_content.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.False(Lua.EntryCalled);
        Assert.NotNull(Lua.m_luaEnv);
    }

    [Fact]
    public void A_script_package_that_does_not_open_is_logged_and_the_environment_is_made_anyway()
    {
        // The pcall turns the failed require into ok = false, so the entry function finishes and
        // EntryCalled can be waited for.
        Game("""
            startup = {}
            function startup.lauchgame() ok = pcall(require, 'game.fine') end
            return startup
            """).Write("Assets/allzclua/game/fine.bytes", "return 1").Build();
        // Only the package of the game folder is overwritten. The startup script lies in a package
        // of its own, allzclua_zstart, and can still be loaded.
        File.WriteAllBytes(ContentFixture.InstalledFile("allzclua_game"), new byte[64]);
        Boot();

        Until(() => Lua.EntryCalled);

        Assert.Contains(_content.Errors, e => e.Contains("allzclua_game", StringComparison.Ordinal));
        // Here a whole message has to match, while the line above looks for the package name
        // within one.
        Assert.Contains("文件加载失败, game/fine", _content.Errors);
        Assert.Equal(false, ScriptFixture.Eval(Lua.m_luaEnv!, "ok"));
    }
}
