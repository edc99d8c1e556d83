/*
 * Checks how chained calls build and steer one sequence per node and key. A script asks playone
 * for the node's driver, appends tweens and options to it, and the fixture's quarter-second frames
 * then move the node, whose x and y the tests read. Expected positions follow from the default
 * out-quad ease: a one-second tween to 10 stands at 4.375, 7.5, 9.375 and 10 after its four
 * frames. Two tests work on the driver from C# instead, to reach operations that scripts cannot
 * see.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;

namespace Moonshell.Tests.Api.Tweens;

/// <summary>Chained sequences from Lua: order, options, loops, keys, stopping and completing.</summary>
public sealed class UdotweenSequenceTests : IDisposable
{
    private readonly TweenScriptFixture _f = new();

    /// <summary>
    /// A shared Lua counter for callbacks; tests that expect silence check that it is still 0.
    /// </summary>
    public UdotweenSequenceTests() => _f.Run("done = 0 function count() done = done + 1 end");

    public void Dispose() => _f.Dispose();

    private float X => _f.Node.Transform.Position.X;

    private float Y => _f.Node.Transform.Position.Y;

    [Fact]
    public void Appended_tweens_run_one_after_another()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false):domovey(5, 1, false)");
        _f.Step(4);
        // The second tween has not begun while the first runs, so y is still 0 after a full
        // second.
        Assert.Equal((10f, 0f), (X, Y));
        _f.Step(2);
        Assert.Equal(3.75f, Y, 4);
        _f.Step(2);
        Assert.Equal(5f, Y, 4);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    /// <summary>
    /// The sequence's ease bends time first, and the tween's own out-quad is applied to the result.
    /// After two frames, linear code 1 gives 0.5 and then 0.75, so 7.5; code 5 gives 0.25 and then
    /// 0.4375, so 4.375; the default gives 0.75 and then 0.9375, so 9.375.
    /// </summary>
    [Theory]
    [InlineData("setloops(2, 0)", 5, 4.375f)]   // restart: a quarter into the second loop
    [InlineData("setloops(2, 1)", 6, 7.5f)]     // yoyo: halfway back
    [InlineData("setloops(2, 1)", 8, 0f)]
    [InlineData("setloops(2, 2)", 6, 17.5f)]    // incremental: halfway through the second ten
    [InlineData("setloops(2, 2)", 8, 20f)]
    [InlineData("setloops(-1, 0)", 41, 4.375f)] // endless
    [InlineData("setdelay(0.5)", 2, 0f)]
    [InlineData("setdelay(0.5)", 4, 7.5f)]
    [InlineData("setease(1)", 2, 7.5f)]         // the sequence's own ease bends its clock
    [InlineData("setease(5)", 2, 4.375f)]
    [InlineData("setease(0)", 2, 9.375f)]       // unset: the engine default, out-quadratic
    [InlineData("setease(36)", 2, 9.375f)]      // reserved codes mean unset
    [InlineData("setease(37)", 2, 9.375f)]
    public void Options_shape_the_whole_sequence(string option, int frames, float x)
    {
        _f.Run($"udotween.playone(n, 1):domovex(10, 1, false):{option}");
        _f.Step(frames);
        Assert.Equal(x, X, 3);
    }

    [Theory]
    [InlineData("setease(38)", "ease")]
    [InlineData("setease(-1)", "ease")]
    [InlineData("setloops(2, 3)", "loop type")]
    [InlineData("dorotate(0, 0, 0, 1, 4)", "rotation mode")]
    public void Unknown_codes_are_errors_that_name_what_is_wrong(string call, string named)
    {
        // The Lua pcall catches the error, so the test can read its message from err. The accepted
        // eases end at 37, which makes 38 and -1 the nearest codes outside the range.
        _f.Run($"ok, err = pcall(function() udotween.playone(n, 1):{call} end)");
        Assert.Equal(false, _f.Eval("ok"));
        Assert.Contains(named, (string)_f.Eval("err")!, StringComparison.Ordinal);
    }

    [Fact]
    public void Relative_end_values_are_offsets_from_the_start()
    {
        _f.Node.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        // The option comes before the tween in the chain. From x = 3 an end value of 5 then means
        // 8.
        _f.Run("udotween.playone(n, 1):setrelative():domovex(5, 1, false)");
        _f.Step(4);
        Assert.Equal(8f, X, 4);
    }

    [Fact]
    public void Without_auto_kill_a_completed_sequence_stays_until_stopped()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false):setautokill(false):oncomplete(count)");
        // Four frames beyond the end: the completion handler must have run once and not again
        // while the sequence lingers.
        _f.Step(8);
        Assert.Equal(1L, _f.EvalInt("done"));
        Assert.Equal(1, TweenEngine.ActiveCount);
        _f.Run("udotween.stopone(n, 1)");
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Theory]
    [InlineData(0.5f, false, 7.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 10f)]
    [InlineData(0.5f, true, 10f)]
    public void Time_scale_slows_sequences_unless_they_run_on_unscaled_time(float scale, bool unscaled, float x)
    {
        // At half speed one second of frames advances the sequence by 0.5, where out-quad gives
        // 7.5. At scale 0 it stands still unless it runs on unscaled time.
        Time.TimeScale = scale;
        _f.Run($"udotween.playone(n, 1):domovex(10, 1, false):setupdate({(unscaled ? "true" : "false")})");
        _f.Step(4);
        Assert.Equal(x, X, 3);
    }

    [Fact]
    public void Playing_a_key_again_stops_the_first_sequence_where_it_is()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false):oncomplete(count)");
        _f.Step(2);
        Assert.Equal(7.5f, X, 4);
        _f.Run("udotween.playone(n, 1):domovex(0, 1, false)");
        _f.Step();
        // the second starts from 7.5: out-quad 0.4375 of the way back
        Assert.Equal(7.5f - 7.5f * 0.4375f, X, 3);
        _f.Step(8);
        Assert.Equal(0f, X, 4);
        // Being replaced does not count as completing, so the first sequence's handler stays
        // silent.
        Assert.Equal(0L, _f.EvalInt("done"));
    }

    [Fact]
    public void Sequences_under_different_keys_run_together()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false) udotween.playone(n, 2):domovey(10, 1, false)");
        _f.Step(2);
        Assert.Equal((7.5f, 7.5f), (X, Y));
    }

    [Fact]
    public void Stopping_by_key_and_stopping_all()
    {
        _f.Run("udotween.playone(n, 1):domovex(10, 1, false) udotween.playone(n, 2):domovey(10, 1, false)");
        // An unknown key and the id 0, which is no node, must stop nothing; both sequences are
        // still active afterwards.
        _f.Run("udotween.stopone(n, 99) udotween.stopone(0, 1) udotween.stopall(0)");
        Assert.Equal(2, TweenEngine.ActiveCount);
        _f.Step();
        _f.Run("udotween.stopone(n, 1)");
        _f.Step();
        // x stopped after one frame while y went on for a second one, so stopping by key leaves
        // the node's other sequence alone.
        Assert.Equal((4.375f, 7.5f), (X, Y));
        _f.Run("udotween.stopall(n)");
        _f.Step(4);
        Assert.Equal((4.375f, 7.5f), (X, Y));
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void Completing_jumps_to_the_end_without_callbacks()
    {
        _f.Run("tw = udotween.playone(n, 1):domovex(10, 1, false):domovey(5, 1, false):oncomplete(count):onstepcomplete(count)");
        _f.Step();
        _f.Run("tw:docomplete()");
        // Both end values are applied at once, including that of the y tween, which had not
        // started yet.
        Assert.Equal((10f, 5f), (X, Y));
        Assert.Equal(0, TweenEngine.ActiveCount);
        _f.Step(8);
        Assert.Equal(0L, _f.EvalInt("done"));
    }

    [Fact]
    public void Completing_reaches_this_nodes_tweens_inside_another_nodes_sequence()
    {
        // The driver belongs to another node, but the tweens it is given move this one. Built from
        // C#, because SetTween is not offered to scripts.
        var driver = Moonshell.Api.Tweens.udotween.playone(_f.Id(new Node("other")), 1);
        driver.SetTween(_f.Node.Transform.DoMoveX(10, 1));
        driver.SetTween(_f.Node.Transform.DoMoveY(10, 1));
        _f.Step();
        // Asks for the node's own driver under an unused key. The tweens are found by the node
        // they move, not by the sequence that contains them.
        _f.Run("udotween.playone(n, 5):docomplete()");
        Assert.Equal(10f, X);
        Assert.Equal(10f, Y);
    }

    [Fact]
    public void Chained_calls_after_the_sequence_ended_do_nothing()
    {
        _f.Run("tw = udotween.playone(n, 1):domovex(10, 1, false)");
        _f.Step(4);
        // The script still holds the driver after its sequence has completed. The late calls
        // neither revive it nor move y.
        _f.Run("tw:domovey(5, 1, false):setloops(3, 1):setease(2):setdelay(1):oncomplete(count):docomplete()");
        _f.Step(8);
        Assert.Equal((10f, 0f), (X, Y));
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Theory]
    [InlineData("tw.setloops ~= nil and tw.playrisenum ~= nil and tw.docomplete ~= nil", true)]
    [InlineData("tw.Play == nil and tw.Stop == nil and tw.StopAll == nil and tw.SetTween == nil", true)]
    [InlineData("udotween.playone ~= nil and udotween.stopall ~= nil and udotween.clearall ~= nil", true)]
    public void Scripts_see_the_script_operations_and_not_the_engine_side_ones(string expression, bool expected)
    {
        // The driver must exist first, since its members are looked up on tw. The names tested for
        // nil are absent from Lua even though SetTween can be called from C#.
        _f.Run("tw = udotween.playone(n, 1)");
        Assert.Equal(expected, _f.Eval(expression));
        Assert.Contains("udotween", Moonshell.Script.ScriptBindings.Annotations, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tween_handed_over_once_the_sequence_plays_is_killed_rather_than_left_running_alone()
    {
        var driver = Moonshell.Api.Tweens.udotween.playone(_f.Id(_f.Node), 1).domovey(1, 1);
        // One frame starts the sequence, after which it no longer accepts tweens.
        _f.Step();
        // A tween made this way is live in the engine by itself. If the driver merely ignored it,
        // it would go on moving x, so it has to be inactive straight after the handover.
        var late = _f.Node.Transform.DoMoveX(10, 1);
        driver.SetTween(late);
        Assert.False(late.IsActive);
        _f.Step(4);
        Assert.Equal(0f, X);
    }
}
