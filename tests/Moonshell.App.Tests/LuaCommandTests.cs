/*
 * Runs Lua scripts through the lua command inside the test process, with string writers in place
 * of standard output and error. Each test writes a small script or takes a fixture, then checks
 * the exit code and the captured text. Together they fix how a run ends: by os.exit, by having
 * nothing pending, by an error or by the frame limit. They also compare what a script run this way
 * may reach with the game's own stricter environment.
 */
namespace Moonshell.App.Tests;

public sealed class LuaCommandTests : IDisposable
{
    private readonly SampleGame _game = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The arguments of a test go after the folders, so they can still hold options such as
    /// --frames, as long as these stand before the script's path.
    /// </summary>
    private int Run(params string[] args) => LuaCommand.Run(["lua", "--content", _game.ContentFolder, "--data", _game.DataFolder, .. args], _out, _err);

    private string Script(string name, string text)
    {
        var path = Path.Combine(_game.Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Every_operation_of_the_host_classes_answers_from_lua()
    {
        var code = Run(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostapi.lua"), "first", "second");

        Assert.True(code == 0, $"exit {code}\n{_out}\n{_err}");
        Assert.Contains("all ok", _out.ToString());
        Assert.DoesNotContain("FAILED", _out.ToString());
        Assert.DoesNotContain("must not show", _err.ToString());
    }

    /// <summary>
    /// A number is the exit code itself, true becomes 0 and false becomes 1. The last row exits
    /// from the tenth update, after the script body has returned.
    /// </summary>
    [Theory]
    [InlineData("os.exit(5)", 5)]
    [InlineData("os.exit(true)", 0)]
    [InlineData("os.exit(false)", 1)]
    [InlineData("local n = 0 luamgr.setupdateevent(function() n = n + 1 if n == 10 then print('frames', n) os.exit(4) end end)", 4)]
    public void The_script_ends_the_run_with_its_exit_code(string chunk, int expected)
    {
        Assert.Equal(expected, Run(Script("exit.lua", chunk)));
        // The message for running out of frames names os.exit, so its absence shows that the
        // script ended the run itself.
        Assert.DoesNotContain("os.exit", _err.ToString());
    }

    /// <summary>
    /// Each row leaves something different pending when the body returns: nothing, a 500 ms delay,
    /// chained frame callbacks, an HTTP request that fails, or an update handler. The handler
    /// counts as pending until it is set to nil, here on its third call.
    /// </summary>
    [Theory]
    [InlineData("print('done')", "done")]
    [InlineData("loommgr.rundelay(function() print('later') end, 500)", "later")]
    [InlineData("loommgr.runnextframe(function() loommgr.runendofframe(function() print('second') end) end)", "second")]
    [InlineData("httpmgr.senddata(false, 'GET', 3000, 'http://127.0.0.1:1/none', nil, function(code) print('answered', code ~= 200) end)", "answered\ttrue")]
    [InlineData("local n = 0 luamgr.setupdateevent(function() n = n + 1 if n == 3 then luamgr.setupdateevent(nil) print('stopped') end end)", "stopped")]
    public void A_script_that_returns_ends_with_0_once_nothing_it_started_is_pending(string chunk, string lastLine)
    {
        var code = Run(Script("ends.lua", chunk));

        Assert.True(code == 0, $"exit {code}\n{_out}\n{_err}");
        // Taking the last line shows that the run outlasted the pending callback. Lua's print puts
        // a tab between its values, hence "answered\ttrue".
        Assert.Equal(lastLine, _out.ToString().TrimEnd().Split(Environment.NewLine)[^1]);
    }

    [Fact]
    public void Prints_go_to_standard_output_and_a_script_that_never_exits_stops_at_the_frame_limit()
    {
        // An empty update handler that is never removed keeps the run pending, so only the limit
        // of 5 frames can end it.
        var code = Run("--frames", "5", Script("loop.lua", "print('hello', 1, nil, true) luamgr.setupdateevent(function() end)"));

        Assert.Equal(LuaCommand.FrameLimitCode, code);
        Assert.Equal("hello\t1\tnil\ttrue" + Environment.NewLine, _out.ToString());
        Assert.Contains("did not call os.exit within 5 frames", _err.ToString());
    }

    [Fact]
    public void A_hostile_script_keeps_only_io_and_os_for_the_users_files()
    {
        // The file lies in the current directory and would set a global if a probe managed to load
        // it. It is deleted in the finally block even when an assertion fails.
        var probeFile = Path.Combine(Directory.GetCurrentDirectory(), "hostileprobe.lua");
        File.WriteAllText(probeFile, "hostileprobe_ran = true return true");
        try
        {
            var probes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-probes.lua"));
            var code = Run(Script("hostile.lua", probes + "\nprint('escapes: ' .. escapes()) os.exit(0)"));

            Assert.True(code == 0, $"exit {code}\n{_err}");
            // What differs from the game's environment is the user's own files and process environment, nothing else.
            Assert.Equal("escapes: io,read /etc/passwd,os.remove,os.rename,os.getenv,os.tmpname" + Environment.NewLine, _out.ToString());
        }
        finally
        {
            File.Delete(probeFile);
        }
    }

    [Fact]
    public void A_long_script_is_not_cut_short_by_the_game_call_budget()
    {
        // The budget for game calls is cut to 50 ms while the script is busy for 300 ms, so the
        // run passes only if the command does not apply that budget.
        using var budget = Moonshell.Script.LuaManager.OverrideCallBudget(TimeSpan.FromMilliseconds(50));
        var code = Run(Script("long.lua", "local t = os.clock() while os.clock() - t < 0.3 do end print('done') os.exit(0)"));

        Assert.True(code == 0, $"exit {code}\n{_err}");
        Assert.Equal("done" + Environment.NewLine, _out.ToString());
    }

    [Fact]
    public void A_script_error_is_reported_with_its_traceback_and_fails_the_run()
    {
        Assert.Equal(1, Run(Script("bad.lua", "local function f() error('broken on purpose') end f()")));
        Assert.Contains("broken on purpose", _err.ToString());
        Assert.Contains("stack traceback", _err.ToString());
    }

    [Fact]
    public void The_game_environment_has_no_exit_and_the_host_side_classes_stay_hidden()
    {
        // Names a script cannot reach are plain nil, so the line prints four of them and raises no
        // error.
        Assert.Equal(0, Run(Script("env.lua", "print(touchcstool, GameNode, io.popen, os.execute) os.exit(0)")));
        Assert.Equal("nil\tnil\tnil\tnil" + Environment.NewLine, _out.ToString());
        // The game's default environment is checked separately: os.exit is absent there, though
        // scripts of the lua command have it.
        using var env = Moonshell.Script.LuaManager.DefaultEnvironment();
        using var probe = env.LoadString("return os.exit == nil", "probe")!;
        Assert.Equal(true, probe.Invoke()![0]);
    }

    [Fact]
    public void The_annotation_file_describes_the_bound_classes()
    {
        var path = Path.Combine(_game.Folder, "meta", "moonshell.lua");
        Assert.Equal(0, Program.Main(["annotations", path]));

        var text = File.ReadAllText(path);
        Assert.StartsWith("---@meta", text);
        Assert.Contains("luamgr", text);
        Assert.Contains("setupdateevent", text);
        // A class hidden from scripts must not be advertised in the annotations either.
        Assert.DoesNotContain("touchcstool", text);
    }
}
