/*
 * Checks the game-wide settings in zxlogic: speed, pause, frame rate, resolution, language, reload
 * and memory release, along with the platform flags. Most tests write a setting and then read the
 * engine value behind it. Several change the engine value directly in between, which shows whether
 * writing the same setting again reaches the engine or is dropped. A pauseratio of -1 means no
 * pause, and lifting a pause brings back the speed held in timeratio.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Core;

public sealed class ZxLogicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pause_freezes_the_game_and_lifting_it_restores_the_chosen_speed()
    {
        zxlogic.timeratio = 1.5f;

        // The pause overrides the engine's time scale but leaves timeratio alone, so 1.5 can
        // return once the pause is lifted.
        zxlogic.pauseratio = 0;
        Assert.Equal(0f, Time.TimeScale);

        zxlogic.pauseratio = -1;
        Assert.Equal(1.5f, Time.TimeScale);
        Assert.Equal(1.5f, zxlogic.timescale);
    }

    [Fact]
    public void Setting_the_speed_while_paused_takes_effect_at_once()
    {
        zxlogic.pauseratio = 0;

        zxlogic.timeratio = 2;

        Assert.Equal(2f, Time.TimeScale);
        // The pause still reads 0 although the engine now runs at 2; the last write decides the
        // engine's scale.
        Assert.Equal(0f, zxlogic.pauseratio);
        _host.Step(0.1);
        // One step of 0.1 s at double speed advances the game clock by 0.2 s.
        Assert.Equal(0.2, Time.GameTimeExact, 6);
    }

    [Fact]
    public void The_same_speed_again_leaves_an_engine_change_alone()
    {
        zxlogic.timeratio = 3;
        Time.TimeScale = 0.25f;

        // The value is compared with the last speed written, not with the engine's, so this write
        // is dropped and 0.25 stays.
        zxlogic.timeratio = 3;

        Assert.Equal(0.25f, Time.TimeScale);
    }

    /// <summary>
    /// Columns are the property, the value written, the value read back and the engine's time
    /// scale. Negative numbers and NaN become 0, except a pauseratio of -1, which is kept and lifts
    /// the pause. That is why -0.005 freezes the game while -1 returns it to 1.5.
    /// </summary>
    [Theory]
    [InlineData("timeratio", -2f, 0f, 0f)]
    [InlineData("timeratio", float.NaN, 0f, 0f)]
    [InlineData("pauseratio", -0.005f, 0f, 0f)]
    [InlineData("pauseratio", float.NaN, 0f, 0f)]
    [InlineData("pauseratio", -1f, -1f, 1.5f)]
    public void A_backward_speed_counts_as_0_and_reads_back_as_applied(string which, float written, float readBack, float engine)
    {
        zxlogic.timeratio = 1.5f;
        zxlogic.pauseratio = 0.5f;

        if (which == "timeratio")
        {
            // Lifts the 0.5 pause first, so that the engine's scale comes from timeratio alone.
            zxlogic.pauseratio = -1f;
            zxlogic.timeratio = written;
            Assert.Equal(readBack, zxlogic.timeratio);
        }
        else
        {
            zxlogic.pauseratio = written;
            Assert.Equal(readBack, zxlogic.pauseratio);
        }

        Assert.Equal(engine, Time.TimeScale);
    }

    [Fact]
    public void The_same_pause_again_pushes_it_over_an_engine_change()
    {
        zxlogic.pauseratio = 0;
        Time.TimeScale = 0.5f;

        // Unlike a repeated speed, a repeated pause is applied again, so the engine's 0.5 is
        // overwritten.
        zxlogic.pauseratio = 0;

        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_frame_rate_reaches_the_engine_only_when_it_changes()
    {
        Time.TargetFrameRate = 30;
        // Counts as no change on a fresh host, so the engine keeps its 30.
        zxlogic.framerate = -1;
        Assert.Equal(30, Time.TargetFrameRate);

        zxlogic.framerate = 45;
        Assert.Equal(45, Time.TargetFrameRate);

        Time.TargetFrameRate = 50;
        // Equal to the last rate written, so it is dropped even though the engine has moved to 50.
        zxlogic.framerate = 45;
        Assert.Equal(50, Time.TargetFrameRate);
        Assert.Equal(45, zxlogic.framerate);
    }

    [Fact]
    public void The_resolution_reaches_the_engine_only_when_it_changes()
    {
        zxlogic.setresolution(1600, 900, false);
        Assert.Equal((1600, 900), (Screen.Width, Screen.Height));

        Screen.SetSize(800, 600);
        // Only the size decides whether there is a change. With 1600 x 900 repeated, the whole
        // call is dropped, including the full-screen flag.
        zxlogic.setresolution(1600, 900, true);

        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.False(Screen.FullScreen);
    }

    /// <summary>
    /// Plain "zh" has to resolve to simplified Chinese, an empty or unrecognised culture falls back
    /// to English, and a region such as AT does not affect the result.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("tlh", SystemLanguage.English)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void The_system_language_never_reports_plain_chinese_or_unknown(string culture, SystemLanguage expected)
    {
        Application.SystemLanguage = culture;

        Assert.Equal(expected, zxlogic.getsystemlanguage());
    }

    [Fact]
    public void A_reload_counts_the_start_and_loads_the_launch_scene_under_the_same_hub()
    {
        var loads = 0;
        SceneManager.Register(zxconfig.launchscene, _ =>
        {
            loads++;
            new Node("boot");
        });
        var hub = GameCenter.mIns;
        new Node("old level");

        zxlogic.reloadgame(true);
        // The reload only requests the scene; the loader runs in the next step.
        Assert.Equal(0, loads);
        _host.Step();

        Assert.Equal(1, loads);
        // The count stands at 1 before the first reload, so two reloads bring it to 3.
        Assert.Equal(2, zxlogic.logincount);
        Assert.True(zxlogic.bchangeaccount);
        Assert.Equal(zxconfig.launchscene, SceneManager.ActiveScene.Name);
        Assert.Null(Node.Find("old level"));
        Assert.Same(hub, GameCenter.mIns);

        zxlogic.reloadgame(false);
        _host.Step();
        Assert.Equal(3, zxlogic.logincount);
        // The flag follows the argument of the latest reload and does not stay set.
        Assert.False(zxlogic.bchangeaccount);
    }

    [Fact]
    public void Releasing_memory_collects_the_script_environment_first()
    {
        // Garbage only the script environment can free: a table nothing refers to.
        var lua = GameCenter.mIns.m_LuaMgr;
        var env = lua.EnvironmentFactory();
        // The release works on the environment the Lua manager holds, so this one has to be
        // adopted before the call.
        lua.AdoptEnvironment(env);
        env.DoString("garbage = {} for i = 1, 10000 do garbage[i] = { i } end garbage = nil");
        var before = env.MemoryBytes;

        zxlogic.releasememory();

        // Half is a loose bound: the 10000 dropped tables make up most of the memory, while the
        // environment's own data stays.
        Assert.True(env.MemoryBytes < before / 2, $"{env.MemoryBytes} of {before} bytes left");
    }

    [Fact]
    public void Platform_flags_are_those_of_the_android_build()
    {
        Assert.True(plattool.bassetbundle);
        Assert.Equal("android", plattool.strplat);
        Assert.True(plattool.isandroid);
        Assert.False(plattool.isios);
        Assert.False(plattool.isunity);
    }
}
