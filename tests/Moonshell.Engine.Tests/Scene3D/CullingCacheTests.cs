using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>
/// Culling remembers each renderer's world box and passes over whole groups out of view; whatever changes a
/// renderer's place, mesh or mesh bounds, and whatever a pre-cull handler does, still decides what is drawn
/// in that very frame, in the order the renderers were enabled.
/// </summary>
public sealed class CullingCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);
    private readonly Camera _camera;

    public CullingCacheTests() => _camera = new Node("Cam").AddComponent<Camera>();

    public void Dispose() => _host.Dispose();

    private static Node Cube(string name, Vector3 position) => CameraCullingTests.Cube(name, position);

    private List<string> Drawn() => _host.Renderer.LastDraws.Where(d => d.List == "Cam").Select(d => d.Material!.Name).ToList();

    public enum Change { Move, ParentMove, NewMesh, VerticesInPlace, NewVertexArray, PreCullMove, Enable }

    [Theory]
    [InlineData(Change.Move)]
    [InlineData(Change.ParentMove)]
    [InlineData(Change.NewMesh)]
    [InlineData(Change.VerticesInPlace)]
    [InlineData(Change.NewVertexArray)]
    [InlineData(Change.PreCullMove)]
    [InlineData(Change.Enable)]
    public void A_change_that_brings_a_culled_renderer_into_view_draws_it_in_the_same_frame(Change change)
    {
        // Far enough round a corner of many culled neighbours that its whole group is out of view.
        var parent = new Node("parent");
        for (var i = 0; i < 3 * SceneRenderSystem.ClusterSize; i++)
            Cube("filler" + i, new Vector3(-500, 0, i)).Transform.SetParent(parent.Transform, true);
        var mover = Cube("mover", new Vector3(-500, 0, 10));
        mover.Transform.SetParent(parent.Transform, true);
        _host.Step();
        Assert.Empty(Drawn());

        var mesh = mover.GetComponent<MeshFilter>()!;
        Vector3 offset = new(500, 0, 0);
        switch (change)
        {
            case Change.Move:
                mover.Transform.Position = new Vector3(0, 0, 10);
                break;
            case Change.ParentMove:
                parent.Transform.Position = offset;
                break;
            case Change.NewMesh:
                mesh.Mesh = Shifted(Mesh.Cube(), offset);
                break;
            case Change.VerticesInPlace:
                var vertices = mesh.Mesh!.Vertices;
                for (var i = 0; i < vertices.Length; i++) vertices[i] += offset;
                mesh.Mesh.RecalculateBounds();
                break;
            case Change.NewVertexArray:
                mesh.Mesh!.Vertices = [.. mesh.Mesh.Vertices.Select(v => v + offset)];
                break;
            case Change.PreCullMove:
                Camera.PreCull += cam => mover.Transform.Position = new Vector3(0, 0, 10);
                break;
            case Change.Enable:
                var late = Cube("mover", new Vector3(0, 0, 10));
                late.SetActive(false);
                _host.Step();
                late.SetActive(true);
                break;
        }
        _host.Step();

        Assert.Contains("mover", Drawn());
        if (change != Change.ParentMove)
            Assert.Single(Drawn());
    }

    private static Mesh Shifted(Mesh mesh, Vector3 by)
    {
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + by)];
        return mesh;
    }

    [Fact]
    public void A_board_bigger_than_the_view_draws_exactly_what_each_renderer_alone_shows_in_enable_order()
    {
        // A 40 × 40 board of unit tiles seen from above at an angle, many groups partly in view.
        _camera.Transform.Position = new Vector3(20, 30, 5);
        _camera.Transform.EulerAngles = new Vector3(60, 20, 0);
        var expected = new List<string>();
        for (var x = 0; x < 40; x++)
        {
            for (var z = 0; z < 40; z++)
            {
                var tile = Cube($"{x},{z}", new Vector3(x, 0, z));
                tile.Transform.LocalScale = new Vector3(1, 0.1f, 1);
                var toClip = tile.Transform.LocalToWorldMatrix * _camera.CullingMatrix;
                if (SceneRenderSystem.IsVisible(Mesh.Cube().Bounds, toClip))
                    expected.Add(tile.Name);
            }
        }
        _host.Step();

        Assert.InRange(expected.Count, 50, 1599);
        Assert.Equal(expected, Drawn());

        // Moving the camera changes nothing else, and the view follows it.
        _camera.Transform.Position = new Vector3(5, 20, -5);
        expected = [.. MeshRenderer.All.Where(r => SceneRenderSystem.IsVisible(Mesh.Cube().Bounds, r.Transform.LocalToWorldMatrix * _camera.CullingMatrix)).Select(r => r.Node.Name)];
        _host.Step();
        Assert.Equal(expected, Drawn());
    }

    public enum Loss { FilterDestroyed, MeshEmptied, NodeHidden }

    [Theory]
    [InlineData(Loss.FilterDestroyed)]
    [InlineData(Loss.MeshEmptied)]
    [InlineData(Loss.NodeHidden)]
    public void A_renderer_in_view_that_loses_what_it_draws_is_not_drawn_the_next_frame(Loss loss)
    {
        var cube = Cube("cube", new Vector3(0, 0, 10));
        Cube("other", new Vector3(1, 0, 10));
        _host.Step();
        Assert.Equal(["cube", "other"], Drawn());

        switch (loss)
        {
            case Loss.FilterDestroyed:
                EngineObject.DestroyImmediate(cube.GetComponent<MeshFilter>()!);
                break;
            case Loss.MeshEmptied:
                cube.GetComponent<MeshFilter>()!.Mesh!.Clear();
                break;
            case Loss.NodeHidden:
                cube.SetActive(false);
                break;
        }
        _host.Step();

        Assert.Equal(["other"], Drawn());
    }

    [Fact]
    public void Hiding_a_renderer_leaves_the_others_in_their_order()
    {
        Cube("a", new Vector3(-1, 0, 10));
        var b = Cube("b", new Vector3(0, 0, 10));
        Cube("c", new Vector3(1, 0, 10));
        _host.Step();
        b.SetActive(false);
        _host.Step();
        Assert.Equal(["a", "c"], Drawn());
        b.SetActive(true);
        _host.Step();
        Assert.Equal(["a", "c", "b"], Drawn());
    }

    public enum Shift { EarlyOneLeaves, OneJoinsAtTheEndOfAGroup, OneLeavesAndOneJoins }

    [Theory]
    [InlineData(Shift.EarlyOneLeaves)]
    [InlineData(Shift.OneJoinsAtTheEndOfAGroup)]
    [InlineData(Shift.OneLeavesAndOneJoins)]
    public void Renderers_that_move_up_the_draw_order_or_join_it_are_culled_by_groups_laid_out_again(Shift shift)
    {
        // Two groups out of view, then what is seen: closing up a hole before it moves the first seen renderer
        // into the second group, whose box was out of view; one that joins again last fills up that group.
        var size = SceneRenderSystem.ClusterSize;
        var fillers = Enumerable.Range(0, shift == Shift.OneJoinsAtTheEndOfAGroup ? 2 * size - 1 : 2 * size)
            .Select(i => Cube("filler" + i, new Vector3(-500, 0, i))).ToList();
        var seen = Cube("seen", new Vector3(0, 0, 10));
        seen.SetActive(shift != Shift.OneJoinsAtTheEndOfAGroup);
        // Drawn once before it leaves, so culling knows its box when it comes back.
        var late = Cube("late", new Vector3(1, 0, 10));
        _host.Step();
        late.SetActive(false);
        _host.Step();

        if (shift != Shift.OneJoinsAtTheEndOfAGroup)
            fillers[0].SetActive(false);
        if (shift != Shift.EarlyOneLeaves)
            late.SetActive(true);
        _host.Step();

        Assert.Equal(shift switch { Shift.EarlyOneLeaves => ["seen"], Shift.OneJoinsAtTheEndOfAGroup => ["late"], _ => ["seen", "late"] }, Drawn());
    }
}
