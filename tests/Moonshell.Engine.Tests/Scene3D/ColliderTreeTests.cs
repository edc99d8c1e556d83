/*
 * Checks Physics ray casts against a brute-force scan over 600 random boxes. The constructor fills
 * the scene, Scan works out the expected hits by casting at each box, and AgreeOnRandomRays
 * compares both Raycast and RaycastAll with it. Tests step the host first, then change boxes and
 * compare again.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Ray casts through the collider tree find what testing every collider in turn finds, also after colliders move, come and go.</summary>
public sealed class ColliderTreeTests : IDisposable
{
    private readonly HeadlessHost _host = new(200, 100);
    private readonly List<BoxCollider> _boxes = new();
    /// <summary>
    /// The fixed seed repeats the same boxes and rays on each run. Boxes and rays draw from one
    /// sequence, so an added or reordered Next call changes everything after it.
    /// </summary>
    private readonly Random _random = new(3);

    public ColliderTreeTests()
    {
        for (var i = 0; i < 600; i++)
        {
            var node = new Node("b" + i) { Layer = i % 3 };
            node.Transform.Position = new Vector3(Next(0, 30), Next(0, 4), Next(0, 30));
            node.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(0, 3));
            var box = node.AddComponent<BoxCollider>();
            box.Size = new Vector3(Next(0.2f, 2), Next(0.2f, 2), Next(0.2f, 2));
            box.IsTrigger = i % 7 == 0;
            _boxes.Add(box);
        }
    }

    public void Dispose() => _host.Dispose();

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private Ray RandomRay()
    {
        // Origins lie at y 5 or higher and targets at y 4 or lower, so the difference is never
        // zero and can be normalized.
        var origin = new Vector3(Next(-5, 35), Next(5, 20), Next(-5, 35));
        var target = new Vector3(Next(0, 30), Next(0, 4), Next(0, 30));
        return new Ray(origin, Vector3.Normalize(target - origin));
    }

    /// <summary>Every enabled collider tested in turn, nearest first, enabling order breaking ties.</summary>
    private List<(BoxCollider Box, float Distance)> Scan(Ray ray, float maxDistance, int mask, bool triggers) =>
        _boxes.Where(b => b.IsActiveAndEnabled && (mask & (1 << b.Node.Layer)) != 0 && (triggers || !b.IsTrigger))
            .Select(b => (Box: b, Hit: b.Cast(ray, maxDistance, out var d, out _), Distance: d))
            .Where(h => h.Hit).OrderBy(h => h.Distance).ThenBy(h => h.Box.RegistryIndex)
            .Select(h => (h.Box, h.Distance)).ToList();

    private void AgreeOnRandomRays(int rays)
    {
        for (var i = 0; i < rays; i++)
        {
            var ray = RandomRay();
            // The three settings cycle at different rates to mix their cases. For i = 4 the mask
            // is 1 << 1, layer 1 alone, the reach is 15 and triggers count. Layer 0 is only tested
            // together with the others.
            var (mask, max, triggers) = (i % 3 == 0 ? Physics.AllLayers : 1 << (i % 3), i % 4 == 0 ? 15f : float.PositiveInfinity, i % 2 == 0);
            var expected = Scan(ray, max, mask, triggers);
            var interaction = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            var found = Physics.Raycast(ray, out var hit, max, mask, interaction);
            Assert.Equal(expected.Count > 0, found);
            if (found) Assert.Same(expected[0].Box, hit.Collider);
            // The whole sequence is compared, so RaycastAll must also return hits nearest first,
            // with ties in enabling order.
            Assert.Equal(expected.Select(e => (Collider)e.Box), Physics.RaycastAll(ray, max, mask, interaction).Select(h => h.Collider));
        }
    }

    [Fact]
    public void Nearest_and_all_hits_match_a_scan_of_every_collider()
    {
        _host.Step();
        AgreeOnRandomRays(300);
    }

    [Fact]
    public void A_collider_moved_between_two_casts_of_one_frame_is_found_where_it_now_is()
    {
        _host.Step();
        // Boxes are centred within 0 to 30 in x and z, so this downward ray at 100, 100 meets
        // nothing until one is moved there.
        var ray = new Ray(new Vector3(100, 50, 100), -Vector3.UnitY);
        Assert.False(Physics.Raycast(ray, out _));

        _boxes[4].Transform.Position = new Vector3(100, 1, 100);
        // There is no step between the move and this cast, so the query itself has to take up the
        // new position.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(_boxes[4], hit.Collider);
    }

    [Fact]
    public void Many_moved_removed_and_resized_colliders_still_agree_with_the_scan()
    {
        _host.Step();
        AgreeOnRandomRays(20);
        // The strides 3, 10 and 11 overlap, so some boxes are both moved and switched off. Again
        // no step follows before the comparison.
        for (var i = 0; i < _boxes.Count; i += 3) _boxes[i].Transform.Position += new Vector3(Next(-6, 6), 0, Next(-6, 6));
        for (var i = 1; i < _boxes.Count; i += 10) _boxes[i].Enabled = false;
        for (var i = 2; i < _boxes.Count; i += 11) _boxes[i].Node.SetActive(false);
        AgreeOnRandomRays(100);

        // A size written straight into the field counts from the next frame on.
        _boxes[7].Size = new Vector3(40, 0.1f, 40);
        // Box 7 is in none of the three strides above, so it is still active and becomes a plate
        // 40 wide. It is a trigger on layer 1, so only rays that collide with triggers and include
        // that layer may hit it.
        _host.Step();
        AgreeOnRandomRays(100);
    }
}
