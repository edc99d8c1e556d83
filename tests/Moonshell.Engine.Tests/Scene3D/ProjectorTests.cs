/*
 * Checks which meshes a Projector draws again, with what material, and how its casters get into
 * its texture. The constructor places a camera looking at the origin; tests add cubes and a
 * downward projector, step one frame, then read the renderer's draw records and the frame's lists.
 * Receivers turn up in "Cam projectors", casters in a list named after the projector's node. Cubes
 * serve as the unit of counting, at 12 triangles each.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Projectors draw the receivers in their frustum once more, except ignored layers; casters go into their texture first.</summary>
public sealed class ProjectorTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public ProjectorTests()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Cube(string name, Vector3 position, int layer = 0)
    {
        var node = new Node(name) { Layer = layer };
        node.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var r = node.AddComponent<MeshRenderer>();
        r.Material = new Material(Shader.Find(Shader.Lit)) { Name = name };
        node.Transform.Position = position;
        return r;
    }

    /// <summary>A projector 5 units up, looking straight down over a 2-unit square.</summary>
    private static Projector Downwards(string name = "Blob")
    {
        // The quarter turn about x points the projector's +Z down −Y. From y = 5 a far plane of 10
        // reaches down to y = −5, past everything the tests put below it.
        var node = new Node(name);
        node.Transform.Position = new Vector3(0, 5, 0);
        node.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var p = node.AddComponent<Projector>();
        p.Orthographic = true;
        p.OrthographicSize = 1;
        p.FarClipPlane = 10;
        return p;
    }

    private List<DrawRecord> Drawn(string list) => _host.Renderer.LastDraws.Where(d => d.List == list).ToList();

    /// <summary>
    /// Ground is on layer 0 and crate on layer 9, so ignoring bit 9 leaves one receiver and
    /// ignoring both bits leaves none; the shift binds tighter than the or. The cube at x = 4
    /// starts at 3.5, outside the square that ends at 1, and must not count in any case.
    /// </summary>
    [Theory]
    // Receivers under the projector, one beside its frustum, one on an ignored layer.
    [InlineData(0, 2)]
    [InlineData(1 << 9, 1)]
    [InlineData(1 | 1 << 9, 0)]
    public void Receivers_in_the_frustum_are_drawn_again_with_the_projected_texture_except_ignored_layers(int ignore, int receivers)
    {
        Cube("ground", new Vector3(0, -0.5f, 0));
        Cube("crate", new Vector3(0.5f, 0.5f, 0), layer: 9);
        Cube("aside", new Vector3(4, -0.5f, 0));
        var projector = Downwards();
        projector.IgnoreLayers = ignore;

        _host.Step();

        var drawn = Drawn("Cam projectors");
        Assert.Equal(receivers * 36 / 3, drawn.Sum(d => d.Triangles));
        Assert.All(drawn, d => Assert.Equal((Shader.Projector, Projector.BlobTexture), (d.Shader, d.Texture)));
    }

    [Fact]
    public void The_projected_material_carries_the_projectors_view_projection_by_columns()
    {
        Cube("ground", new Vector3(0, -0.5f, 0));
        var projector = Downwards();
        _host.Step();

        var material = Drawn("Cam projectors").Single().Material!;
        // System.Numerics multiplies row vectors from the left, so each output coordinate is the
        // dot product of the point with one column. M11, M21, M31, M41 yield x, and the fourth
        // column yields the w to divide by.
        var m = projector.ViewProjection;
        Assert.Equal(new Vector4(m.M11, m.M21, m.M31, m.M41), material.GetVector("_ProjectorX"));
        Assert.Equal(new Vector4(m.M14, m.M24, m.M34, m.M44), material.GetVector("_ProjectorW"));
        // The point straight below lands in the middle of the projected texture.
        var below = Vector4.Transform(new Vector4(0, 0, 0, 1), m);
        Assert.Equal(0f, below.X / below.W, 5);
        Assert.Equal(0f, below.Y / below.W, 5);
    }

    [Fact]
    public void Casters_are_drawn_into_the_projectors_texture_before_the_cameras_and_that_texture_is_projected()
    {
        Cube("ground", new Vector3(0, -0.5f, 0));
        Cube("crate", new Vector3(0, 1, 0), layer: 9);
        var projector = Downwards("Sun");
        // The crate's layer is in both masks: it casts, but doesn't receive, so its own shadow
        // isn't drawn onto it and the ground is the single receiver.
        projector.CasterMask = 1 << 9;
        projector.IgnoreLayers = 1 << 9;

        _host.Step();

        var lists = RenderQueue.Frame.Lists;
        var casters = lists.Single(l => l.Name == "Sun casters");
        // The texture must be filled before the camera's frame projects it, so the order of the
        // lists matters.
        Assert.True(lists.IndexOf(casters) < lists.FindIndex(l => l.Name == "Cam"));
        Assert.Same(projector.ShadowTexture, casters.Target);
        Assert.Equal(Color.Clear, casters.ClearColor);
        // Only the crate casts, flat dark at the shadow's strength.
        Assert.Equal(12, casters.TriangleCount);
        Assert.Equal(new Color(0, 0, 0, projector.ShadowStrength), casters.Commands.Single().Material!.Color);
        Assert.Same(projector.ShadowTexture, Drawn("Cam projectors").Single().Texture);
    }

    [Fact]
    public void Skinned_meshes_cast_and_receive_as_they_are_bent_this_frame()
    {
        // The layers split the roles as for plain cubes: the figure casts, the floor receives.
        // Both counts of 12 show that skinned meshes are picked up on each side and only once.
        SkinnedCube("figure", new Vector3(0, 1, 0), layer: 9);
        SkinnedCube("floor", new Vector3(0, -0.5f, 0), layer: 0);
        var projector = Downwards("Sun");
        projector.CasterMask = 1 << 9;
        projector.IgnoreLayers = 1 << 9;

        _host.Step();

        Assert.Equal(12, RenderQueue.Frame.Lists.Single(l => l.Name == "Sun casters").TriangleCount);
        Assert.Equal(12, Drawn("Cam projectors").Sum(d => d.Triangles));
    }

    private static void SkinnedCube(string name, Vector3 position, int layer)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        var skinned = node.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = Mesh.Cube();
        skinned.Material = new Material(Shader.Find(Shader.Lit));
    }

    [Fact]
    public void A_disabled_projector_throws_nothing()
    {
        Cube("ground", new Vector3(0, -0.5f, 0));
        // The ground lies within the frustum, so an empty list can only come from the projector
        // being disabled.
        Downwards().Enabled = false;
        _host.Step();

        Assert.Empty(Drawn("Cam projectors"));
    }
}
