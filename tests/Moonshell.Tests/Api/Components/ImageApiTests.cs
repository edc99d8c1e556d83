/*
 * Checks the Lua calls for images: colours, sprites loaded at once or in the background, and the
 * grey look made by swapping materials. The constructor builds the packages, but they are open
 * only in tests that call OpenPackages, so the others see what happens when an asset cannot be
 * loaded. Tests act through script text and read the Image, its material or the content fixture's
 * list of logged errors. Calls that work on children reach only images that are active in the
 * tree.
 */
using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Res;
using Moonshell.Ui;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Api.Components;

/// <summary>zimage from Lua: colours as integers, children over active nodes, pictures by package and name, grey-out.</summary>
public sealed class ImageApiTests : IDisposable
{
    /// <summary>
    /// Expected colours use the same factor as the code under test, so channels can be compared
    /// exactly, without a tolerance.
    /// </summary>
    private const float F = UiScriptTools.ChannelFactor;

    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content;
    private readonly RectTransform _canvas = ApiFixture.UiNode("canvas");
    private readonly Image _icon;

    public ImageApiTests()
    {
        // The build works on the running fixture, so _api must exist first, which its field
        // initialiser ensures.
        _content = UiContent.Build(_api);
        _icon = ApiFixture.UiNode("icon", _canvas).Node.AddComponent<Image>();
        _api.Name(_canvas.Node, "canvas");
    }

    public void Dispose()
    {
        _content.Dispose();
        _api.Dispose();
    }

    /// <summary>
    /// Loads the pictures and the grey material. A test that leaves this out runs with both
    /// packages closed, and the fallback to the default material depends on that.
    /// </summary>
    private void OpenPackages() => _api.Run("resmgr.loadsyncassetbundle({ 'ui_common', 'uishaders' })");

    private Image Below(string name, RectTransform parent, bool active = true)
    {
        var rt = ApiFixture.UiNode(name, parent);
        rt.Node.SetActive(active);
        return rt.Node.AddComponent<Image>();
    }

    [Fact]
    public void Colours_are_four_integers_taken_by_the_channel_factor()
    {
        _api.Run("zimage.setcolor(canvas, 'icon', 255, 128, 0, 51)");

        Assert.Equal(new Color(255 * F, 128 * F, 0, 51 * F), _icon.color);

        // Only the alpha is replaced; red, green and blue keep the values from the call before.
        _api.Run("zimage.setalpha(canvas, 'icon', 102)");
        Assert.Equal(new Color(255 * F, 128 * F, 0, 102 * F), _icon.color);
    }

    [Fact]
    public void Children_colour_reaches_the_active_images_only()
    {
        var on = Below("on", _icon.rectTransform);
        var off = Below("off", _icon.rectTransform, active: false);
        // This image's own node is active, but its parent is not. It must be skipped too, so what
        // counts is being active in the whole tree and not the node's own flag.
        var belowOff = Below("deep", off.rectTransform);

        _api.Run("zimage.setchildrencolor(canvas, 'icon', 0, 255, 0, 255)");

        var green = new Color(0, 255 * F, 0, 255 * F);
        Assert.Equal(green, _icon.color);
        Assert.Equal(green, on.color);
        Assert.Equal(Color.White, off.color);
        Assert.Equal(Color.White, belowOff.color);
    }

    [Fact]
    public void Hit_ray_cast_fill_and_enable_settings()
    {
        _api.Run("""
            zimage.sethitalpha(canvas, 'icon', 128)
            zimage.setraycast(canvas, 'icon', false)
            zimage.setfillamount(canvas, 'icon', 0.25)
            zimage.setenable(canvas, 'icon', false)
            """);

        Assert.Equal(128 * F, _icon.alphaHitTestMinimumThreshold);
        Assert.False(_icon.raycastTarget);
        Assert.Equal(0.25f, _icon.fillAmount);
        Assert.False(_icon.Enabled);
    }

    [Fact]
    public void A_picture_loaded_at_once_is_shown_and_sizes_the_rectangle()
    {
        OpenPackages();

        // The order matters: the native size is taken from the sprite, so the picture has to be
        // set first. The 4 × 4 texture then gives a rectangle of 4 × 4.
        _api.Run("""
            zimage.setsyncsprite(canvas, 'icon', 'ui_common', 'btn')
            zimage.setnativesize(canvas, 'icon')
            """);

        Assert.NotNull(_icon.sprite);
        Assert.Equal((4, 4), (_icon.sprite!.Texture.Width, _icon.sprite.Texture.Height));
        Assert.Equal(new Vector2(4, 4), _icon.rectTransform.sizeDelta);
    }

