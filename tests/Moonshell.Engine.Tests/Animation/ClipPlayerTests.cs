/*
 * Plays clips on a single node and checks position, weights and playing flags after a counted
 * number of frames. The constructor gives the player a default clip, "slide", and a second one,
 * "lift"; the tests then start, fade or add clips and step the host. Settings such as wrap mode,
 * speed and weight are reached per clip through the player's indexer. Slide moves along x and lift
 * along y, so a blend shows the share of both in one position.
 */
using System.Numerics;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Animation;

/// <summary>The clip player on the fake clock in steps of 1/8 s: "slide" moves the node from x 0 to 1 over 1 s, "lift" its y from 0 to 2.</summary>
public sealed class ClipPlayerTests : IDisposable
{
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new(320, 200);
    private readonly ClipPlayer _player;

    /// <summary>
    /// The node stays inactive until both clips are set, so that waking finds the default clip and
    /// starts it.
    /// </summary>
    public ClipPlayerTests()
    {
        var node = new Node("box");
        node.SetActive(false);
        _player = node.AddComponent<ClipPlayer>();
        _player.Clip = Clip("slide", CurveTarget.LocalPosition, new Vector4(1, 0, 0, 0));
        _player.Clips.Add(Clip("lift", CurveTarget.LocalPosition, new Vector4(0, 2, 0, 0)));
        node.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The empty path aims the curve at the player's own node. The curve runs from zero to the end
    /// value in 1 s, so a position reads directly as a fraction of the clip.
    /// </summary>
    private static AnimationClip Clip(string name, CurveTarget target, Vector4 end, WrapMode wrap = WrapMode.Default, string? component = null, string? property = null) =>
        new(name, 1, wrap, [new ClipCurve("", target, new AnimationCurve([new Keyframe(0, Vector4.Zero), new Keyframe(1, end)]), component, property)]);

    private Vector3 Place => _player.Transform.LocalPosition;

    [Fact]
    public void The_default_clip_plays_on_waking_and_once_stops_at_its_end()
    {
        Assert.True(_player.IsPlaying("slide"));
        _host.StepFrames(4, Frame);
        Assert.Equal(new Vector3(0.5f, 0, 0), Place);
        // Eight frames make the full second: the clip stops, yet the node keeps the end position.
        _host.StepFrames(4, Frame);
        Assert.Equal((new Vector3(1, 0, 0), false), (Place, _player.IsPlaying("slide")));
    }

    /// <summary>
    /// Ten frames are 1.25 s of a 1 s clip. Loop gives 0.25, PingPong comes back to 2 - 1.25 =
    /// 0.75, and both Once and ClampForever hold 1. Those two differ in the flag: Once has stopped,
    /// ClampForever still counts as playing. A state left at Default takes the player's mode.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, WrapMode.Loop, 0.25f, true)]
    [InlineData(WrapMode.PingPong, WrapMode.Loop, 0.75f, true)]
    [InlineData(WrapMode.Default, WrapMode.ClampForever, 1f, true)]
    [InlineData(WrapMode.Once, WrapMode.Loop, 1f, false)]
    public void The_states_mode_wins_over_the_players_which_wins_over_the_clips(WrapMode state, WrapMode player, float x, bool playing)
    {
        _player.WrapMode = player;
        _player.Play("slide");
        _player["slide"]!.WrapMode = state;
        _host.StepFrames(10, Frame);
        Assert.Equal((x, playing), (Place.X, _player.IsPlaying("slide")));
    }

    [Fact]
    public void A_cross_fade_shifts_the_weight_over_its_length_and_stops_the_faded_clip()
    {
        _player.WrapMode = WrapMode.Loop;
        _host.StepFrames(2, Frame);
        _player.CrossFade("lift", 0.5f);
        _host.StepFrames(2, Frame);
        // Slide at 0.5 weighs 0.5, lift at 0.25 (y 0.5) weighs 0.5.
        Assert.Equal(new Vector3(0.25f, 0.25f, 0), Place);
        Assert.Equal((0.5f, 0.5f), (_player["slide"]!.Weight, _player["lift"]!.Weight));
        // The fade's 0.5 s is over, so slide has stopped and lift counts in full: at 0.5 s its y
        // is 1.
        _host.StepFrames(2, Frame);
        Assert.Equal((false, true, 1f), (_player.IsPlaying("slide"), _player.IsPlaying("lift"), _player["lift"]!.Weight));
        Assert.Equal(1f, Place.Y);
    }

    [Fact]
    public void Property_curves_drive_a_components_number_and_missing_parts_are_skipped()
    {
        var line = _player.Node.AddComponent<LineRenderer>();
        // The two curves with no target sit beside a working one, so the width check also shows
        // that they neither throw nor keep the rest of the clip from playing.
        _player.AddClip(new AnimationClip("widen", 1, WrapMode.Once,
        [
            new ClipCurve("", CurveTarget.Property, new AnimationCurve([new Keyframe(0, Vector4.Zero), new Keyframe(1, new Vector4(4, 0, 0, 0))]), "LineRenderer", "StartWidth"),
            new ClipCurve("nowhere", CurveTarget.LocalScale, new AnimationCurve([new Keyframe(0, Vector4.One)])),
            new ClipCurve("", CurveTarget.Property, new AnimationCurve([new Keyframe(0, Vector4.One)]), "LineRenderer", "NoSuchMember"),
        ]));
        _player.Play("widen");
        _player["widen"]!.Speed = 2;
        // One frame at speed 2 is 0.25 s, and a quarter of the way from 0 to 4 is 1.
        _host.Step(Frame);
        Assert.Equal(1f, line.StartWidth);
    }
}
