/*
 * Runs an animator's state machine frame by frame and checks which state is current and where its
 * clip has put the arm. The constructor builds the hero, its arm and one controller that the
 * playback tests share; they set parameters, step the host and read the state and x position back.
 * The x ranges of the three clips do not overlap, so a position alone tells which clip moved the
 * arm. The last test leaves this setup aside and loads controllers from JSON through a small
 * resolver.
 */
using System.Numerics;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Animation;

/// <summary>
/// An animator on the fake clock, frames of 1/8 s so that every time is exact. Its clips move the node "arm" along
/// x: "idle" from 0 to 1, "run" from 10 to 11 (both 1 s, looping), "jump" from 20 to 20.5 (0.5 s, once).
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A power of two, so sums of frames carry no rounding error and most checks can compare
    /// without a tolerance.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new(320, 200);
    private readonly Animator _animator;
    private readonly Transform _arm;

    /// <summary>
    /// The host field is created before this body runs, so the nodes come into being with a host in
    /// place. The arm hangs below the hero because the curves address it by the path "arm" from the
    /// animator's node.
    /// </summary>
    public AnimatorTests()
    {
        var node = new Node("hero");
        _arm = new Node("arm").Transform;
        _arm.SetParent(node.Transform);
        _animator = node.AddComponent<Animator>();
        _animator.RuntimeController = Controller();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The value rises by one unit per second, so x minus the start value is the time within the
    /// clip: "run" at 10.25 has played 0.25 s of its pass.
    /// </summary>
    private static AnimationClip Clip(string name, float length, WrapMode wrap, float from) =>
        new(name, length, wrap, [new ClipCurve("arm", CurveTarget.LocalPosition,
            new AnimationCurve([new Keyframe(0, new Vector4(from, 0, 0, 0)), new Keyframe(length, new Vector4(from + length, 0, 0, 0))]))]);

    private static AnimatorController Controller()
    {
        AnimatorCondition When(string p, AnimatorConditionMode mode, float threshold = 0) => new(p, mode, threshold);
        var states = new[]
        {
            new AnimatorState("idle", Clip("idle", 1, WrapMode.Loop, 0)),
            new AnimatorState("run", Clip("run", 1, WrapMode.Loop, 10)),
            new AnimatorState("jump", Clip("jump", 0.5f, WrapMode.Once, 20), Loop: false),
        };
        // Conditions within one transition must hold together, while separate transitions between
        // the same states are alternatives. Idle therefore leaves for run on any one of three
        // grounds, but run returns only when none of them holds. A null source means any state.
        // Only the "running" route has a blend, and the jump needs no condition, just one full
        // pass.
        var transitions = new[]
        {
            new AnimatorTransition(null, "jump", [When("jump", AnimatorConditionMode.If)]),
            new AnimatorTransition("idle", "run", [When("running", AnimatorConditionMode.If)], Duration: 0.25f),
            new AnimatorTransition("idle", "run", [When("speed", AnimatorConditionMode.Greater, 0.5f)]),
            new AnimatorTransition("idle", "run", [When("gear", AnimatorConditionMode.Equals, 2)]),
            new AnimatorTransition("run", "idle", [When("running", AnimatorConditionMode.IfNot), When("speed", AnimatorConditionMode.Less, 0.5f), When("gear", AnimatorConditionMode.NotEqual, 2)]),
            new AnimatorTransition("jump", "idle", [], ExitTime: 1),
        };
        AnimatorParameter[] parameters =
        [
            new("jump", AnimatorParameterType.Trigger), new("running", AnimatorParameterType.Bool),
            new("speed", AnimatorParameterType.Float), new("gear", AnimatorParameterType.Int),
        ];
        return new AnimatorController("hero", parameters, [new AnimatorLayer("Base Layer", "idle", states, transitions)]);
    }

    /// <summary>
    /// During a blend this is still the state being left; the one being entered is read through the
    /// next state's info.
    /// </summary>
    private string State => _animator.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void A_trigger_fires_in_its_frame_is_used_up_and_the_state_leaves_at_its_exit_time()
    {
        _host.StepFrames(2, Frame);
        Assert.Equal(("idle", 0.25f), (State, _arm.LocalPosition.X));

        // The frame that takes the transition shows the new state at its time 0, so x is exactly
        // 20.
        _animator.SetTrigger("jump");
        _host.Step(Frame);
        Assert.Equal(("jump", 20f), (State, _arm.LocalPosition.X));
        // Used up: a second pass through any state would restart the jump.
        _host.StepFrames(3, Frame);
        // Three frames are 0.375 s of a 0.5 s clip, which is 0.75 in normalised time.
        Assert.Equal(("jump", 20.375f, 0.75f), (State, _arm.LocalPosition.X, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
        // The fourth frame brings the jump to 0.5 s, normalised 1, which is its exit time; idle
        // then starts again from 0.
        _host.Step(Frame);
        Assert.Equal(("idle", 0f), (State, _arm.LocalPosition.X));
    }

    [Fact]
    public void A_blend_mixes_both_states_over_its_frames_and_then_the_next_state_is_current()
    {
        // The first frame only opens the blend, the second stands half way through its 0.25 s, and
        // the third completes it, when run has played two frames and stands at 10.25.
        _animator.SetBool("running", true);
        _host.Step(Frame);
        Assert.Equal(("idle", "run", true), (State, _animator.GetNextAnimatorStateInfo(0).Name, _animator.IsInTransition(0)));
        _host.Step(Frame);
        // Half way through 0.25 s: idle at 0.25, run at 10.125, equally weighted.
        Assert.Equal((0.25f + 10.125f) / 2, _arm.LocalPosition.X, 4);
        _host.Step(Frame);
        Assert.Equal(("run", false, 10.25f), (State, _animator.IsInTransition(0), _arm.LocalPosition.X));
    }

    /// <summary>
    /// Greater is strict, so a speed of exactly 0.5 stays in idle. The cases that leave use the
    /// transitions without a blend, so one frame is enough to see "run" as current.
    /// </summary>
    [Theory]
    [InlineData("speed", 0.75f, "run")]
    [InlineData("speed", 0.5f, "idle")]
    [InlineData("gear", 2f, "run")]
    [InlineData("gear", 3f, "idle")]
    [InlineData("running", 0f, "idle")]
    public void Conditions_compare_numbers_and_switches(string parameter, float value, string expected)
    {
        switch (parameter)
        {
            case "speed": _animator.SetFloat(parameter, value); break;
            case "gear": _animator.SetInteger(parameter, (int)value); break;
            // Booleans arrive as numbers in the test data; zero stands for false.
            default: _animator.SetBool(parameter, value != 0); break;
        }
        _host.Step(Frame);
        Assert.Equal(expected, State);
    }

    [Fact]
    public void Leaving_needs_every_condition_of_the_transition()
    {
        _animator.SetFloat("speed", 1);
        _host.Step(Frame);
        Assert.Equal("run", State);
        // Speed is now below 0.5 and "running" was never set, but gear 2 fails the NotEqual
        // condition and holds the state in run.
        _animator.SetFloat("speed", 0);
        _animator.SetInteger("gear", 2);
        _host.StepFrames(2, Frame);
        Assert.Equal("run", State);
        // With gear at 0 all three conditions hold, and the next frame leaves.
        _animator.SetInteger("gear", 0);
        _host.Step(Frame);
        Assert.Equal("idle", State);
    }

    [Fact]
    public void Play_jumps_to_a_normalised_time_and_speed_and_the_real_clock_scale_the_step()
    {
        // Running, so that the run does not fall back to idle.
        _animator.SetBool("running", true);
        _animator.Play("run", normalizedTime: 0.5f);
        _animator.Speed = 2;
        // One frame at speed 2 adds 0.25 to the starting 0.5, which gives 10.75.
        _host.Step(Frame);
        Assert.Equal(("run", 10.75f), (State, _arm.LocalPosition.X));

        // Halving the time scale halves the step: 0.125 * 0.5 * 2 = 0.125, so x goes from 10.75 to
        // 10.875.
        Time.TimeScale = 0.5f;
        _host.Step(Frame);
        Assert.Equal(10.875f, _arm.LocalPosition.X);
        // Unscaled time ignores the 0.5, so the step is 0.25 again; 0.875 + 0.25 = 1.125 wraps to
        // 0.125 within the loop.
        _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        _host.Step(Frame);
        Assert.Equal(10.125f, _arm.LocalPosition.X);
        // The time scale is static and not part of this animator, so it is set back here.
        Time.TimeScale = 1;
        // A loop's normalised time keeps counting whole passes.
        Assert.Equal(1.125f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Triggers_and_play_are_ignored_while_inactive_and_waking_starts_afresh()
    {
        _animator.Play("run");
        _host.Step(Frame);
        // The trigger and the Play call both fall while the node is inactive. Had either been
        // kept, the state after waking would be "jump"; had the old state been kept, it would be
        // "run". Idle at 0.125 shows the default state one frame after a fresh start.
        _animator.Node.SetActive(false);
        _animator.SetTrigger("jump");
        _animator.Play("jump");
        _animator.Node.SetActive(true);
        _host.Step(Frame);
        Assert.Equal(("idle", 0.125f), (State, _arm.LocalPosition.X));
    }

    [Fact]
    public void A_stored_controller_resolves_its_clips_and_refuses_transitions_to_nowhere()
    {
        // The name has to match the state "walk", because the resolver below finds the clip by it.
        var clip = new AnimationClip("""{"length": 2, "wrapMode": "Loop"}"""u8.ToArray(), "walk.anim") { Name = "walk" };
        var resolver = new OneClip(clip);
        var controller = new AnimatorController("""{"parameters": [{"name": "go", "type": "Trigger"}], "states": ["walk", {"name": "rest"}], "transitions": [{"from": "rest", "to": "walk", "conditions": [{"parameter": "go"}]}]}"""u8.ToArray(), "hero.controller", resolver);
        // The JSON names no default state, so the first one listed is taken. A state given as a
        // plain string gets its clip by that name, and its length and looping come from the clip.
        Assert.Equal(("walk", 2f, true), (controller.Layers[0].DefaultState, controller.Layers[0].States[0].Length, controller.Layers[0].States[0].Loop));
        Assert.Equal([clip], controller.Clips);

        // A transition without "from" starts from any state, and the message words it so.
        var error = Assert.Throws<ContentFormatException>(() => new AnimatorController("""{"states": ["walk"], "transitions": [{"to": "swim", "exitTime": 1}]}"""u8.ToArray(), "hero.controller", resolver));
        Assert.Contains("\"any\" to \"swim\"", error.Message);
        // With neither a condition nor an exit time nothing would hold this transition back, so
        // loading refuses it.
        error = Assert.Throws<ContentFormatException>(() => new AnimatorController("""{"states": ["walk"], "transitions": [{"to": "walk"}]}"""u8.ToArray(), "hero.controller", resolver));
        Assert.Contains("taken every frame", error.Message);
    }

    /// <summary>
    /// Answers only when both the name and the requested type fit its one clip, and returns null
    /// otherwise.
    /// </summary>
    private sealed class OneClip(AnimationClip clip) : IAssetResolver
    {
        public EngineObject? Resolve(string asset, Type type) => asset == clip.Name && type.IsInstanceOfType(clip) ? clip : null;
    }
}
