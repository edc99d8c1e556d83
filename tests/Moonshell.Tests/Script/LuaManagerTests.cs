/*
 * Exercises the Lua manager through a scripted host: scripts register handlers, the test feeds
 * input or steps frames, and the results are read back from Lua globals or the error log. It
 * covers module lookup, the order and timing of frame events, finger tables, focus, pause and
 * quit, the life of the environment, and which classes scripts can see. Each test gets its own
 * fixture, disposed afterwards. Input, screen size and time settings must be set before the step
 * that should observe them. Some tests open a second environment beside the fixture's to check
 * what depends on the host's own.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class LuaManagerTests : IDisposable
{
    private readonly ScriptFixture _lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Converts whatever number type the evaluation returns, so that counters and milliseconds
    /// compare as long.
    /// </summary>
    private long Number(string expression) => Convert.ToInt64(_lua.Eval(expression), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Dots become slashes, and the first segment names the package: "ui.main.view" lies in
    /// allzclua_ui.dat. A name ending in ".txt" keeps that extension for its asset instead of
    /// ".bytes", but loses it in the path. A single segment such as "main" has no folder to take a
    /// package from, hence null.
    /// </summary>
    [Theory]
    [InlineData("zstart.startup", "zstart/startup", "Assets/allzclua/zstart/startup.bytes", "allzclua_zstart.dat")]
    [InlineData("ui.main.view", "ui/main/view", "Assets/allzclua/ui/main/view.bytes", "allzclua_ui.dat")]
    [InlineData("cfg.items.txt", "cfg/items", "Assets/allzclua/cfg/items.txt", "allzclua_cfg.dat")]
    [InlineData("main", "main", "Assets/allzclua/main.bytes", null)]
    public void Module_names_map_to_a_package_and_an_asset(string module, string path, string asset, string? package)
    {
        Assert.Equal((path, asset, package), ScriptNames.ForModule(module));
    }

    [Fact]
    public void A_module_at_the_top_level_is_logged_with_its_path_and_left_to_the_other_loaders()
    {
        var name = "main";
        // The name goes in by reference, so the test also checks that it holds the module path
        // afterwards.
        Assert.Null(_lua.Lua.GetLuaScriptLoader(ref name));
        Assert.Equal("main", name);
        Assert.Contains("文件加载失败, main", _lua.Errors);

        // From a script: the host loader misses, the file searcher misses, require raises.
        Assert.Equal(false, _lua.Eval("(pcall(require, 'ui.nowhere'))"));
        Assert.Contains("文件加载失败, ui/nowhere", _lua.Errors);
    }

    [Fact]
    public void Events_arrive_in_their_order_within_a_frame()
    {
        _lua.Run("""
            seen = {}
            local function note(name) return function() seen[#seen + 1] = name end end
            luamgr.setupdateevent(note("update"))
            luamgr.setonefingerevent(note("onefinger"))
            luamgr.setmorefingerevent(note("morefinger"))
            luamgr.setescapeevent(note("escape"))
            luamgr.setcoroutineevent(note("coroutine"))
            luamgr.setadaptevent(note("adapt"))
            luamgr.setlateevent(note("late"))
            """);
        _lua.Host.Step();
        // The first frame also runs the adapt handler, since no screen size is remembered yet.
        // Clearing the list here leaves a frame with an unchanged size, which is why "adapt" is
        // missing from the expected order.
        _lua.Run("seen = {}");
        _lua.Host.Input.KeyTap(KeyCode.Escape);
        _lua.Host.Step();

        Assert.Equal("update onefinger morefinger escape coroutine late", _lua.Eval("table.concat(seen, ' ')"));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 1/60 s is 16.67 ms and gives 16. A step of 2.5 s would
    /// be 2500 ms and is held to 1000, while 0.1 s at half speed gives 50.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 16)]
    [InlineData(2.5, 1f, 1000)]
    [InlineData(0.1, 0.5f, 50)]
    [InlineData(0.1, 0f, 0)]
    public void The_frame_tick_reports_scaled_milliseconds_clamped_to_a_second(double seconds, float timeScale, int expected)
    {
        // Raises the engine's own limit on a frame's length, so that the 2.5 s step reaches the
        // manager and its clamp is the one tested.
        Time.MaximumDeltaTime = 10f;
        _lua.Run("luamgr.setupdateevent(function(ms) lastms = ms end)");
        zxlogic.timeratio = timeScale;
        _lua.Host.Step(seconds);

        Assert.Equal(expected, Number("lastms"));
    }

    [Fact]
    public void An_error_in_a_handler_is_logged_with_its_traceback_and_skips_the_rest_of_that_pass()
    {
        _lua.Run("""
            updates, fingers, lates = 0, 0, 0
            luamgr.setupdateevent(function()
                updates = updates + 1
                if updates == 2 then error("update went wrong") end
            end)
            luamgr.setonefingerevent(function() fingers = fingers + 1 end)
            luamgr.setlateevent(function() lates = lates + 1 end)
            """);

        _lua.Host.StepFrames(3);

        // Frame 2 raises in update, so the finger handler misses that frame and ends at 2. Late
        // events run in a separate pass and still reach 3, and the next frame's update runs as
        // usual.
        Assert.Equal((3L, 2L, 3L), (Number("updates"), Number("fingers"), Number("lates")));
        var error = Assert.Single(_lua.Errors);
        Assert.Contains("update went wrong", error);
        Assert.Contains("stack traceback", error);
    }

    [Fact]
    public void Touch_handlers_left_from_a_closed_environment_do_not_stop_the_new_scripts_pass()
    {
        // Escape handling comes after both touch handlers in the pass, so a failure in either
        // stale one would keep the new script's escape handler from running.
        _lua.Run("luamgr.setonefingerevent(function() end) luamgr.setmorefingerevent(function() end)");
        using var next = _lua.Lua.EnvironmentFactory();
        _lua.Lua.AdoptEnvironment(next);
        Assert.True(next.DoString("escapes = 0 luamgr.setescapeevent(function() escapes = escapes + 1 end)"));

        _lua.Host.Input.KeyTap(KeyCode.Escape);
        _lua.Host.Step();

        // The fixture still refers to its first environment, which adopting the new one has
        // disposed.
        Assert.True(_lua.Env.IsDisposed);
        Assert.Equal(1L, ScriptFixture.Eval(next, "escapes"));
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void A_slot_keeps_only_the_last_handler_and_nothing_clears_it()
    {
        // The second registration replaces the first, so only "second" counts up.
        _lua.Run("""
            first, second = 0, 0
            luamgr.setlateevent(function() first = first + 1 end)
            luamgr.setlateevent(function() second = second + 1 end)
            """);
        _lua.Host.StepFrames(2);
        // Registering nil is what empties the slot: the two frames after it leave the count at 2.
        _lua.Run("luamgr.setlateevent(nil)");
        _lua.Host.StepFrames(2);

        Assert.Equal((0L, 2L), (Number("first"), Number("second")));
        Assert.Null(_lua.Lua.lateEvent);
    }

    [Fact]
    public void The_environment_ticks_once_a_second_of_game_time_and_not_while_paused()
    {
        _lua.Host.StepFrames(60);
        Assert.Equal(0f, _lua.Lua.m_lastGCTime);
        // The first tick falls just past one second, on the frame after the sixtieth.
        _lua.Host.Step();
        var first = _lua.Lua.m_lastGCTime;
        Assert.InRange(first, 1f, 1.02f);

        // Zero halts the game time that the tick is measured by, so 120 frames pass without one.
        zxlogic.pauseratio = 0;
        _lua.Host.StepFrames(120);
        Assert.Equal(first, _lua.Lua.m_lastGCTime);

        // Time runs again with -1. The next tick needs another 60 frames and one more, so the
        // paused frames did not count towards it.
        zxlogic.pauseratio = -1;
        _lua.Host.StepFrames(60);
        Assert.Equal(first, _lua.Lua.m_lastGCTime);
        _lua.Host.Step();
        Assert.True(_lua.Lua.m_lastGCTime > first);
    }

    [Fact]
    public void Without_an_adapt_handler_the_screen_size_is_neither_remembered_nor_adapted()
    {
        Screen.SetResolution(2400, 1080, false);
        _lua.Host.StepFrames(2);
        // With no handler registered, the remembered size stays at 0 by 0 and the adapted width at
        // 1280, even after two frames at the new resolution.
        Assert.Equal((0, 0, 1280), (_lua.Lua.lastWidth, _lua.Lua.lastHeight, zxconfig.adaptwidth));

        _lua.Run("adapts = 0 luamgr.setadaptevent(function() adapts = adapts + 1 end)");
        _lua.Host.StepFrames(3);
        // Three frames give a single call: once the size is remembered, the handler waits for the
        // next change.
        Assert.Equal((2400, 1080, 1600, 1L), (_lua.Lua.lastWidth, _lua.Lua.lastHeight, zxconfig.adaptwidth, Number("adapts")));
    }

    [Fact]
    public void The_finger_tables_are_the_same_tables_every_frame()
    {
        // Compares both the outer table and its first entry with those of the frame before, by
        // identity, so a manager that built new tables each frame would turn "same" false.
        _lua.Run("""
            states, same = {}, true
            luamgr.setmorefingerevent(function(ms, fingers)
                if last and (fingers ~= last or fingers[1] ~= lastfirst) then same = false end
                last, lastfirst = fingers, fingers[1]
                states[#states + 1] = fingers[1].state .. "@" .. fingers[1].touchx
            end)
            """);
        // The fraction is dropped on the way to the script, which sees 100.
        _lua.Host.Input.MousePosition = new Vector2(100.7f, 50f);
        _lua.Host.Input.SetMouseButton(0, true);
        _lua.Host.StepFrames(2);
        // The two frames with the button down report 1 and 2. The three after its release report
        // 2, 3 and 0, so the end of the touch shows up in the second of them.
        _lua.Host.Input.SetMouseButton(0, false);
        _lua.Host.StepFrames(3);

        // The release frame still lists the touch (ended); it is gone the frame after.
        Assert.Equal("1@100 2@100 2@100 3@100 0@0", _lua.Eval("table.concat(states, ' ')"));
        Assert.Equal(true, _lua.Eval("same"));
    }

    [Fact]
    public void A_finger_table_a_script_wrote_into_is_written_afresh_next_frame()
    {
        // Each field is overwritten with 99 after it is noted, so any value the manager failed to
        // write again would appear as 99 in the next entry.
        _lua.Run("""
            seen = {}
            luamgr.setmorefingerevent(function(ms, fingers)
                local f = fingers[1]
                seen[#seen + 1] = f.finger .. ":" .. f.state .. ":" .. f.touchx .. ":" .. tostring(f.isui)
                f.state, f.finger, f.touchx, f.touchy, f.isui = 99, 99, 99, 99, 99
            end)
            """);
        _lua.Host.Input.MousePosition = new Vector2(40f, 30f);
        _lua.Host.Input.SetMouseButton(0, true);
        _lua.Host.StepFrames(3);
        // Six frames give six entries. When the touch has gone, the first entry still exists, with
        // finger -1 and zeros, so handlers can index it without a nil check.
        _lua.Host.Input.SetMouseButton(0, false);
        _lua.Host.StepFrames(3);

        // Frames in which the record did not change report it too, not what the script left there (the
        // release frame still lists the touch).
        Assert.Equal("0:1:40:false 0:2:40:false 0:2:40:false 0:2:40:false 0:3:40:false -1:0:0:false",
            _lua.Eval("table.concat(seen, ' ')"));
    }

    [Fact]
    public void Focus_keeps_the_screen_awake_and_reaches_the_script()
    {
        _lua.Run("focus = {} luamgr.setfocusevent(function(f) focus[#focus + 1] = tostring(f) end)");
        // The manager's first frame counts as gaining focus.
        _lua.Host.Step();
        // Losing focus hands the sleep timeout back to the system setting, and regaining it keeps
        // the screen on. The script gets the same two changes after the "true" of the first frame.
        Application.NotifyFocus(false);
        Assert.Equal(Screen.SystemSetting, Screen.SleepTimeout);
        Application.NotifyFocus(true);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);

        Assert.Equal("true false true", _lua.Eval("table.concat(focus, ' ')"));
    }

    [Fact]
    public void Pause_and_quit_reach_the_script()
    {
        _lua.Run("""
            got = {}
            luamgr.setpauseevent(function(p) got[#got + 1] = "pause " .. tostring(p) end)
            luamgr.setquitevent(function() got[#got + 1] = "quit" end)
            """);
        _lua.Host.Step();
        // No frame is stepped after these calls, so the handlers must run during the notification
        // itself and not wait for the next update.
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Application.NotifyQuit();

        Assert.Equal("pause true, pause false, quit", _lua.Eval("table.concat(got, ', ')"));
    }

    [Fact]
    public void Chunks_compile_only_while_an_environment_is_open()
    {
        // The script function returns the compiled chunk as a function, and the trailing call runs
        // it.
        Assert.Equal(7L, _lua.Eval("luamgr.loadstring('return 3 + 4', 'sum')()"));
        Assert.NotNull(LuaManager.newTable());

        // A script environment that is not the host's: the host has none of its own then.
        _lua.Lua.ShutDownLuaEnv();
        // Built by the same factory but not adopted, so scripts run in it while the manager has no
        // environment. Compiling or making a table then yields nil or null, not an error.
        using var other = _lua.Lua.EnvironmentFactory();
        Assert.Equal(true, ScriptFixture.Eval(other, "luamgr.loadstring('return 1', 'x') == nil"));
        Assert.Null(LuaManager.newTable());
        Assert.Null(_lua.Lua.LoadString("return 1", "x"));
    }

    [Fact]
    public void The_leak_checker_reports_what_grew_between_checks()
    {
        // The first check records the baseline with hoard empty; the second finds five new entries
        // in it, which the report gives as "+5 entries".
        _lua.Run("luamgr.openmemorycheck() hoard = {} luamgr.domemorycheck()");
        _lua.Run("for i = 1, 5 do hoard[i] = {} end luamgr.domemorycheck() luamgr.memoryreport()");

        var report = Assert.Single(_lua.Errors, e => e.StartsWith("Lua leak check", StringComparison.Ordinal));
        Assert.Contains("_G.hoard", report);
        Assert.Contains("+5 entries", report);
    }

    [Fact]
    public void Exactly_the_listed_classes_are_published_and_host_side_classes_are_not()
    {
        string[] listed =
        [
            "datatool", "downloadmgr", "filetool", "hotupdatemgr", "httpmgr", "jsontool", "loommgr", "luamgr", "nettool", "pathtool",
            "plattool", "postprocessmgr", "resmgr", "sdkmgr", "touchtool", "uanimins", "uarcview", "ubookview", "ubutton", "ucacheflag",
            "ucinemachinecamera", "udotween", "udragoperate", "uenvelopeani", "uhollowoutmask", "ulineanimator", "upageview", "ushadow",
            "utableview", "utext", "uweather", "uwebview", "vectortool", "vibratetool", "wwisemgr", "zanimation", "zanimator",
            "zaudiosource", "zboxcollider", "zcamera", "zcanvas", "zcanvasgroup", "zcanvasscaler", "zdropdown", "zimage",
            "zimageanimation", "zinputfield", "ziptool", "zkeyboard", "zlayoutelement", "zlinerenderer", "zmeshrenderer", "znode",
            "zparticlesystem", "zprojector", "zrawimage", "zrecttransform", "zrenderer", "zscrollview", "zskinnedmeshrenderer",
            "zslider", "ztoggle", "ztrailrenderer", "ztransform", "zvideoplayer", "zworld", "zxconfig", "zxload", "zxlogger", "zxlogic",
            "zxsuffix", "zxversion",
        ];
        // Three comparisons hold the lists together: nothing is published beyond this list,
        // everything listed is published unless still pending, and the table in
        // PublishedSurfaceTests has exactly the same names. A new class must therefore be entered
        // both here and there.
        Assert.Empty(Moonshell.Script.ScriptBindings.ClassNames.Except(listed));
        // Every listed class is published, but for those whose operations are not built yet.
        var pending = PublishedSurfaceTests.Published.Where(c => c.Value is null).Select(c => c.Key);
        Assert.Empty(listed.Except(pending).Except(Moonshell.Script.ScriptBindings.ClassNames));
        Assert.Equal(listed.Order(StringComparer.Ordinal), PublishedSurfaceTests.Published.Keys);

        using var env = LuaManager.DefaultEnvironment();
        foreach (var name in Moonshell.Script.ScriptBindings.ClassNames)
            Assert.Equal("table", ScriptFixture.Eval(env, $"type({name})"));
        // These exist on the C# side, and a script must find nil under their names.
        foreach (var hidden in new[] { "touchcstool", "GameNode", "zxcssuffix", "MiniLitJson", "LuaManager", "GameCenter" })
            Assert.Equal(true, ScriptFixture.Eval(env, $"{hidden} == nil"));
    }

    /// <summary>
    /// Lua integers arrive as long, so the expected numbers are written 1280L and 7L; a plain int
    /// would not compare equal as an object.
    /// </summary>
    [Theory]
    [InlineData("zxconfig.designwidth = 5", "zxconfig.designwidth", 1280L)]
    [InlineData("zxconfig.luafolder = 'x'", "zxconfig.luafolder", "allzclua")]
    [InlineData("filetool.assetoffset = 0", "filetool.assetoffset", 7L)]
    public void Constants_of_bound_classes_refuse_writes(string write, string read, object? value)
    {
        using var env = LuaManager.DefaultEnvironment();
        var before = ScriptFixture.Eval(env, read);

        Assert.Equal(false, ScriptFixture.Eval(env, $"(pcall(function() {write} end))"));
        // The write is tried a second time to fetch the message, because select(2, ...) skips
        // pcall's success flag.
        Assert.Contains("is read-only", (string)ScriptFixture.Eval(env, $"select(2, pcall(function() {write} end))")!);
        Assert.Equal(before, ScriptFixture.Eval(env, read));
        if (value is not null) Assert.Equal(value, before);
    }

    [Fact]
    public void The_touch_tools_see_the_first_touch()
    {
        _lua.Host.Input.MousePosition = new Vector2(320.5f, 200f);
        _lua.Host.Input.SetMouseButton(0, true);
        _lua.Host.Step();

        Assert.Equal(true, _lua.Eval("touchtool.istouching"));
        // onefingerxy returns two values, which fill both format slots. Here the half pixel
        // survives, unlike in the finger tables, where coordinates are cut to whole numbers.
        Assert.Equal("320.5 200.0", _lua.Eval("string.format('%.1f %.1f', touchtool.onefingerxy())"));
        // No event system in this world: nothing counts as UI.
        Assert.Equal(false, _lua.Eval("touchtool.checkonefingertargetui('anything')"));
    }
}
