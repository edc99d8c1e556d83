/*
 * Follows Lua callbacks and tweens to the end of their lives: when handlers run, when the engine
 * lets go of them, and what remains after a node dies or everything is cleared. The constructor
 * defines a Lua handler factory that counts calls by name and remembers each function in a weak
 * table. Tests build chains with it, step the clock, then force a full collection; an empty weak
 * table proves that nothing still refers to the handlers. Where tweens are counted, TweenEngine is
 * asked directly.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;
using Moonshell.Script;

namespace Moonshell.Tests.Api.Tweens;

/// <summary>Callbacks, their release, dying nodes, the dummy driver, the engine's sizes and clearing.</summary>
public sealed class UdotweenLifetimeTests : IDisposable
{
    private readonly TweenScriptFixture _f = new();

    /// <summary>
    /// The table holds its values weakly, so being listed in it does not keep a handler alive. A
    /// handler that survives a collection is held by something else, such as the sequence it was
    /// given to.
    /// </summary>
    public UdotweenLifetimeTests() => _f.Run("""
        counts = { step = 0, complete = 0, update = 0 }
        weak = setmetatable({}, { __mode = 'v' })
        function handler(name)
            local f = function() counts[name] = counts[name] + 1 end
            weak[#weak + 1] = f
            return f
        end
        """);

    public void Dispose() => _f.Dispose();

    private long Count(string name) => _f.EvalInt($"counts.{name}");

    [Fact]
    public void Callbacks_run_per_update_per_loop_and_once_at_the_end()
    {
        // Three one-second loops make twelve frames: one update per frame, one step per loop and
        // one completion. The four extra frames at the end show that the ended sequence calls
        // nothing more.
        _f.Run("""
            udotween.playone(n, 1):domovex(10, 1, false):setloops(3, 1)
                :onstepcomplete(handler('step')):oncomplete(handler('complete')):onupdate(handler('update'))
            """);
        _f.Step(4);
        Assert.Equal((1L, 0L, 4L), (Count("step"), Count("complete"), Count("update")));
        _f.Step(8);
        Assert.Equal((3L, 1L, 12L), (Count("step"), Count("complete"), Count("update")));
        _f.Step(4);
        Assert.Equal((3L, 1L, 12L), (Count("step"), Count("complete"), Count("update")));
    }

    [Fact]
    public void A_rising_number_reports_every_value_and_the_end_twice_when_first_reached()
    {
        // The eased value is rounded to a whole number: 0.4375 * 3 = 1.31 gives 1 and 0.75 * 3 =
        // 2.25 gives 2. The leading 0 is the start value.
        _f.Run("seen = {} udotween.playone(n, 1):playrisenum(0, 3, 1, function(v) seen[#seen + 1] = v end)");
        _f.Step(2);
        Assert.Equal("0,1,2", _f.Eval("table.concat(seen, ',')"));
        _f.Step();
        // out-quad rounds to 3 at three quarters: the end is reached before the tween ends
        Assert.Equal("0,1,2,3,3", _f.Eval("table.concat(seen, ',')"));
        _f.Step(3);
        Assert.Equal("0,1,2,3,3,3", _f.Eval("table.concat(seen, ',')"));
        Assert.True(_f.Collected("weak"));
    }

    [Fact]
    public void A_rising_number_counts_down_too()
    {
        _f.Run("seen = {} udotween.playone(n, 1):playrisenum(10, 0, 1, function(v) seen[#seen + 1] = v end)");
        _f.Step(4);
        // The frames give 5.625, 2.5, 0.625 and 0, reported as 6, 3, 1 and 0. Here the end is
        // first reached in the last frame, so it appears twice in total.
        Assert.Equal("10,6,3,1,0,0", _f.Eval("table.concat(seen, ',')"));
    }

    public static TheoryData<string, int> Endings => new()
    {
        // how the sequence ends, frames before that
        { "", 7 },                                 // completes in the next frame and is auto-killed
        { "udotween.stopone(n, 1)", 1 },
        { "udotween.stopall(n)", 1 },
        { "udotween.playone(n, 1)", 1 },           // replaced under its key
        { "udotween.clearall(false)", 1 },
        { "udotween.clearall(true)", 1 },
        { "tw:docomplete()", 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_handler_is_released_when_its_sequence_ends(string ending, int frames)
    {
        // The move and the number each last a second, so the sequence ends in its eighth frame.
        // The global tw keeps the driver reachable throughout, which means the handlers must be
        // dropped even though the driver lives on.
        _f.Run("""
            tw = udotween.playone(n, 1):domovex(10, 1, false)
                :onstepcomplete(handler('step')):oncomplete(handler('complete')):onupdate(handler('update'))
                :playrisenum(0, 5, 1, handler('update'))
            """);
        _f.Step(frames);
        // Shows that the handlers are still held just before the ending, so their disappearance
        // afterwards is due to it.
        Assert.False(_f.Collected("weak"));
        _f.Run(ending);
        // Supplies the eighth frame for the row with an empty ending, which completes by itself.
        _f.Step();
        Assert.True(_f.Collected("weak"));
        Assert.Empty(_f.Lua.Errors);
    }

    [Fact]
    public void A_replaced_handler_is_released_at_once_and_never_called()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false):oncomplete(handler('step')):oncomplete(handler('complete'))");
        _f.Lua.Env.FullGc();
        // Entry 1 is the replaced handler and entry 2 its successor. Checking before any frame
        // runs shows that the release does not wait for the sequence to end.
        Assert.Equal(true, _f.Eval("weak[1] == nil and weak[2] ~= nil"));
        _f.Step(4);
        Assert.Equal((0L, 1L), (Count("step"), Count("complete")));
    }

    [Fact]
    public void Handlers_given_to_an_ended_sequence_are_released()
    {
        // A sequence without tweens is over after one frame, so the handlers below arrive too late
        // to be called.
        _f.Run("tw = udotween.playone(n, 1)");
        _f.Step();
        _f.Run("tw:oncomplete(handler('complete')):onupdate(handler('update')):playrisenum(0, 1, 1, handler('step'))");
        Assert.True(_f.Collected("weak"));
    }

    [Fact]
    public void A_destroyed_node_stops_its_tweens_without_error()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false):dolocalmovey(3, 1, false):oncomplete(handler('complete'))");
        _f.Run("udotween.playone(n, 2):doscale(2, 2, 2, 1):onupdate(handler('update'))");
        _f.Step();
        EngineObject.Destroy(_f.Node);
        // Destruction is deferred, so the tweens still get this frame: x reaches 0.75 of 10, and
        // the update handler counts its second and last call.
        _f.Step(); // the node goes at the end of this frame
        var x = _f.Node.Transform.Position.X;
        Assert.Equal(7.5f, x, 4);
        _f.Step(8);
        Assert.Equal(0, TweenEngine.ActiveCount);
        Assert.Equal(x, _f.Node.Transform.Position.X);
        Assert.Equal((0L, 2L), (Count("complete"), Count("update")));
        Assert.True(_f.Collected("weak"));
        // The global n still holds the id of the dead node. Starting and stopping with it must not
        // raise a script error.
        _f.Run("udotween.playone(n, 1):domovex(1, 1, false) udotween.stopone(n, 1) udotween.stopall(n)");
        Assert.Empty(_f.Lua.Errors);
    }

    [Fact]
    public void Without_a_node_the_driver_sits_on_a_dummy_that_goes_after_one_second()
    {
        // Two loops make the sequence last two seconds, longer than the dummy. The completion
        // count of 0 below then shows that the dummy's end cut it off.
        _f.Run("tw = udotween.playone(0, 1):domovex(10, 1, false):setloops(2, 0):oncomplete(handler('complete'))");
        Assert.NotNull(Node.Find("[Invalid udotween]"));
        _f.Step(3);
        Assert.NotNull(Node.Find("[Invalid udotween]"));
        // Five frames in all, 1.25 seconds, which is past the dummy's one second; three frames
        // were still within it.
        _f.Step(2);
        Assert.Null(Node.Find("[Invalid udotween]"));
        // The script may keep the driver after its dummy has gone. Chained calls on it must be
        // harmless, and the handler passed in must not be kept.
        _f.Run("tw:domovey(1, 1, false):setloops(1, 0):oncomplete(handler('update')):docomplete()");
        _f.Step();
        Assert.True(_f.Collected("weak"));
        Assert.Equal(0L, Count("complete"));
        Assert.Empty(_f.Lua.Errors);
    }

    [Fact]
    public void The_engine_is_sized_for_200_tweens_and_200_sequences_at_first_use_and_after_a_tear_down()
    {
        // The tear-down puts the capacities back to the engine's defaults, so the next playone has
        // to size the engine again.
        _f.Run("udotween.clearall(true)");
        Assert.Equal(TweenEngine.DefaultSequenceCapacity, TweenEngine.SequenceCapacity);
        _f.Run("udotween.playone(n, 1)");
        Assert.Equal(200, TweenEngine.TweenerCapacity);
        Assert.Equal(200, TweenEngine.SequenceCapacity);
    }

    [Fact]
    public void Clearing_kills_every_tween_and_empties_the_pools()
    {
        _f.Run("for k = 1, 5 do udotween.playone(n, k):domovex(k, 1, false):domovey(k, 1, false) end");
        _f.Step(8);
        // Leaves one tween active beside the pooled ones, so that clearing has both kinds to deal
        // with.
        _f.Run("udotween.playone(n, 1):domovex(1, 1, false)");
        Assert.True(TweenEngine.PooledCount > 0);
        _f.Run("udotween.clearall(false)");
        Assert.Equal(0, TweenEngine.ActiveCount);
        Assert.Equal(0, TweenEngine.PooledCount);
        _f.Step(4);
        // The cleared tween towards 1 got no frame, so x keeps the 5 left by the earlier round.
        Assert.Equal(5f, _f.Node.Transform.Position.X);
    }

    [Fact]
    public void Repeated_chains_leave_nothing_behind_in_the_script_environment()
    {
        const string chain = """
            for k = 1, 20 do
                udotween.playone(n, k):domovex(k, 0.5, false):onupdate(function() end)
                    :oncomplete(function() end):playrisenum(0, k, 0.5, function(v) end)
            end
            """;
        // A first round before the baseline lets anything that is created once, on first use,
        // count as normal. Each chain lasts one second, so four frames finish it.
        _f.Run(chain);
        _f.Step(4);
        _f.Lua.Env.FullGc();
        var baseline = ScriptLeakChecker.Take(_f.Lua.Env);
        for (int round = 0; round < 3; round++)
        {
            _f.Run(chain);
            _f.Step(4);
        }
        // Collects garbage before the comparison, as was done before the baseline, so that dead
        // but uncollected functions are not reported as leaks.
        _f.Lua.Env.FullGc();
        var check = ScriptLeakChecker.Check(_f.Lua.Env, baseline);
        Assert.True(check.Suspects.Count == 0, ScriptLeakChecker.Report(check));
    }
}
