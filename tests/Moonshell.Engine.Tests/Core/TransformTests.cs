/*
 * Pins the conventions of Transform and EulerMath: +z is forward, +x right and +y up, and angles
 * are in degrees. A child's world position is its local one scaled, turned and then moved by its
 * parent. Placement tests compare through Near to allow for float error, while hierarchy tests
 * compare names, indices and references. xUnit builds the class anew for each test case, so each
 * case gets its own headless host.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers the whole vector and
    /// not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_90_degrees_turns_forward_into_right()
    {
        var n = new Node();
        n.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, n.Transform.Forward);
        Near(-Vector3.UnitZ, n.Transform.Right);
    }

    /// <summary>
    /// One orientation has several Euler triples, so x stays within 90° of level here to get the
    /// same triple back. 350 counts as -10 for that, and must still read back as 350.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var n = new Node();
        n.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), n.Transform.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // In the other order yaw would turn forward to +x, which the x rotation leaves alone, and
        // the result would be +x.
        var q = EulerMath.FromEuler(90, 90, 0);
        // x first tips forward down to -y... then yaw keeps it pointing down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // With yaw first, right would turn to -z and the z rotation would leave it there.
        var r = EulerMath.FromEuler(0, 90, 90);
        // z first turns right into up, which yaw leaves alone.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
    }

    [Fact]
    public void World_and_local_conversions_agree_through_a_scaled_rotated_parent()
    {
        var parent = new Node("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("c");
        // The child takes its local values as they are under the new parent, so the parent's scale
        // and turn apply to it in full.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by 10
        // to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        // A direction takes the rotation but neither scale nor position, so its length stays 1.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));

        // Setting the world position works back through the parent: the offset (0, 4, 0) is
        // unchanged by yaw and halved by the scale.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var parent = new Node("p");
        parent.Transform.Position = new Vector3(5, 5, 5);
        var a = new Node("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        // By default the local position is recomputed: (1, 2, 3) less (5, 5, 5) is (-4, -3, -2).
        a.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Near(new Vector3(-4, -3, -2), a.Transform.LocalPosition);

        var b = new Node("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        // Here the local position stays (1, 2, 3), so the node jumps to the sum of both positions.
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(6, 7, 8), b.Transform.Position);
    }

    [Fact]
    public void Sibling_index_round_trips()
    {
        var p = new Node("p").Transform;
        var kids = Enumerable.Range(0, 4).Select(i => new Node("k" + i).Transform).ToArray();
        foreach (var k in kids) k.SetParent(p);
        kids[3].SetSiblingIndex(0);
        Assert.Equal(["k3", "k0", "k1", "k2"], p.Children.Select(c => c.Node.Name));
        kids[3].SetAsLastSibling();
        kids[1].SetAsFirstSibling();
        Assert.Equal(["k1", "k0", "k2", "k3"], p.Children.Select(c => c.Node.Name));
        for (var i = 0; i < 4; i++) Assert.Equal(i, p.GetChild(i).GetSiblingIndex());
        // An index past the end is cut to the last place, 3 of four children.
        kids[0].SetSiblingIndex(99);
        Assert.Equal(3, kids[0].GetSiblingIndex());
    }

    [Fact]
    public void Child_lookup_by_path_and_parenting_rules()
    {
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        // The path starts below the node searched from, so "a" itself is not part of it.
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
        // c lies below a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Equal("/a/b/c", c.Path);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        // ActiveSelf is the node's own flag and ignores its ancestors, which is why detaching b is
        // enough to bring it back to life.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var n = new Node();
        n.Transform.Position = new Vector3(1, 1, 1);
        n.Transform.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, n.Transform.Forward);
        n.Transform.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, n.Transform.Forward);
        // Turning to a target on the same level must add no roll.
        Near(Vector3.UnitY, n.Transform.Up);
    }
}
