using Moonshell.Device;
using Moonshell.Engine.Core;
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
}
