/*
 * Pins down which box colliders a ray query reports, in what order and at what distance. Tests
 * place boxes with the Box helper and query at once through Raycast, RaycastAll or
 * RaycastFromScreen. No test steps the host, so new, moved, disabled and destroyed colliders must
 * count for queries immediately, without waiting for a frame. The host supplies the 200 × 100
 * screen that the camera cases are worked out for.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Ray casts against box colliders on masked layers, from rays and from a camera through screen points.</summary>
public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new(200, 100);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A box left at the default size reaches half a unit from its position, so one at y = 5 has
    /// its top face at 5.5, which is 4.5 below the start of Down.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = 0, Vector3? size = null, bool trigger = false)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    /// <summary>
    /// Boxes off the mask don't block the ray: mask 1 &lt;&lt; 1 finds the middle box straight
    /// through the top one. Bit 31 is the sign bit of the int, and a mask holding it must still
    /// work. The reach includes its end, so 4.5 hits a face exactly 4.5 away while 4.4 misses.
    /// </summary>
    public static TheoryData<int, float, string?> MaskCases => new()
    {
        // A stack of boxes on layers 0 (top, y = 5), 1 (y = 2) and 31 (y = 0) under a ray cast straight down from y = 10.
        { Physics.AllLayers, float.PositiveInfinity, "top" },
        { 1 << 1, float.PositiveInfinity, "middle" },
        { 1 << 31, float.PositiveInfinity, "bottom" },
        { (1 << 1) | (1 << 31), float.PositiveInfinity, "middle" },
        { 1 << 5, float.PositiveInfinity, null },
        // The top face of the top box is 4.5 away, the middle's 7.5.
        { Physics.AllLayers, 4.4f, null },
        { Physics.AllLayers, 4.5f, "top" },
        { (1 << 1) | (1 << 31), 7f, null },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void The_nearest_hit_on_the_masked_layers_within_reach(int mask, float maxDistance, string? expected)
    {
        Box("top", new Vector3(0, 5, 0), layer: 0);
        Box("middle", new Vector3(0, 2, 0), layer: 1);
        Box("bottom", new Vector3(0, 0, 0), layer: 31);

        bool hit = Physics.Raycast(Down, out var result, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (hit)
            Assert.Equal(expected, result.Node.Name);
    }

    [Fact]
    public void All_hits_come_nearest_first_with_point_normal_and_distance()
    {
        // The boxes are made out of height order, so the sorted result can't come from the order
        // of creation.
        Box("bottom", Vector3.Zero, layer: 31);
        Box("top", new Vector3(0, 5, 0));
        Box("middle", new Vector3(0, 2, 0), layer: 1);

        var hits = Physics.RaycastAll(Down, 100, Physics.AllLayers);

        Assert.Equal(["top", "middle", "bottom"], hits.Select(h => h.Node.Name));
        Assert.Equal([4.5f, 7.5f, 9.5f], hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(0, 5.5f, 0), hits[0].Point);
        Assert.All(hits, h => Assert.Equal(Vector3.UnitY, h.Normal));
        // A reach of 8 takes in the faces at 4.5 and 7.5 but not the one at 9.5.
        Assert.Equal(2, Physics.RaycastAll(Down, 8, Physics.AllLayers).Length);
    }

    [Fact]
    public void Centre_size_rotation_and_scale_of_the_node_shape_the_box()
    {
        var box = Box("board", Vector3.Zero, size: new Vector3(1, 0.1f, 1));
        // Centre and size are in the node's own units, so the scale acts on both: x runs from (0.5
        // − 0.5) × 4 = 0 to (0.5 + 0.5) × 4 = 4. Height isn't scaled, which puts the top face at
        // 0.05 and the hit at 4.95.
        box.Center = new Vector3(0.5f, 0, 0.5f);
        box.Transform.LocalScale = new Vector3(4, 1, 4);

        // The box covers x and z from 0 to 4 once scaled.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3.9f, 5, 3.9f), -Vector3.UnitY), out var hit));
        Assert.Equal(4.95f, hit.Distance, 4);
        Assert.False(Physics.Raycast(new Ray(new Vector3(-0.1f, 5, 2), -Vector3.UnitY), out _));

        // Turned 45° about y, a corner reaches out along x to 2·√2.
        box.Center = Vector3.Zero;
        box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(2.7f, 5, 0), -Vector3.UnitY), out _));
        // Before the turn (2, 2) was a corner of the box. It lies about 2.83 from the axis, where
        // the turned box has a face only 2 away, so a box that ignored the rotation would fail the
        // check above.
        Assert.False(Physics.Raycast(new Ray(new Vector3(2, 5, 2), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Triggers_disabled_colliders_inactive_nodes_and_rays_from_inside_are_passed_over()
    {
        Box("trigger", new Vector3(0, 5, 0), trigger: true);
        var disabled = Box("disabled", new Vector3(0, 4, 0));
        disabled.Enabled = false;
        var hidden = Box("hidden", new Vector3(0, 3, 0));
        hidden.Node.SetActive(false);
        // The ray starts at the centre of this box. If a start inside counted as a hit, this box
        // would come before all the others.
        Box("around the origin", new Vector3(0, 10, 0), size: new Vector3(3, 3, 3));
        Box("floor", Vector3.Zero);

        Assert.True(Physics.Raycast(Down, out var hit, 100, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("floor", hit.Node.Name);
        Assert.True(Physics.Raycast(Down, out hit, 100, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.Node.Name);

        disabled.Enabled = true;
        hidden.Node.SetActive(true);
        // RaycastAll is called without a trigger setting here, and its default includes triggers.
        Assert.Equal(["trigger", "disabled", "hidden", "floor"], Physics.RaycastAll(Down, 100, Physics.AllLayers).Select(h => h.Node.Name));
        EngineObject.DestroyImmediate(disabled.Node);
        Assert.Equal(["trigger", "hidden", "floor"], Physics.RaycastAll(Down, 100, Physics.AllLayers).Select(h => h.Node.Name));
    }

    [Fact]
    public void A_moved_parent_moves_the_box_and_the_hit_names_its_rigid_body()
    {
        var rig = new Node("rig");
        var body = rig.AddComponent<Rigidbody>();
        var box = Box("child", Vector3.Zero);
        // The false keeps the local position rather than the world one. The body sits on the
        // parent, so the hit must find it by looking up from the child.
        box.Transform.SetParent(rig.Transform, false);
        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Same(body, hit.Rigidbody);

        // The move has to show in the very next query: the old place is empty and the child box is
        // found at x = 5.
        body.MovePosition(new Vector3(5, 0, 0));
        Assert.False(Physics.Raycast(Down, out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out hit));
        Assert.Equal("child", hit.Node.Name);
    }

    /// <summary>
    /// The screen x comes from projecting the box centres. The camera is 10 above the top faces
    /// with a vertical half angle of 30°, so an offset of 2 becomes 50 × (2 / 10) / tan 30° ≈ 17.3
    /// pixels, giving about 82.7 and 117.3. At x = 20 the ray passes about 9.2 units to the left,
    /// beyond the boxes.
    /// </summary>
    public static TheoryData<float, float, string?> ScreenCases => new()
    {
        // A camera 10 above the origin looking down, over boxes at x = −2 and x = 2 on a 200 × 100 screen.
        { 100, 50, "middle" },
        { 20, 50, null },
        { 200 * 0.5f - 100 * 0.5f * 2 / 10 / MathF.Tan(MathF.PI / 6), 50, "left" },
        { 200 * 0.5f + 100 * 0.5f * 2 / 10 / MathF.Tan(MathF.PI / 6), 50, "right" },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void A_camera_ray_through_a_screen_point_hits_what_is_drawn_there(float x, float y, string? expected)
    {
        var camera = new Node("camera").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.Transform.Position = new Vector3(0, 10.5f, 0);
        camera.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Box("left", new Vector3(-2, 0, 0), size: new Vector3(0.5f, 1, 0.5f));
        Box("middle", Vector3.Zero, size: new Vector3(0.5f, 1, 0.5f));
        Box("right", new Vector3(2, 0, 0), size: new Vector3(0.5f, 1, 0.5f));

        bool hit = Physics.RaycastFromScreen(camera, new Vector2(x, y), out var result, 2000);

        Assert.Equal(expected is not null, hit);
        if (hit)
            Assert.Equal(expected, result.Node.Name);
    }
}
