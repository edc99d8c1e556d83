using System.Numerics;
using Moonshell.Device;
using Moonshell.Engine.Core;

namespace Moonshell.Tests.Api;

/// <summary>uanimins from Lua over exact frames: managers, cross-fades, speed, layer, shader values and the dissolve.</summary>
public sealed class AnimInstancingApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly AnimationInstancing _character = new Node("character").AddComponent<AnimationInstancing>();

    public AnimInstancingApiTests()
    {
        _api.Name(_character.Node, "character");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    private float Dissolve => _character.Properties.GetValueOrDefault(uanimins.DissolveProperty).X;

    [Fact]
    public void The_managers_are_added_once()
    {
        _api.Run("uanimins.initmgr(plain, nil) uanimins.initmgr(plain, nil)");

        var plain = Node.Find("plain")!;
        Assert.Single(plain.GetComponents<AnimationManager>());
        Assert.Single(plain.GetComponents<AnimationInstancingManager>());
    }

    [Fact]
    public void A_cross_fade_blends_the_new_animation_in_over_its_time_at_the_speed_set()
    {
        _api.Run("uanimins.playanimation(character, nil, 'idle', 0) uanimins.setspeed(character, nil, 2) uanimins.playanimation(character, nil, 'run', 0.5)");
        Assert.Equal(("run", "idle", 0f), (_character.Animation, _character.FadingFrom, _character.Weight));

        for (var i = 0; i < 3; i++) _api.Host.Step(0.125);
        Assert.Equal(0.75f, _character.Weight, 4);
        _api.Host.Step(0.125);

        Assert.Equal((1f, (string?)null), (_character.Weight, _character.FadingFrom));
        Assert.Equal(1f, _character.Time, 4);
    }

    [Fact]
    public void Layer_and_shader_values_are_set_and_replaced()
    {
        _api.Run("""
            uanimins.setlayer(character, nil, 9)
            uanimins.setshaderpropetys_float(character, nil, '_Glow', 0.5)
            uanimins.setshaderpropetys_float(character, nil, '_Glow', 0.25)
            uanimins.setshaderpropetys_vec4(character, nil, '_Tint', 1, 0.5, 0.25, 1)
            """);

        Assert.Equal(9, _character.Layer);
        Assert.Equal(new Dictionary<string, Vector4> { ["_Glow"] = new(0.25f, 0, 0, 0), ["_Tint"] = new(1, 0.5f, 0.25f, 1) }, _character.Properties);
    }

    [Theory]
    // Sequences ease out by default: halfway through, three quarters are gone.
    [InlineData(1, 5, 0.75)]
    [InlineData(1, 12, 1)]
    [InlineData(0, 1, 1)]
    public void The_dissolve_counts_to_one_over_its_duration(float duration, int frames, float amount)
    {
        _api.Run($"uanimins.setdissolve(character, nil, {duration}, 3)");

        for (var i = 0; i < frames; i++) _api.Host.Step(0.1);

        Assert.Equal(amount, Dissolve, 3);
        Assert.NotNull(_character.GetComponent<Moonshell.Api.Tweens.udotween>());
    }

    [Fact]
    public void Missing_characters_change_nothing()
    {
        _api.Run("""
            uanimins.playanimation(plain, nil, 'run', 1)
            uanimins.setdissolve(plain, nil, 0, 1)
            uanimins.setshaderpropetys_float(character, 'nowhere', '_Glow', 1)
            uanimins.initmgr(-1, nil)
            """);
        _api.Host.Step();

        Assert.Empty(_character.Properties);
        Assert.Null(Node.Find("plain")!.GetComponent<Moonshell.Api.Tweens.udotween>());
        Assert.Empty(_api.Lua.Errors);
    }
}
