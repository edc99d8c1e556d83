/*
 * The tests set up shadow components on one node, change them through `ushadow` from Lua and check
 * the result. The first two theories look only at the stored mask and camera list. The last test
 * builds a small scene with a caster and a ground, steps frames and reads the render queue, first
 * with the caster in the player camera's view and then with it behind.
 */
using System.Numerics;
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api;

/// <summary>ushadow from Lua: the casters' culling mask and the camera the shadow texture is tested against.</summary>
public sealed class ShadowApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Node _shadow = new("shadow");
    private readonly Camera _first = new Node("first").AddComponent<Camera>();
    private readonly Camera _player = new Node("player").AddComponent<Camera>();

    public ShadowApiTests()
    {
        _api.Name(_shadow, "shadow");
        _api.Name(_player.Node, "player");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// A drawer that no call has reached keeps -1, which is every bit set and so every layer.
    /// </summary>
    [Theory]
    [InlineData("ushadow.SetSceneCullingMask(shadow, nil, 0x300)", 0x300)]
    [InlineData("ushadow.SetSceneCullingMask(shadow, 'nowhere', 0x300)", -1)]
    [InlineData("ushadow.SetSceneCullingMask(plain, nil, 0x300)", -1)]
    public void The_casters_culling_mask_is_set_on_the_drawer(string call, int mask)
    {
        var drawer = _shadow.AddComponent<ShadowSceneDrawer>();
        _api.Run(call);

        Assert.Equal(mask, drawer.CullingMask);
    }

    /// <summary>
    /// With two entries only the first is replaced, giving "player first", and an empty list stays
    /// empty. A target without a camera, or an id without a node, leaves the list as it was.
    /// </summary>
    [Theory]
    [InlineData(1, "ushadow.settarcamera(shadow, nil, player)", "player")]
    [InlineData(2, "ushadow.settarcamera(shadow, nil, player)", "player first")]
    [InlineData(1, "ushadow.settarcamera(shadow, nil, plain)", "first")]
    [InlineData(1, "ushadow.settarcamera(shadow, nil, -1)", "first")]
    [InlineData(0, "ushadow.settarcamera(shadow, nil, player)", "")]
    public void The_target_camera_replaces_only_an_existing_first_entry(int cameras, string call, string after)
    {
        var renderer = _shadow.AddComponent<ShadowTextureRenderer>();
        renderer.Cameras.AddRange(Enumerable.Repeat(_first, cameras));

        _api.Run(call);

        Assert.Equal(after, string.Join(' ', renderer.Cameras.Select(c => c.Node.Name)));
    }

    [Fact]
    public void The_casters_shadow_is_drawn_while_the_target_camera_sees_a_caster()
    {
        // Layer 9 is the bit 0x200, used below both as the casters' mask and as the projector's
        // ignored layer.
        var crate = new Node("crate") { Layer = 9 };
        crate.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        crate.AddComponent<MeshRenderer>();
        crate.Transform.Position = new Vector3(0, 1, 5);
        var ground = new Node("ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        ground.AddComponent<MeshRenderer>();
        ground.Transform.Position = new Vector3(0, -0.5f, 5);
        _shadow.Transform.Position = new Vector3(0, 6, 5);
        // A quarter turn about X takes +Z to -Y, so the node looks straight down on the crate,
        // which has the same x and z.
        _shadow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        _shadow.AddComponent<ShadowSceneDrawer>();
        _shadow.AddComponent<ShadowTextureRenderer>().Cameras.Add(_first);
        // No projector is added here: the two shadow components must have brought one, or the
        // settings below would fail on null.
        var projector = _shadow.GetComponent<Projector>()!;
        projector.Orthographic = true;
        // Ignoring the crate's layer keeps the shadow off the caster itself, leaving the ground as
        // the only receiver.
        projector.IgnoreLayers = 1 << 9;
        // With this camera off, the player is the only one drawing, and it must also have taken
        // this one's place in the renderer's list.
        _first.Enabled = false;

        _api.Run("ushadow.SetSceneCullingMask(shadow, nil, 0x200) ushadow.settarcamera(shadow, nil, player)");
        _api.Host.Step();
        _api.Host.Step();

        var casters = RenderQueue.Frame.Lists.Single(l => l.Name == "shadow casters");
        // A cube has 12 triangles, so 12 means that only the crate was drawn; the ground would
        // make it 24.
        Assert.Equal((12, (Texture2D?)projector.ShadowTexture), (casters.TriangleCount, casters.Target));
        // The ground under the crate is drawn again, darkened by the crate's silhouette.
        Assert.Same(projector.ShadowTexture, RenderQueue.Frame.Lists.Single(l => l.Name == "player projectors").Commands.Single().Texture);

        // Half a turn about Y points the player camera along -Z, which puts the crate at z = 5
        // behind it.
        _player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _api.Host.Step();
        _api.Host.Step();
        Assert.False(projector.Enabled);
        Assert.DoesNotContain(RenderQueue.Frame.Lists, l => l.Name == "shadow casters");
    }
}
