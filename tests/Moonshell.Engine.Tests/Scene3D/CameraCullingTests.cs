/*
 * Headless tests of which cubes a camera draws. Each test names its camera node "Cam" because
 * Drawn keeps only the draws of the list with that name. It then places cubes, steps the host to
 * render a frame, and compares the drawn material names in draw order. The box test skips the
 * scene and asks SceneRenderSystem.IsVisible directly. Cube also serves CullingCacheTests.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>What a camera draws is decided by its culling matrix, which may differ from the one it draws with.</summary>
public sealed class CameraCullingTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>A unit cube at position whose material is named name, so the draws tell which renderer they came from.</summary>
    internal static Node Cube(string name, Vector3 position)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Name = name };
        node.Transform.Position = position;
        return node;
    }

    private List<string> Drawn() => _host.Renderer.LastDraws.Where(d => d.List == "Cam").Select(d => d.Material!.Name).ToList();

    [Fact]
    public void Meshes_outside_the_view_are_not_drawn()
    {
        new Node("Cam").AddComponent<Camera>();
        Cube("ahead", new Vector3(0, 0, 10));
        Cube("behind", new Vector3(0, 0, -10));
        Cube("far left", new Vector3(-100, 0, 10));
        Cube("past far plane", new Vector3(0, 0, 2000));
        // This cube spans z -0.2 to 0.8, so part of it lies behind the camera at the origin; a
        // cube that is only partly in view must still be drawn.
        Cube("edge", new Vector3(0, 0, 0.3f));
        _host.Step();
        Assert.Equal(["ahead", "edge"], Drawn());
    }

    [Fact]
    public void An_override_decides_what_is_drawn_until_it_is_reset()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        Cube("ahead", new Vector3(0, 0, 10));
        Cube("behind", new Vector3(0, 0, -10));
        // The camera sits unturned at the origin. Row vectors meet the left matrix first, so a
        // point at z -10 turns to z 10 before it is projected.
        var backwards = Matrix4x4.CreateRotationY(MathF.PI) * cam.ProjectionMatrix;
        cam.CullingMatrix = backwards;
        _host.Step();
        Assert.True(cam.HasCullingMatrixOverride);
        Assert.Equal(["behind"], Drawn());
        // Drawing still uses the camera's own view.
        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam");
        Assert.Equal(cam.ViewProjection, list.ViewProjection);

        cam.ResetCullingMatrix();
        _host.Step();
        Assert.Equal(cam.ViewProjection, cam.CullingMatrix);
        Assert.Equal(["ahead"], Drawn());
    }

    [Fact]
    public void Pre_cull_runs_before_every_pass_and_its_matrix_counts_that_pass()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        Cube("behind", new Vector3(0, 0, -10));
        var seen = new List<Camera>();
        void Widen(Camera c)
        {
            seen.Add(c);
            // Set inside the handler, the matrix has to count for the pass about to run, or the
            // cube behind would be missing.
            c.CullingMatrix = Matrix4x4.CreateRotationY(MathF.PI) * c.ProjectionMatrix;
        }
        // The event is static and outlives this test, so the finally block must take the handler
        // off even when an assertion fails.
        Camera.PreCull += Widen;
        try
        {
            _host.StepFrames(2);
            Assert.Equal([cam, cam], seen);
            Assert.Equal(["behind"], Drawn());
            // A direct Render raises the event as well, making three calls after the two frames.
            cam.Render();
            Assert.Equal(3, seen.Count);
        }
        finally { Camera.PreCull -= Widen; }
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(3f, 0f, 2f, true)]   // wider than it is deep: straddles the side plane
    [InlineData(30f, 0f, 2f, false)]
    public void A_box_is_culled_only_when_it_lies_wholly_outside_one_plane(float x, float y, float z, bool visible)
    {
        // With a 90 degree view and aspect 1 the side planes lie at |x| = z. The box at (3, 0, 2)
        // spans x 2 to 4 and z 1 to 3, so its corner at x 2, z 3 is inside. The one at x 30 starts
        // at x 29, beyond z 3.
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 1, 0.3f, 100);
        var box = (new Vector3(x, y, z) - Vector3.One, new Vector3(x, y, z) + Vector3.One);
        Assert.Equal(visible, SceneRenderSystem.IsVisible(box, projection));
    }

    [Fact]
    public void Renderers_leave_and_rejoin_the_draw_order_as_they_are_hidden_and_shown()
    {
        new Node("Cam").AddComponent<Camera>();
        var parent = new Node("board");
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            Cube(name, new Vector3(0, 0, 10));
            Node.Find(name)!.Transform.SetParent(parent.Transform, true);
        }
        Node.Find("b")!.SetActive(false);
        Node.Find("c")!.GetComponent<MeshRenderer>()!.Enabled = false;
        _host.Step();
        Assert.Equal(["a", "d"], Drawn());

        parent.SetActive(false);
        _host.Step();
        Assert.Empty(Drawn());

        parent.SetActive(true);
        parent.Transform.Find("b")!.Node.SetActive(true);
        parent.Transform.Find("c")!.Node.GetComponent<MeshRenderer>()!.Enabled = true;
        _host.Step();
        // Showing the parent brings back a and d at once, while b and c are still off by their own
        // flags. Those two join afterwards, in the order they are switched on, and so go last.
        Assert.Equal(["a", "d", "b", "c"], Drawn());
    }
}
