/*
 * Checks the Lua calls for cameras, screen rays, box colliders and rigid bodies. All tests share
 * one camera node registered as "cam" and a bare node "plain"; tests that need something to hit
 * place named boxes along the camera's axis. Calls that return vectors take three fallback numbers
 * last, which come back unchanged when the camera, component or hit is missing.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api.Components;

/// <summary>zcamera and zboxcollider from Lua: a camera at the origin looking along +z on a 1280 × 720 screen.</summary>
public sealed class CameraApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture exists before this node is
    /// created. Keep the two in this order.
    /// </summary>
    private readonly Camera _camera = new Node("cam").AddComponent<Camera>();

    public CameraApiTests()
    {
        _api.Name(_camera.Node, "cam");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Places a collider and registers its node under the same name, so a test can ask Lua for the
    /// id by that name. The size is left at its default of one unit, which puts the front face half
    /// a unit nearer than the position.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        _api.Name(node, name);
        return node.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// An aspect of 0 is not stored as such but returns the camera to the screen's own ratio, 1280
    /// / 720. In the last three rows the target has no camera, so the value set is lost and the
    /// getter answers 0.
    /// </summary>
    [Theory]
    [InlineData("setfieldofview(cam, nil, 45)", "getfieldofview(cam, nil)", 45.0)]
    [InlineData("setorthographicsize(cam, nil, 7.5)", "getorthographicsize(cam, nil)", 7.5)]
    [InlineData("setaspect(cam, nil, 2)", "getaspect(cam, nil)", 2.0)]
    [InlineData("setaspect(cam, nil, 0)", "getaspect(cam, nil)", 1280.0 / 720)]
    [InlineData("setfieldofview(plain, nil, 45)", "getfieldofview(plain, nil)", 0.0)]
    [InlineData("setorthographicsize(999, nil, 3)", "getorthographicsize(999, nil)", 0.0)]
    [InlineData("setaspect(plain, nil, 3)", "getaspect(plain, nil)", 0.0)]
    public void Projection_values_are_set_and_read_back(string set, string get, double expected)
    {
        _api.Run("zcamera." + set);
        Assert.Equal(expected, Convert.ToDouble(_api.Eval("zcamera." + get)), 5);
    }

    [Fact]
    public void Depth_clipping_and_projection_mode()
    {
        _api.Run("""
            zcamera.setdepth(cam, nil, 3)
            zcamera.setnearclipplane(cam, nil, 0.5)
            zcamera.setfarclipplane(cam, nil, 250)
            zcamera.setisorthographic(cam, nil, true)
            """);
        Assert.Equal((3f, 0.5f, 250f, true), (_camera.Depth, _camera.NearClipPlane, _camera.FarClipPlane, _camera.Orthographic));
    }

    [Fact]
    public void Children_are_the_cameras_on_the_node_and_its_active_descendants()
    {
        var below = new Node("below").AddComponent<Camera>();
        below.Transform.SetParent(_camera.Transform);
        var asleep = new Node("asleep").AddComponent<Camera>();
        asleep.Transform.SetParent(_camera.Transform);
        asleep.Node.SetActive(false);

        // The list holds the camera on the node itself and the one below it, which comes second.
        // Lua counts from 1, so that is ids[2].
        _api.Run("ids = zcamera.getchildren(cam, nil)");
        Assert.Equal(2L, _api.Eval("#ids"));
        Assert.Equal((long)GameNode.CheckId(below.Node), _api.Eval("ids[2]"));

        // Switching off follows the same choice as listing: the camera on the sleeping node is not
        // reached and stays enabled.
        _api.Run("zcamera.setchildrenenable(cam, nil, false)");
        Assert.Equal((false, false, true), (_camera.Enabled, below.Enabled, asleep.Enabled));
        Assert.Equal(0L, _api.Eval("#zcamera.getchildren(999, nil)"));
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways_and_missing_cameras_pass_values_through()
    {
        // (640, 360) is the middle of the screen, so a point at depth 10 lies on the camera's axis
        // at (0, 0, 10). The next line makes the same trip backwards.
        Assert.Equal([0f, 0f, 10f], _api.Numbers("zcamera.screentoworldpos(cam, nil, 640, 360, 10, 0, 0, 0)"));
        Assert.Equal([640f, 360f, 10f], _api.Numbers("zcamera.worldtoscreenpoint(cam, nil, 0, 0, 10, 0, 0, 0)"));
        Assert.Equal([1f, 2f, 3f], _api.Numbers("zcamera.screentoworldpos(plain, nil, 640, 360, 10, 1, 2, 3)"));
        Assert.Equal([4f, 5f, 6f], _api.Numbers("zcamera.worldtoscreenpoint(999, nil, 0, 0, 10, 4, 5, 6)"));
    }

    /// <summary>
    /// The mask has one bit per layer. 1 &lt;&lt; 8 sees only "far" on layer 8, and "near" in front
    /// of it does not block the ray; -1 has all bits set, 1 means layer 0 alone, and 0 sees
    /// nothing. The expected z is the front face: 20 - 0.5 = 19.5 and 10 - 0.5 = 9.5. From (10,
    /// 10), near a corner of the screen, the ray passes both boxes.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 640, 360, "far", 19.5f)]
    [InlineData(-1, 640, 360, "near", 9.5f)]
    [InlineData(1, 640, 360, "near", 9.5f)]
    [InlineData(0, 640, 360, null, 0f)]
    [InlineData(-1, 10, 10, null, 0f)]
    public void A_ray_through_the_screen_hits_the_nearest_collider_on_the_masked_layers(int mask, int x, int y, string? expected, float hitZ)
    {
        Box("near", new Vector3(0, 0, 10), 0);
        Box("far", new Vector3(0, 0, 20), 8);

        // The call returns four values: the id, then the hit point as x, y, z. On a miss the id is
        // -1 and the three sevens come back as they were given.
        var results = _api.Results($"zcamera.shootray_check(cam, nil, {mask}, {x}, {y}, 7, 7, 7)");
        var id = Convert.ToInt32(results[0]);
        if (expected is null)
        {
            Assert.Equal(-1, id);
            Assert.Equal([7.0, 7.0, 7.0], results.Skip(1).Select(Convert.ToDouble));
            return;
        }
        Assert.Same(GameNode.GetGameObject(id), GameNode.GetGameObject(Convert.ToInt32(_api.Eval(expected))));
        Assert.Equal(hitZ, Convert.ToSingle(results[3]), 3);
    }

    [Fact]
    public void Rays_end_at_the_far_clipping_distance_and_a_missing_camera_hits_nothing()
    {
        Box("near", new Vector3(0, 0, 10), 0);
        // The box's front face is at 9.5, beyond a far plane of 5, so even a mask of all layers
        // finds nothing.
        _camera.FarClipPlane = 5;
        Assert.Equal(-1L, _api.Eval("zcamera.shootray_check(cam, nil, -1, 640, 360)"));
        Assert.Equal(-1L, _api.Eval("zcamera.shootray_check(plain, nil, -1, 640, 360)"));
    }

    [Fact]
    public void The_touch_ray_starts_where_the_finger_is()
    {
        Box("near", new Vector3(0, 0, 10), 0);
        _api.Host.Input.MousePosition = new Vector2(640, 360);
        // The left mouse button stands for the finger. The step after it lets the input be taken
        // in for the frame before the script asks for the touch.
        _api.Host.Input.SetMouseButton(0, true);
        _api.Host.Step();
        var id = Convert.ToInt32(_api.Eval("zcamera.shoottouchray_check(cam, nil, -1)"));
        Assert.Equal(GameNode.CheckId(GameNode.GetGameObject(Convert.ToInt32(_api.Eval("near")))), id);
    }

    [Fact]
    public void Box_colliders_and_rigid_bodies_are_added_once_and_shaped_from_scripts()
    {
        // The check functions add a component only where none exists, so calling each twice must
        // still leave one. They come first because the setters below them need the collider to be
        // there.
        _api.Run("""
            zboxcollider.checkcomponent(plain, nil)
            zboxcollider.checkcomponent(plain, nil)
            zboxcollider.checkrigidbodycomponent(plain, nil)
            zboxcollider.checkrigidbodycomponent(plain, nil)
            zboxcollider.setcenter(plain, nil, 1, 2, 3)
            zboxcollider.setsize(plain, nil, 4, 5, 6)
            zboxcollider.setistrigger(plain, nil, true)
            """);
        var node = GameNode.GetGameObject(Convert.ToInt32(_api.Eval("plain")))!;
        var box = Assert.Single(node.GetComponents<BoxCollider>());
        Assert.Single(node.GetComponents<Rigidbody>());
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6), true), (box.Center, box.Size, box.IsTrigger));
        Assert.Equal([1f, 2f, 3f], _api.Numbers("zboxcollider.getcenter(plain, nil, 0, 0, 0)"));
        Assert.Equal([4f, 5f, 6f], _api.Numbers("zboxcollider.getsize(plain, nil, 0, 0, 0)"));
        // "cam" has no collider and 999 is no node; both hand back the fallback values 9, 8, 7.
        Assert.Equal([9f, 8f, 7f], _api.Numbers("zboxcollider.getsize(cam, nil, 9, 8, 7)"));
        Assert.Equal([9f, 8f, 7f], _api.Numbers("zboxcollider.getcenter(999, nil, 9, 8, 7)"));

        _api.Run("zboxcollider.destroyrigidbody(plain, nil, true)");
        // A frame passes before the bodies are counted, so the check does not depend on the
        // removal being immediate.
        _api.Host.Step();
        Assert.Empty(node.GetComponents<Rigidbody>());
        Assert.Empty(_api.Lua.Errors);
    }
}