    [Fact]
    public void A_picture_that_fails_to_load_leaves_the_image_without_one_and_is_logged()
    {
        OpenPackages();
        // A good picture is shown first, so the check for null proves that the failed load removes
        // it instead of leaving the old one on display.
        _api.Run("zimage.setsyncsprite(canvas, 'icon', 'ui_common', 'btn')");

        _api.Run("zimage.setsyncsprite(canvas, 'icon', 'ui_common', 'nothing')");

        Assert.Null(_icon.sprite);
        Assert.Contains("同步加载资源失败: ui_common  nothing  True", _content.Errors);
    }

    public static TheoryData<string, EngineObject?, bool> Pictures()
    {
        var texture = new Texture2D(8, 2);
        return new()
        {
            { "sprite", Sprite.Create(texture), true },
            { "texture", texture, true },
            { "material", new Material(Shader.Find(Shader.DefaultUi)), false },
            { "nothing", null, false },
        };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_picture_rule_shows_sprites_and_whole_textures_only(string kind, EngineObject? asset, bool shown)
    {
        // A sprite is returned as it is. A texture is wrapped in a new sprite that covers it
        // whole, here 8 × 2 with its pivot at zero. A material or null gives no sprite.
        var sprite = zimage.SpriteOf(asset);

        Assert.Equal(shown, sprite is not null);
        if (kind == "sprite") Assert.Same(asset, sprite);
        if (kind == "texture")
        {
            Assert.Same(asset, sprite!.Texture);
            Assert.Equal(new Rect(0, 0, 8, 2), sprite.Rect);
            Assert.Equal(Vector2.Zero, sprite.Pivot);
        }
    }

    [Fact]
    public void A_background_picture_is_shown_when_it_arrives_then_the_function_is_called()
    {
        OpenPackages();
        _api.Run("""
            called = 0
            zimage.setasyncsprite(canvas, 'icon', 'ui_common', 'btn', function() called = called + 1 end)
            """);
        // Nothing is shown right after the call, since the load ends only while the host is
        // pumped.
        Assert.Null(_icon.sprite);

        ContentFixture.Pump(_api.Host, () => (long)_api.Eval("called")! > 0);

        Assert.NotNull(_icon.sprite);
        // Three more frames give a second call of the function the chance to show up; it must run
        // once only.
        _api.Host.StepFrames(3);
        Assert.Equal(1L, _api.Eval("called"));
    }

    [Fact]
    public void A_background_picture_for_a_node_destroyed_meanwhile_shows_nothing_but_still_calls_back()
    {
        OpenPackages();
        // The node is destroyed in the same script that starts the load, so the picture arrives
        // with no image to go to. The function must still run, or a script waiting for it would
        // hang.
        _api.Run("""
            called = false
            zimage.setasyncsprite(canvas, 'icon', 'ui_common', 'btn', function() called = true end)
            znode.delimmediate(canvas, 'icon')
            """);

        ContentFixture.Pump(_api.Host, () => _api.Eval("called") is true);

        Assert.Null(_icon.sprite);
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void Grey_uses_the_grey_material_and_back_the_default_one()
    {
        OpenPackages();

        _api.Run("zimage.setgrey(canvas, 'icon', true)");
        Assert.Equal("UI/Grey", _icon.material?.Shader.Name);

        _api.Run("zimage.setgrey(canvas, 'icon', false)");
        // Turning grey off puts back the image's default material, whatever was there before grey
        // was turned on.
        Assert.Same(_icon.defaultMaterial, _icon.material);
    }

    [Fact]
    public void Without_the_grey_package_grey_falls_back_to_the_default_material()
    {
        _api.Run("zimage.setgrey(canvas, 'icon', true)");

        Assert.Same(_icon.defaultMaterial, _icon.material);
        // The whole list is compared: a failed load of the grey material is logged once and
        // nothing else is.
        Assert.Equal(["同步加载资源失败: uishaders  uigreymat  False"], _content.Errors);
    }

    /// <summary>
    /// Values are held between 0 and 1: 1.5 becomes 1, -2 becomes 0, and 0.25 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1)]
    [InlineData(-2, 0)]
    [InlineData(0.25, 0.25)]
    public void The_grey_value_is_clamped_and_the_grey_material_given_when_there_is_none(double value, double expected)
    {
        OpenPackages();

        // The invariant format keeps the decimal point. Under a culture that writes 0,25 Lua would
        // read two arguments, 0 and 25.
        _api.Run(FormattableString.Invariant($"zimage.setgreyval(canvas, 'icon', {value})"));

        Assert.Equal("UI/Grey", _icon.material?.Shader.Name);
        Assert.Equal((float)expected, _icon.material!.GetFloat(zimage.GreyFactor));
    }

    [Fact]
    public void The_grey_value_goes_to_a_material_the_image_already_has()
    {
        // No package is opened here: an image that already has a material keeps it, and the value
        // is written into that one, so the grey material is not needed.
        var own = new Material(Shader.Find("Custom"));
        _icon.material = own;

        _api.Run("zimage.setgreyval(canvas, 'icon', 0.75)");

        Assert.Same(own, _icon.material);
        Assert.Equal(0.75f, own.GetFloat(zimage.GreyFactor));
    }

    [Fact]
    public void A_grey_asset_that_is_no_material_counts_as_missing()
    {
        // The constructor's content is closed before a second set is built on the same fixture.
        // Dispose closes the first one again after the test, so ContentFixture must bear being
        // disposed twice.
        _content.Dispose();
        using var wrong = UiContent.Build(_api, greyIsMaterial: false);
        OpenPackages();

        _api.Run("""
            zimage.setgrey(canvas, 'icon', true)
            zimage.setgreyval(canvas, 'icon', 0.5)
            """);

        Assert.Same(_icon.defaultMaterial, _icon.material);
        // The asset did load, it is just of another kind. The image falls back to the default
        // material as if it were missing, but without the logged error that a failed load gives.
        Assert.Empty(wrong.Errors);
    }

    [Fact]
    public void Children_grey_through_the_node_api_skips_inactive_images()
    {
        OpenPackages();
        var on = Below("on", _icon.rectTransform);
        var off = Below("off", _icon.rectTransform, active: false);

        // Grey goes on through the znode call and comes off through the zimage one, so both must
        // choose the same images: the node itself and its active descendants.
        _api.Run("znode.setchildrengrey(canvas, 'icon', true)");

        Assert.Equal("UI/Grey", _icon.material?.Shader.Name);
        Assert.Equal("UI/Grey", on.material?.Shader.Name);
        Assert.Same(off.defaultMaterial, off.material);

        _api.Run("zimage.setchildrengrey(canvas, 'icon', false)");
        Assert.Same(on.defaultMaterial, on.material);
    }

    [Fact]
    public void Material_colours_are_set_on_the_image_material()
    {
        // The image gets a material of its own, so the test can read the colour back from the
        // object it holds.
        var own = new Material(Shader.Find("Custom"));
        _icon.material = own;

        _api.Run("zimage.setmaterialcolor(canvas, 'icon', '_TintColor', 255, 0, 0, 255)");

        Assert.Equal(new Color(255 * F, 0, 0, 255 * F), own.GetColor("_TintColor"));
    }

    [Fact]
    public void Radar_values_reach_the_chart_in_order_and_a_plain_image_ignores_them()
    {
        var chart = ApiFixture.UiNode("radar", _canvas).Node.AddComponent<RadarMap>();

        // The second call goes to a plain Image, which has no chart to fill; it must be ignored
        // without a Lua error.
        _api.Run("""
            zimage.setradarmap(canvas, 'radar', 10, 20, 30, 40, 50)
            zimage.setradarmap(canvas, 'icon', 1, 2, 3, 4, 5)
            """);
        // A frame runs with the new values before the chart and the error list are read. The five
        // numbers must arrive in the order given, and there are as many corners as values.
        _api.Host.Step();

        Assert.Equal([10f, 20f, 30f, 40f, 50f], chart.PropsValue);
        Assert.Equal(5, chart.VertNum);
        Assert.Empty(_api.Lua.Errors);
    }
}
