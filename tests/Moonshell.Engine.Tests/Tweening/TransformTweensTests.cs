/*
 * Checks the tween shortcuts for moving, turning, scaling and jumping a node's transform, and
 * those for anchored rectangles. A test starts a tween, steps the host by frames (60 to the
 * second) and compares the pose with one worked out by hand. Where a pose is checked halfway the
 * tween is mostly set to linear, so half the time means half the way; where only the end counts
 * the default ease will do. Positions are compared by distance and rotations by quaternion, as
 * different Euler angles can describe the same turn.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public sealed class TransformTweensTests : TweenFixture
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. The limit lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    private static Quaternion Euler(float x, float y, float z) => EulerMath.FromEuler(x, y, z);

    [Fact]
    public void Moves_in_world_and_local_space_and_per_axis()
    {
        var parent = new Node("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new Node("c");
        // With worldPositionStays false the child keeps its local zero and so starts at x = 100 in
        // the world.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // Halfway from 100 to 110 is 105 in the world, which is 5 in the parent's space; the
        // checks read both.
        child.Transform.DoMove(new Vector3(110, 20, 0), 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertNear(new Vector3(105, 10, 0), child.Transform.Position);
        AssertNear(new Vector3(5, 10, 0), child.Transform.LocalPosition);
        Host.StepFrames(30);

        // Three tweens run at once on the same position. Each may write its own axis only, or they
        // would undo one another's work, and the last is given in world space while the others are
        // local.
        child.Transform.DoLocalMoveX(0f, 0.5f).SetEase(Ease.Linear);
        child.Transform.DoLocalMoveY(0f, 0.5f).SetEase(Ease.Linear);
        child.Transform.DoMoveZ(4f, 0.5f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertNear(new Vector3(0, 0, 4), child.Transform.LocalPosition);
        AssertNear(new Vector3(100, 0, 4), child.Transform.Position);
    }

    /// <summary>
    /// The values are gathered on every update, since the end value 3 is whole anyway and would not
    /// show whether the steps between were rounded.
    /// </summary>
    [Fact]
    public void Moves_snap_to_whole_units()
    {
        var node = new Node("n");
        var seen = new List<float>();
        node.Transform.DoMoveX(3f, 1f, snapping: true).SetEase(Ease.Linear).OnUpdate(() => seen.Add(node.Transform.Position.X));
        Host.StepFrames(60);
        Assert.All(seen, x => Assert.Equal(MathF.Round(x), x));
        Assert.Equal(3f, node.Transform.Position.X);
    }

    /// <summary>
    /// A single number scales all three axes, here from 1 to 3 and so 2 halfway. The later tween
    /// takes z back to 1 and must leave x and y at 3.
    /// </summary>
    [Fact]
    public void Scales_whole_and_per_axis()
    {
        var node = new Node("n");
        node.Transform.DoScale(3f, 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertNear(new Vector3(2, 2, 2), node.Transform.LocalScale);
        Host.StepFrames(30);
        node.Transform.DoScaleZ(1f, 0.5f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertNear(new Vector3(3, 3, 1), node.Transform.LocalScale);
    }

    /// <summary>
    /// From 350 to 10 degrees the short way is 20 degrees through 0. The long way back would stand
    /// at 180 at the halfway check.
    /// </summary>
    [Fact]
    public void Rotate_fast_takes_the_short_way_round()
    {
        var node = new Node("n");
        node.Transform.EulerAngles = new Vector3(0, 350, 0);
        node.Transform.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertSameRotation(Euler(0, 0, 0), node.Transform.Rotation);
        Host.StepFrames(30);
        AssertSameRotation(Euler(0, 10, 0), node.Transform.Rotation);
    }

    /// <summary>
    /// FastBeyond360 takes the angle as written, two whole turns here. The end pose equals the
    /// start pose, so only the checks on the way can show that the node turned at all.
    /// </summary>
    [Fact]
    public void Rotate_beyond_360_goes_the_full_way()
    {
        var node = new Node("n");
        node.Transform.DoLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Host.StepFrames(15);                          // a quarter of two turns: 180 degrees
        AssertSameRotation(Euler(0, 180, 0), node.Transform.LocalRotation);
        Host.StepFrames(5);                           // 240 degrees; the short way to 720 (= 0) would never pass here
        AssertSameRotation(Euler(0, 240, 0), node.Transform.LocalRotation);
        Host.StepFrames(40);
        AssertSameRotation(Quaternion.Identity, node.Transform.LocalRotation);
    }

    /// <summary>
    /// Both tweens add the same 90 degrees about y to the same tilt, one about the world's axis and
    /// one about the node's own, so they must end in different poses.
    /// </summary>
    [Fact]
    public void Rotate_adding_around_world_or_local_axes()
    {
        // Tilted 90 degrees about z, the node's own y axis lies along the world's −x.
        var world = new Node("w");
        world.Transform.Rotation = Euler(0, 0, 90);
        world.Transform.DoRotate(new Vector3(0, 90, 0), 1f, RotateMode.WorldAxisAdd);
        var local = new Node("l");
        local.Transform.Rotation = Euler(0, 0, 90);
        local.Transform.DoLocalRotate(new Vector3(0, 90, 0), 1f, RotateMode.LocalAxisAdd);
        Host.StepFrames(60);

        var tilt = Euler(0, 0, 90);
        var yaw = Euler(0, 90, 0);
        // Concatenate applies its first argument first: turning about the world axis comes after
        // the tilt, turning about the node's own axis comes before it.
        AssertSameRotation(Quaternion.Concatenate(tilt, yaw), world.Transform.Rotation);
        AssertSameRotation(Quaternion.Concatenate(yaw, tilt), local.Transform.Rotation);
        // Check against the transform's own rotate helpers too.
        var check = new Node("check");
        check.Transform.Rotation = tilt;
        check.Transform.Rotate(new Vector3(0, 90, 0), worldSpace: true);
        AssertSameRotation(check.Transform.Rotation, world.Transform.Rotation);
    }

    /// <summary>
    /// The end is a quarter turn about x, so halfway along the arc the node must have turned 45
    /// degrees about that same axis.
    /// </summary>
    [Fact]
    public void Rotate_to_a_quaternion_along_the_shortest_arc()
    {
        var node = new Node("n");
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        node.Transform.DoLocalRotateQuaternion(end, 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), node.Transform.LocalRotation);
    }

    /// <summary>
    /// The node stands at the origin, so the direction to the point is the x axis itself.
    /// </summary>
    [Fact]
    public void Look_at_turns_towards_a_point()
    {
        var node = new Node("n");
        node.Transform.DoLookAt(new Vector3(10, 0, 0), 1f);
        Host.StepFrames(60);
        AssertNear(Vector3.UnitX, node.Transform.Forward);
    }

    /// <summary>
    /// Limited to y, the height of the point is left out of account: what remains is a yaw of 90
    /// degrees, with pitch and roll at 0.
    /// </summary>
    [Fact]
    public void Look_at_with_an_axis_constraint_turns_about_that_axis_only()
    {
        var node = new Node("n");
        // The point is up and to the right: unconstrained, the node would also pitch up.
        node.Transform.DoLookAt(new Vector3(10, 10, 0), 1f, AxisConstraint.Y);
        Host.StepFrames(60);
        Vector3 euler = node.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(90f, euler.Y, 3);
        Assert.Equal(0f, euler.Z, 3);
    }

    /// <summary>
    /// Two hops of height 2 share one second, so each takes 0.5 s and peaks at its middle. The jump
    /// sits after a half-second move to z = 1 and has to start from there, not from where the node
    /// stood when the jump was made.
    /// </summary>
    [Fact]
    public void Jump_hops_and_lands_on_the_point_as_a_nested_sequence()
    {
        var node = new Node("n");
        Sequence jump = node.Transform.DoJump(new Vector3(4, 0, 1), 2f, 2, 1f);
        var seq = TweenEngine.Sequence().Append(node.Transform.DoMoveZ(1f, 0.5f)).Append(jump);
        var heights = new List<float>();
        seq.OnUpdate(() => heights.Add(node.Transform.Position.Y));
        Host.StepFrames(30 + 15);                    // a quarter into the jump: top of the first hop
        AssertNear(new Vector3(1, 2, 1), node.Transform.Position);
        Host.StepFrames(15);                         // between hops, on the ground
        AssertNear(new Vector3(2, 0, 1), node.Transform.Position);
        Host.StepFrames(30);
        AssertNear(new Vector3(4, 0, 1), node.Transform.Position);
        // Frame 45 falls on the top of the first hop, so the highest value seen must be 2; the
        // upper limit catches a hop that goes too high.
        Assert.InRange(heights.Max(), 1.99f, 2.001f);
    }

    /// <summary>
    /// One hop of height 1 peaks halfway, at y = 1 above the parent's origin. Taken as world space,
    /// the target would pull the child down from y = 100.
    /// </summary>
    [Fact]
    public void Local_jump_stays_in_the_parent_space()
    {
        var parent = new Node("p");
        parent.Transform.Position = new Vector3(0, 100, 0);
        var child = new Node("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.DoLocalJump(new Vector3(0, 0, 2), 1f, 1, 1f);
        Host.StepFrames(30);
        AssertNear(new Vector3(0, 1, 1), child.Transform.LocalPosition);
        Host.StepFrames(30);
        AssertNear(new Vector3(0, 100, 2), child.Transform.Position);
    }

    /// <summary>
    /// A plain object with the two properties the rectangle shortcuts read and write; no node is
    /// needed.
    /// </summary>
    private sealed class Panel : IAnchoredRect
    {
        public Vector2 AnchoredPosition { get; set; }
        public Vector2 SizeDelta { get; set; }
    }

    [Fact]
    public void Rect_shortcuts_drive_anchored_position_and_size()
    {
        var panel = new Panel { SizeDelta = new Vector2(100, 50) };
        panel.DoAnchorPos(new Vector2(10, 20), 1f).SetEase(Ease.Linear);
        panel.DoSizeDelta(new Vector2(200, 50), 1f).SetEase(Ease.Linear);
        Host.StepFrames(30);
        // Both tweens share one target and run side by side, each on its own property.
        Assert.Equal(new Vector2(5, 10), panel.AnchoredPosition);
        Assert.Equal(new Vector2(150, 50), panel.SizeDelta);
        Host.StepFrames(30);
        // With snapping −1.2 ends on −1. The x tween beside it has to leave y alone, as this one
        // has to leave x.
        panel.DoAnchorPosY(-1.2f, 0.5f, snapping: true);
        panel.DoAnchorPosX(0f, 0.5f);
        Host.StepFrames(30);
        Assert.Equal(new Vector2(0, -1), panel.AnchoredPosition);
        // Kill returns how many tweens of the target it ended, so 0 shows that the finished ones
        // are no longer held.
        Assert.Equal(0, TweenEngine.Kill(panel));      // all done: nothing left to kill
    }
}
