/*
 * Runs the game from content built out of a temporary source folder, then edits that folder and
 * checks whether SourceWatch rebuilds and reloads. The constructor does the first build and waits
 * until the startup script has set its greeting, the value that tells which build is running. Each
 * test attaches a watcher, writes a file and polls frame by frame, because file events and the
 * build arrive in real time while the game clock is simulated.
 */
using Moonshell.Core;
using Moonshell.Dev;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Tests.Res;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Dev;

/// <summary>The game running from a build of a source folder, rebuilt and reloaded when a module changes.</summary>
public sealed class SourceWatchTests : IDisposable
{
    /// <summary>
    /// The doubled dollar sign makes only double braces insert a value, so Lua's own single braces
    /// stay as text.
    /// </summary>
    private static string Startup(string greeting) => $$"""
        startup = {}
        function startup.lauchgame() greeting = "{{greeting}}" zxlogger.log("entry " .. greeting) end
        return startup
        """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();

    public SourceWatchTests()
    {
        LaunchScene.Register();
        // The content must be built before the launch scene loads, since the scene starts the game
        // from it.
        _content.Write("Raw/channelcfg.txt", "test\n").Write("Assets/allzclua/zstart/startup.bytes", Startup("first")).Build();
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        ContentFixture.Pump(_host, () => Greeting() == "first");
    }

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Gives null while there is no live script environment, as can happen during a reload, so it
    /// can be polled on any frame.
    /// </summary>
    private static string? Greeting() =>
        GameCenter.mIns.m_LuaMgr.m_luaEnv is { IsDisposed: false } env ? ScriptFixture.Eval(env, "greeting") as string : null;

    private SourceWatch Watch()
    {
        var node = new Node("watch");
        // The watcher has to outlive the scene it reloads; otherwise Reloads could not be read
        // afterwards.
        Node.DontDestroyOnLoad(node);
        var watch = node.AddComponent<SourceWatch>();
        watch.Watch(_content.SourceFolder, () => Moonshell.ContentBuilder.ContentBuilder.Build(_content.SourceFolder, _content.ContentFolder));
        return watch;
    }

    /// <summary>Fake-clock frames of 1/60 s, with a little real time between them for file events and the build thread.</summary>
    private int FramesUntil(Func<bool> done, int limit)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            _host.Step();
            if (done()) return frame;
            Thread.Sleep(15);
        }
        return -1;
    }

    [Fact]
    public void A_changed_module_is_rebuilt_and_the_game_reloads_within_a_second()
    {
        var watch = Watch();
        var logins = zxlogic.logincount;

        _content.Write("Assets/allzclua/zstart/startup.bytes", Startup("second"));
        // Sixty frames of 1/60 s make the one second of game time in the test's name.
        var reloaded = FramesUntil(() => watch.Reloads == 1, 60);

        Assert.InRange(reloaded, 1, 60);
        Assert.Equal(logins + 1, zxlogic.logincount);
        // The reload is counted before the new startup script has necessarily run, so the greeting
        // is awaited separately.
        ContentFixture.Pump(_host, () => Greeting() == "second");
        Assert.Equal("second", Greeting());
    }

    [Fact]
    public void A_change_that_does_not_compile_is_reported_and_the_game_keeps_its_last_build()
    {
        var watch = Watch();
        using var log = new LogCapture();

        _content.Write("Assets/allzclua/zstart/startup.bytes", "startup = {");
        Assert.True(FramesUntil(() => log.Errors.Any(e => e.Contains("content rebuild failed", StringComparison.Ordinal)), 120) > 0);
        // Thirty further frames give a wrong reload the chance to show before Reloads is checked.
        _host.StepFrames(30);

        Assert.Equal(0, watch.Reloads);
        Assert.Contains(log.Errors, e => e.Contains("startup.bytes:1:", StringComparison.Ordinal));
        Assert.Equal("first", Greeting());
    }

    [Fact]
    public void Files_other_than_scripts_and_templates_do_not_rebuild()
    {
        var watch = Watch();

        _content.Write("Assets/allres/notes.md", "just notes");
        // Here -1 is the success: 40 frames, with at least 600 ms of real waiting in total, pass
        // without a reload.
        Assert.Equal(-1, FramesUntil(() => watch.Reloads > 0, 40));
    }
}
