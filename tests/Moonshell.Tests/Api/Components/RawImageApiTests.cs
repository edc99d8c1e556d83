/*
 * Exercises raw images from Lua with real packaged content, covering textures, materials, colours
 * and captures. The constructor builds the content on the API host and adds one raw image,
 * "photo", below a registered canvas. Tests that use a packaged picture first load its bundle by
 * script. Synchronous calls are checked at once, whereas background loads and captures finish only
 * as the host advances, so those tests step it before looking at the texture or the Lua callback
 * flag.
 */
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Res;
using Moonshell.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>zrawimage from Lua: textures by name, an own material, native size, and captures shown when they arrive.</summary>
public sealed class RawImageApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content;
    private readonly RectTransform _canvas = ApiFixture.UiNode("canvas");
    private readonly RawImage _photo;

    public RawImageApiTests()
    {
        _content = UiContent.Build(_api);
        _photo = ApiFixture.UiNode("photo", _canvas).Node.AddComponent<RawImage>();
        _api.Name(_canvas.Node, "canvas");
    }

    public void Dispose()
    {
        // The content was built on top of the API fixture, so it is released first.
        _content.Dispose();
        _api.Dispose();
    }

    [Fact]
    public void A_picture_shows_its_texture_at_its_pixel_size_and_a_failed_load_clears_it()
    {
        _api.Run("""
            resmgr.loadsyncassetbundle({ 'ui_common' })
            zrawimage.setsyncsprite(canvas, 'photo', 'ui_common', 'btn')
            zrawimage.setnativesize(canvas, 'photo')
            """);

        Assert.Equal((4, 4), (_photo.texture!.Width, _photo.texture.Height));
        Assert.Equal(new System.Numerics.Vector2(4, 4), _photo.rectTransform.sizeDelta);

        // An asset name that isn't in the bundle replaces the picture shown before with null; the
        // old texture isn't kept.
        _api.Run("zrawimage.setsyncsprite(canvas, 'photo', 'ui_common', 'nothing')");
        Assert.Null(_photo.texture);
    }

    [Fact]
    public void The_texture_rule_takes_a_sprites_texture_a_texture_and_nothing_else()
    {
        var texture = new Texture2D(2, 2);

        // A sprite is unwrapped to the very texture it was made from, a texture passes through
        // unchanged, and another asset type such as a material gives null.
        Assert.Same(texture, zrawimage.TextureOf(Sprite.Create(texture)));
        Assert.Same(texture, zrawimage.TextureOf(texture));
        Assert.Null(zrawimage.TextureOf(new Material(Shader.Find(Shader.DefaultUi))));
    }

    [Fact]
    public void A_background_texture_arrives_on_the_raw_image_and_calls_back()
    {
        _api.Run("""
            resmgr.loadsyncassetbundle({ 'ui_common' })
            called = false
            zrawimage.setasyncsprite(canvas, 'photo', 'ui_common', 'btn', function() called = true end)
            """);

        // The callback flag is the condition to wait for, so the texture is checked only after the
        // script has been told it arrived.
        ContentFixture.Pump(_api.Host, () => _api.Eval("called") is true);

        Assert.NotNull(_photo.texture);
    }

    [Fact]
    public void A_new_material_is_a_copy_that_no_other_element_shares()
    {
        var shared = new Material(Shader.Find("Custom"));
        shared.SetFloat("_Amount", 3);
        // Both elements start on the same material instance, so a write that reached the shared
        // one would be visible through the other element.
        _photo.material = shared;
        var other = ApiFixture.UiNode("other", _canvas).Node.AddComponent<RawImage>();
        other.material = shared;

        _api.Run("zrawimage.recreatemat(canvas, 'photo')");

        Assert.NotSame(shared, _photo.material);
        Assert.Equal(3f, _photo.material!.GetFloat("_Amount"));
        // The copy starts with the source's value of 3. Changing it to 9 must leave the other
        // element at 3, which proves the copy is independent.
        _photo.material.SetFloat("_Amount", 9);
        Assert.Equal(3f, other.material!.GetFloat("_Amount"));
    }

    [Fact]
    public void Without_a_material_of_its_own_it_gets_a_new_default_one()
    {
        _api.Run("zrawimage.recreatemat(canvas, 'photo')");

        Assert.Equal(Shader.DefaultUi, _photo.material?.Shader.Name);
        // The name alone would also match the element's default material, so the instance is
        // compared as well: the script must get one it can change separately.
        Assert.NotSame(_photo.defaultMaterial, _photo.material);
    }

    [Fact]
    public void Colours_are_four_integers()
    {
        _api.Run("zrawimage.setcolor(canvas, 'photo', 0, 0, 255, 255)");

        Assert.Equal(UiScriptTools.ToColor(0, 0, 255, 255), _photo.color);
    }

    [Fact]
    public void A_screen_capture_is_shown_at_the_end_of_the_frame_then_the_function_is_called()
    {
        _api.Run("""
            called = 0
            zrawimage.capturescreen(canvas, 'photo', function() called = called + 1 end)
            """);
        // The call only requests the capture. Nothing may call back before the frame has been
        // stepped.
        Assert.Equal(0L, _api.Eval("called"));

        _api.Host.Step();

        Assert.Equal(1L, _api.Eval("called"));
        Assert.Equal("Capture", _photo.texture?.Name);
    }

    [Fact]
    public void A_capture_for_a_raw_image_gone_meanwhile_still_calls_back()
    {
        // The node is deleted after the request but before the frame ends, so the capture has no
        // raw image to go to. The callback must still run, or a script waiting for it would hang.
        _api.Run("""
            called = false
            zrawimage.capturescreen(canvas, 'photo', function() called = true end)
            znode.delimmediate(canvas, 'photo')
            """);

        _api.Host.Step();

        Assert.True(_api.Eval("called") is true);
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void A_camera_capture_shows_what_the_listed_cameras_render()
    {
        var camera = new Node("cam").AddComponent<Camera>();
        _api.Name(camera.Node, "cam");

        // The cameras are passed as a Lua table of nodes after the callback, and one step is
        // enough to complete the capture.
        _api.Run("""
            called = false
            zrawimage.capturecamera(canvas, 'photo', function() called = true end, { cam })
            """);
        _api.Host.Step();

        Assert.True(_api.Eval("called") is true);
        Assert.Equal("Capture", _photo.texture?.Name);
    }
}
