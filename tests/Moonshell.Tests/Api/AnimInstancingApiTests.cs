/*
 * Drives the uanimins functions from Lua and checks their effect on AnimationInstancing components
 * after frames of known length. The fixture supplies the Lua environment and the host, and nodes
 * reach scripts as globals holding their ids. Two nodes serve the tests: "character", which has
 * the component, and "plain", which lacks it and stands in for a missing character or receives the
 * managers. Script calls set state at once, while fades and dissolves advance as the host steps.
 */
using System.Numerics;
using Moonshell.Device;
using Moonshell.Engine.Core;

namespace Moonshell.Tests.Api;

/// <summary>uanimins from Lua over exact frames: managers, cross-fades, speed, layer, shader values and the dissolve.</summary>
public sealed class AnimInstancingApiTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the fixture and its headless world exist before the
    /// character node is created.
    /// </summary>
    private readonly ApiFixture _api = new();
    private readonly AnimationInstancing _character = new Node("character").AddComponent<AnimationInstancing>();

    public AnimInstancingApiTests()
    {
        _api.Name(_character.Node, "character");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// An unset property yields a zero vector, so this reads 0 until a dissolve has written its
    /// amount into X.
    /// </summary>
    private float Dissolve => _character.Properties.GetValueOrDefault(uanimins.DissolveProperty).X;

    [Fact]
    public void The_managers_are_added_once()
    {
        // Called twice on purpose: Single fails if the second call adds another manager, as well
        // as if none was added.
        _api.Run("uanimins.initmgr(plain, nil) uanimins.initmgr(plain, nil)");

        var plain = Node.Find("plain")!;
        Assert.Single(plain.GetComponents<AnimationManager>());
        Assert.Single(plain.GetComponents<AnimationInstancingManager>());
    }

    [Fact]
    public void A_cross_fade_blends_the_new_animation_in_over_its_time_at_the_speed_set()
    {
        _api.Run("uanimins.playanimation(character, nil, 'idle', 0) uanimins.setspeed(character, nil, 2) uanimins.playanimation(character, nil, 'run', 0.5)");
        // The first call has no fade, so idle is fully in place when run begins to fade in at
        // weight 0.
        Assert.Equal(("run", "idle", 0f), (_character.Animation, _character.FadingFrom, _character.Weight));

        for (var i = 0; i < 3; i++) _api.Host.Step(0.125);
        // Three steps give 0.375 s of the 0.5 s fade, so the weight is 0.75. The speed of 2 does
        // not shorten the fade; it shows in the animation time below, where 0.5 s of frames count
        // as 1.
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
        // A float is stored as the X of a vector with zeros after it. Comparing whole dictionaries
        // also proves that the second _Glow replaced the first and that nothing else was set.
        Assert.Equal(new Dictionary<string, Vector4> { ["_Glow"] = new(0.25f, 0, 0, 0), ["_Tint"] = new(1, 0.5f, 0.25f, 1) }, _character.Properties);
    }

    /// <summary>
    /// Frames last 0.1 s, so five reach half of a one-second dissolve: 1 − 0.5² = 0.75. Twelve run
    /// past the end and must stay at 1, and a zero duration must be complete after a single frame.
    /// </summary>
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
        // Covers a node without the component, a second argument that matches nothing and an id of
        // -1. Run asserts that the chunk succeeds, so none of these may raise a Lua error.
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

    [Fact]
    public void Characters_under_a_manager_play_its_baked_figure_in_one_instanced_draw()
    {
        _api.Run("uanimins.initmgr(plain, nil)");
        var plain = Node.Find("plain")!;
        var cam = new Node("cam").AddComponent<Engine.Scene3D.Camera>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        for (var i = 0; i < 3; i++)
        {
            var node = new Node("c" + i);
            node.Transform.SetParent(plain.Transform, false);
            node.Transform.Position = new Vector3(i, 0, 0);
            node.AddComponent<AnimationInstancing>();
            _api.Name(node, "c" + i);
        }
        // c0 and c1 play different animations, so the single batch below also shows that differing
        // clips do not split the draw.
        _api.Run("uanimins.playanimation(c0, nil, 'run', 0) uanimins.playanimation(c1, nil, 'attack', 0) uanimins.setdissolve(c2, nil, 1, 1)");
        _api.Host.Step();
        _api.Host.Step();

        // Both Single calls throw unless there is exactly one match, which is what proves the one
        // draw. The list name begins with the camera node's name, so renaming "cam" breaks the
        // lookup.
        var batch = Engine.Rendering.RenderQueue.Frame.Lists.Single(l => l.Name == "cam instanced").Instanced.Single();
        // The three below the manager, and the fixture's own character, which has no manager above it and takes the live one's.
        Assert.Equal((4, BlockFigure.Shared.Mesh), (batch.Count, batch.Mesh));
        Assert.Same(BlockFigure.Shared, _character.Animations);
        // A dissolve was set on c2 and on no other figure, so one instance is expected with M44
        // above zero. The slice keeps to the entries in use.
        Assert.Equal(1, batch.Instances[..batch.Count].Count(m => m.M44 > 0));
    }
}
