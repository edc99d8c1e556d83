/*
 * Tests Lua calls on mesh renderers, sorting orders and a video player, using assets from a UI
 * bundle loaded in the constructor. Two mesh renderers start with the same material instance,
 * which lets a test see whether a change stays with one renderer or leaks to the other. A plain
 * node without components stands for the missing case, where setters do nothing and getters return
 * nil or false. Results are read from the engine components or evaluated back from Lua.
 */
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Tests.Res;
using Moonshell.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>zmeshrenderer, zrenderer and zvideoplayer from Lua, with the UI content's picture package.</summary>
public sealed class RendererApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content;
    private readonly Material _shared = new(Shader.Find(Shader.Lit)) { Name = "stone" };
    private readonly MeshRenderer _first;
    private readonly MeshRenderer _second;

    public RendererApiTests()
    {
        _content = UiContent.Build(_api);
        _first = Renderer("first");
        _second = Renderer("second");
        _api.Name(_first.Node, "first");
        _api.Name(new Node("plain"), "plain");
        _api.Run("resmgr.loadsyncassetbundle({ 'ui_common' })");
    }

    public void Dispose()
    {
        _content.Dispose();
        _api.Dispose();
    }

    private MeshRenderer Renderer(string name)
    {
        var r = new Node(name).AddComponent<MeshRenderer>();
        // Assigns the same instance to each renderer, which the checks on own and shared materials
        // rely on.
        r.Material = _shared;
        return r;
    }

    [Fact]
    public void The_own_material_changes_only_its_renderer()
    {
        _api.Run("""
            zmeshrenderer.setmatcolor(first, nil, '_Color', 255, 0, 0, 255)
            zmeshrenderer.setmattexture(first, nil, '_MainTex', 'ui_common', 'btn')
            mat = zmeshrenderer.getmat(first, nil)
            """);
        // The first material write gives the renderer its own copy, and later calls keep using it:
        // the colour and the texture end up on one instance, which getmat also returns.
        var own = _first.Material!;
        Assert.NotSame(_shared, own);
        Assert.Same(own, _api.Eval("mat"));
        // Script channels are integers up to 255 and are scaled by ChannelFactor, so the expected
        // colour is built with the same factor to avoid rounding differences.
        Assert.Equal(new Color(255 * UiScriptTools.ChannelFactor, 0, 0, 255 * UiScriptTools.ChannelFactor), own.Color);
        Assert.NotNull(own.MainTexture);
        Assert.Same(_shared, _second.Material);
        Assert.Equal(Color.White, _shared.Color);

        // A material handed from one renderer to another is shared by both.
        _api.Name(_second.Node, "second");
        // Assigning a material from script makes no copy, so later changes to it would show on
        // both renderers.
        _api.Run("zmeshrenderer.setmat(second, nil, mat)");
        Assert.Same(own, _second.Material);
    }

    [Fact]
    public void A_texture_asset_that_is_not_a_sprite_and_missing_renderers_change_nothing()
    {
        _api.Run("""
            zmeshrenderer.setmattexture(first, nil, '_MainTex', 'ui_common', 'nothing here')
            zmeshrenderer.setmatcolor(plain, nil, '_Color', 1, 2, 3, 4)
            zmeshrenderer.setmat(999, nil, nil)
            """);
        // A name that the bundle lacks leaves the texture unset.
        Assert.Null(_first.Material!.MainTexture);
        Assert.Null(_api.Eval("zmeshrenderer.getmat(plain, nil)"));
    }

    [Fact]
    public void Sorting_order_reaches_every_active_renderer_below()
    {
        _second.Transform.SetParent(_first.Transform);
        var asleep = Renderer("asleep");
        asleep.Transform.SetParent(_first.Transform);
        asleep.Node.SetActive(false);
        _api.Run("zrenderer.setchildrensortingorder(first, nil, 12)");
        // The call includes the named node itself. The inactive renderer is skipped and keeps
        // order 0.
        Assert.Equal((12, 12, 0), (_first.SortingOrder, _second.SortingOrder, asleep.SortingOrder));
    }

    [Fact]
    public void A_video_clip_is_set_cleared_by_another_kind_and_reports_not_playing_without_a_decoder()
    {
        var player = new Node("screen").AddComponent<VideoPlayer>();
        _api.Name(player.Node, "screen");
        // Gives the player a clip first, so that the null afterwards shows the clip was removed by
        // an asset that is not a video.
        player.Clip = new VideoClip([1, 2, 3]);
        _api.Run("zvideoplayer.setvideo(screen, nil, 'ui_common', 'btn')");
        Assert.Null(player.Clip);
        _api.Run("zvideoplayer.doplay(screen, nil)");
        // The clip is null by now, and asking to play doesn't make the player report playing. A
        // node without a player answers false as well, not nil.
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(screen, nil)"));
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(plain, nil)"));
    }
}
