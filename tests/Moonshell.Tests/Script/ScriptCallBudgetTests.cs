/*
 * Runs scripts that never finish and checks that the host gets control back with a logged error.
 * Most tests share a fixture with a short budget, define a Lua function and call it from the host,
 * since the limit applies to such calls. The others cover frame handlers, the default budget and
 * an environment without one.
 */
using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>
/// A call from the host that runs past its budget fails with a script error and its traceback, however
/// the script tries to hold on; the environment goes on working at full speed.
/// </summary>
public sealed class ScriptCallBudgetTests : IDisposable
{
    /// <summary>
    /// Short enough to keep the endless cases quick; the error message shows it as 0.1 s.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(100);
    private readonly ScriptFixture _lua = new(callBudget: Budget);

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Each body loops for ever, so a case ends only if the budget stops it. An error that pcall or
    /// xpcall could swallow would let the outer loop carry on. The coroutine cases matter because
    /// Lua keeps its debug hook per coroutine, so one set on the main thread alone would miss them.
    /// </summary>
    [Theory]
    [InlineData("plain loop", "while true do end")]
    [InlineData("pcall around the loop", "while true do pcall(function() while true do end end) end")]
    [InlineData("nested pcalls", "while true do pcall(pcall, function() while true do pcall(error) end end) end")]
    [InlineData("xpcall with a Lua handler", "while true do xpcall(function() while true do end end, function(e) return e end) end")]
    [InlineData("inside a coroutine", "coroutine.wrap(function() while true do end end)()")]
    [InlineData("coroutine that catches", "local co = coroutine.create(function() while true do pcall(function() while true do end end) end end) while true do coroutine.resume(co) end")]
    [InlineData("coroutine resumed again", "local co = coroutine.wrap(function() while true do coroutine.yield() end end) while true do co() end")]
    [InlineData("string work", "local s = '' while true do s = string.rep('x', 100) .. s:sub(1, 10) end")]
    public void A_call_past_its_budget_fails_with_its_traceback(string why, string body)
    {
        // The body sits in a named global so that the traceback has a function name to show.
        _lua.Run($"function runaway() {body} end");
        using var runaway = _lua.Env.GetFunction("runaway")!;

        Assert.False(runaway.Call(), why);

        // Exactly one budget error may be logged, however often the script tried to catch it.
        var error = Assert.Single(_lua.Errors, e => e.Contains("time budget", StringComparison.Ordinal));
        Assert.Contains("script call ran past its time budget of 0.1 s", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("runaway", error);
    }

    [Fact]
    public void After_a_late_call_the_next_calls_run_in_full()
    {
        // count(n) returns n(n+1)/2: 500000500000 for a million and 5050 for 100, so a loop cut
        // short would give a smaller sum or none.
        _lua.Run("function runaway() while true do end end function count(n) local s = 0 for i = 1, n do s = s + i end return s end");
        using var runaway = _lua.Env.GetFunction("runaway")!;
        Assert.False(runaway.Call());

        // No hook is left on: a long loop within the budget counts every step, and a call from a coroutine too.
        Assert.Equal(500000500000L, _lua.Eval("count(1000000)"));
        Assert.Equal(5050L, _lua.Eval("coroutine.wrap(count)(100)"));
        Assert.Single(_lua.Errors);
    }

    [Fact]
    public void A_frame_handler_past_its_budget_fails_and_the_frame_goes_on()
    {
        using var host = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        var lua = host.Lua;
        using var env = LuaManager.DefaultEnvironment(ScriptLibraries.Game, Budget);
        lua.AdoptEnvironment(env);
        Assert.True(env.DoString("""
            updates, lates, stuck = 0, 0, false
            luamgr.setupdateevent(function()
                updates = updates + 1
                if updates == 2 then stuck = true while true do end end
            end)
            luamgr.setlateevent(function() lates = lates + 1 end)
            """));

        // The second update gets stuck after raising its counter. Four updates therefore show that
        // the handler was called again after failing, four lates that the stuck frame still
        // reached its late handler, and stuck that the endless loop was entered.
        host.Host.StepFrames(4);

        Assert.Equal((4L, 4L, true), ((long)ScriptFixture.Eval(env, "updates")!, (long)ScriptFixture.Eval(env, "lates")!, ScriptFixture.Eval(env, "stuck")));
        Assert.Contains(host.Errors, e => e.Contains("time budget", StringComparison.Ordinal) && e.Contains("stack traceback:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_environment_runs_under_the_default_budget_of_5_seconds()
    {
        Assert.Equal(TimeSpan.FromSeconds(5), LuaManager.CallBudget);
        using var env = LuaManager.DefaultEnvironment();
        // Without a budget the expression is null, which does not equal five seconds, so a missing
        // limit fails as well.
        Assert.Equal(TimeSpan.FromSeconds(5), env.Budget?.Length);
    }

    [Fact]
    public void Calls_without_a_budget_are_never_cut_short()
    {
        using var unlimited = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        unlimited.Run("function wait(s) local t = os.clock() while os.clock() - t < s do end return true end");

        // The busy wait of 0.3 s is three times the budget the other tests use, so a limit carried
        // over from them would cut it off.
        Assert.Equal(true, unlimited.Eval("wait(0.3)"));
        Assert.Empty(unlimited.Errors);
    }
}
