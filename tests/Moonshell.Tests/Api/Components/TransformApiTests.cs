/*
 * Exercises ztransform on a small tree: root with children a, b and c, and a node leaf under b.
 * Lua knows root as a global id and reaches the others by path, where nil means the node itself.
 * Getters return their vector as three numbers, which the tests pass to AssertVector, while
 * setters are checked by reading back or on the Transform objects. Indices are 1-based in Lua and
 * 0-based in C#, and id 0 stands for no node.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;

namespace Moonshell.Tests.Api.Components;

/// <summary>ztransform as scripts call it: nodes as ids, by-reference vectors as extra returns, 1-based children and siblings.</summary>
public sealed class TransformApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Node _root = new("root");
    private readonly Node[] _kids;

    public TransformApiTests()
    {
        _kids = [new Node("a"), new Node("b"), new Node("c")];
        foreach (var kid in _kids) kid.Transform.SetParent(_root.Transform);
        new Node("leaf").Transform.SetParent(_kids[1].Transform);
        _api.Name(_root, "root");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers all three components together. The length is
    /// checked first, so a call that returns too few numbers fails clearly rather than on an index.
    /// Angles are given a wider tolerance because they are recovered from rotations.
    /// </summary>
    private void AssertVector(Vector3 expected, float[] actual, float tolerance = 1e-4f)
    {
        Assert.Equal(3, actual.Length);
        Assert.True(Vector3.Distance(expected, new Vector3(actual[0], actual[1], actual[2])) <= tolerance,
            $"expected {expected}, got ({string.Join(", ", actual)})");
    }

    [Fact]
    public void Positions_set_by_id_and_path_come_back_as_three_extra_returns()
    {
        // Moving root off the origin makes local and world positions differ: leaf at local x = 1
        // is at world x = 11, and a at world x = 4 is at local x = -6.
        _root.Transform.Position = new Vector3(10, 0, 0);
        _api.Run("ztransform.setlocalposition(root, 'b/leaf', 1, 2, 3)");
        _api.Run("ztransform.setposition(root, 'a', 4, 5, 6)");

        AssertVector(new Vector3(1, 2, 3), _api.Numbers("ztransform.getlocalposition(root, 'b/leaf', 0, 0, 0)"));
        AssertVector(new Vector3(11, 2, 3), _api.Numbers("ztransform.getposition(root, 'b/leaf', 0, 0, 0)"));
        AssertVector(new Vector3(-6, 5, 6), _api.Numbers("ztransform.getlocalposition(root, 'a', 0, 0, 0)"));
        // The placeholders may be left out altogether.
        AssertVector(new Vector3(4, 5, 6), _api.Numbers("ztransform.getposition(root, 'a')"));
    }

    [Fact]
    public void Scale_and_both_kinds_of_euler_angles_round_trip()
    {
        // Root is turned by 90 degrees, so b at a world angle of 135 has a local angle of 45.
        _root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _api.Run("""
            ztransform.setlocalscale(root, 'c', 2, 3, 4)
            ztransform.setlocaleulerangles(root, 'a', 10, 20, 30)
            ztransform.seteulerangles(root, 'b', 0, 135, 0)
            """);

        AssertVector(new Vector3(2, 3, 4), _api.Numbers("ztransform.getlocalscale(root, 'c', 0, 0, 0)"));
        AssertVector(new Vector3(10, 20, 30), _api.Numbers("ztransform.getlocaleulerangles(root, 'a', 0, 0, 0)"), 1e-2f);
        AssertVector(new Vector3(0, 135, 0), _api.Numbers("ztransform.geteulerangles(root, 'b', 0, 0, 0)"), 1e-2f);
        AssertVector(new Vector3(0, 45, 0), _api.Numbers("ztransform.getlocaleulerangles(root, 'b', 0, 0, 0)"), 1e-2f);
    }

    /// <summary>
    /// Covers both ways to miss: a path that leads nowhere and an id that belongs to no node. The
    /// passed 7, 8, 9 must not come back, unlike with the direction getters below.
    /// </summary>
    [Theory]
    [InlineData("getlocalposition")]
    [InlineData("getposition")]
    [InlineData("getlocalscale")]
    [InlineData("getlocaleulerangles")]
    [InlineData("geteulerangles")]
    public void A_missing_node_gives_three_zeros_whatever_was_passed(string getter)
    {
        AssertVector(Vector3.Zero, _api.Numbers($"ztransform.{getter}(root, 'nowhere', 7, 8, 9)"));
        AssertVector(Vector3.Zero, _api.Numbers($"ztransform.{getter}(999, nil, 7, 8, 9)"));
        Assert.Empty(_api.Lua.Errors);
    }

    /// <summary>
    /// These three keep the caller's values for a missing node, whereas the position, scale and
    /// angle getters return zeros. Scripts can tell the two apart, so the difference has to be
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("getright")]
    [InlineData("getup")]
    [InlineData("getforward")]
    public void Direction_getters_of_a_missing_node_give_back_the_passed_values(string getter) =>
        AssertVector(new Vector3(7, 8, 9), _api.Numbers($"ztransform.{getter}(root, 'nowhere', 7, 8, 9)"));

    [Fact]
    public void Directions_are_the_world_axes_of_the_node()
    {
        _api.Run("ztransform.seteulerangles(root, 'a', 0, 90, 0)");

        // A turn of 90 degrees about Y carries forward from +Z to +X and right from +X to -Z, and
        // leaves up unchanged.
        AssertVector(new Vector3(0, 0, -1), _api.Numbers("ztransform.getright(root, 'a', 0, 0, 0)"));
        AssertVector(Vector3.UnitY, _api.Numbers("ztransform.getup(root, 'a', 0, 0, 0)"));
        AssertVector(Vector3.UnitX, _api.Numbers("ztransform.getforward(root, 'a', 0, 0, 0)"));
    }

    /// <summary>
    /// Three children make 1 to 3 the valid indices. Zero, a negative index and one past the end
    /// all give id 0.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "a")]
    [InlineData(3, "c")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void One_child_by_its_one_based_index(int index, string? expected)
    {
        // Lua integers arrive as boxed longs, so the value must be unboxed as long before it is
        // narrowed to int.
        var id = (long)_api.Eval($"ztransform.getonechild_check(root, nil, {index})")!;

        Assert.Equal(expected is null, id == 0);
        Assert.Equal(expected, GameNode.GetGameObject((int)id)?.Name);
    }

    [Fact]
    public void Children_come_as_a_one_based_table_of_ids_and_know_their_parent()
    {
        _api.Run("kids = ztransform.getlistchild(root, nil)");

        Assert.Equal(3L, _api.Eval("#kids"));
        Assert.Equal(3L, _api.Eval("ztransform.getcountoflistchild(root, nil)"));
        for (var i = 0; i < 3; i++)
            Assert.Same(_kids[i], GameNode.GetGameObject((int)(long)_api.Eval($"kids[{i + 1}]")!));
        // kids[2] is b, the second child, which is _kids[1] on the C# side.
        Assert.Equal(_api.Eval("root"), _api.Eval("ztransform.getparent_check(kids[2], nil)"));
        Assert.Equal(_api.Eval("kids[2]"), _api.Eval("ztransform.findchild_check(root, 'b')"));
        Assert.Equal(0L, _api.Eval("ztransform.getparent_check(root, nil)"));
    }

    [Fact]
    public void Missing_nodes_give_neutral_values_without_errors()
    {
        // The result must be an empty table and not nil, since taking the length of nil would
        // raise an error.
        Assert.Equal(0L, _api.Eval("#ztransform.getlistchild(root, 'nowhere')"));
        Assert.Equal(0L, _api.Eval("ztransform.getcountoflistchild(0, nil)"));
        Assert.Equal(0L, _api.Eval("ztransform.findchild_check(root, 'nowhere')"));
        Assert.Equal(0L, _api.Eval("ztransform.getparent_check(root, 'nowhere')"));
        Assert.Equal(0L, _api.Eval("ztransform.getsiblingindex(root, 'nowhere')"));
        _api.Run("""
            ztransform.setposition(root, 'nowhere', 1, 2, 3)
            ztransform.setsiblingindex(root, 'nowhere', 1)
            ztransform.setparent(root, 'a', 999)
            ztransform.lookatvector(0, nil, 1, 1, 1)
            """);
        // Setting a parent that doesn't exist leaves the node where it was instead of detaching
        // it.
        Assert.Same(_root.Transform, _kids[0].Transform.Parent);
        Assert.Empty(_api.Lua.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sibling_index_read_back_is_the_one_set(int k)
    {
        _api.Run($"ztransform.setsiblingindex(root, 'b', {k})");

        Assert.Equal((long)k, _api.Eval("ztransform.getsiblingindex(root, 'b')"));
        // The engine's own index is one lower: 1, 2, 3 in Lua are 0, 1, 2 here.
        Assert.Equal(k - 1, _kids[1].Transform.GetSiblingIndex());
    }

    [Fact]
    public void First_and_last_sibling()
    {
        // c starts as the last of three, so both moves really change its place.
        _api.Run("ztransform.setasfirstsibling(root, 'c')");
        Assert.Equal(1L, _api.Eval("ztransform.getsiblingindex(root, 'c')"));
        _api.Run("ztransform.setaslastsibling(root, 'c')");
        Assert.Equal(3L, _api.Eval("ztransform.getsiblingindex(root, 'c')"));
    }

    [Fact]
    public void A_new_parent_keeps_the_local_values_not_the_world_placement()
    {
        var other = new Node("other");
        other.Transform.Position = new Vector3(100, 0, 0);
        _api.Name(other, "other");
        _kids[0].Transform.LocalPosition = new Vector3(1, 2, 3);

        _api.Run("ztransform.setparent(root, 'a', other)");

        Assert.Same(other.Transform, _kids[0].Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), _kids[0].Transform.LocalPosition);
        // The local position 1, 2, 3 is now counted from x = 100. Had the world placement been
        // kept, x would still be 1.
        Assert.Equal(new Vector3(101, 2, 3), _kids[0].Transform.Position);
    }

    [Fact]
    public void Points_convert_between_world_and_local_space()
    {
        _root.Transform.Position = new Vector3(10, 20, 30);
        _root.Transform.LocalScale = new Vector3(2, 2, 2);

        // Scale applies before the offset: 10 + 2 × 1, 20 + 2 × 2 and 30 + 2 × 3. The next call
        // reverses this.
        AssertVector(new Vector3(12, 24, 36), _api.Numbers("ztransform.localtoworldpos(root, nil, 1, 2, 3, 0, 0, 0)"));
        AssertVector(new Vector3(1, 2, 3), _api.Numbers("ztransform.worldtolocalpos(root, nil, 12, 24, 36, 0, 0, 0)"));
        // The trailing 5, 5, 5 are placeholders for the result; a missing node gives zeros, not
        // these and not the point passed in.
        AssertVector(Vector3.Zero, _api.Numbers("ztransform.worldtolocalpos(root, 'nowhere', 12, 24, 36, 5, 5, 5)"));
    }

    [Fact]
    public void Turning_to_face_a_camera_node_a_point_or_part_of_the_way()
    {
        var cam = new Node("cam");
        cam.Transform.EulerAngles = new Vector3(30, 45, 0);
        _api.Name(cam, "cam");

        _api.Run("ztransform.faceuptoscreen(root, 'a', cam)");
        // The node takes over the camera's world angles; it does not turn towards the camera's
        // position.
        AssertVector(new Vector3(30, 45, 0), _api.Numbers("ztransform.geteulerangles(root, 'a')"), 1e-2f);

        _api.Run("ztransform.lookatvector(root, 'b', 10, 0, 0)");
        // b stands at the origin, so looking at 10, 0, 0 points its forward axis along +X.
        AssertVector(Vector3.UnitX, _api.Numbers("ztransform.getforward(root, 'b')"));

        // 90 degrees away, at most 30 per call: three calls to arrive, and no overshoot after.
        _api.Run("ztransform.lookatslerp(root, 'c', 10, 0, 0, 30)");
        AssertVector(new Vector3(0, 30, 0), _api.Numbers("ztransform.geteulerangles(root, 'c')"), 1e-2f);
        // The first two rounds turn c from 30 to 60 and then 90 degrees; the third has nothing
        // left to turn and must change nothing.
        _api.Run("for i = 1, 3 do ztransform.lookatslerp(root, 'c', 10, 0, 0, 30) end");
        AssertVector(Vector3.UnitX, _api.Numbers("ztransform.getforward(root, 'c')"));
    }
}
