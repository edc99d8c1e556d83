/*
 * Starts component tweens through Lua chains on the node n, advances the fake clock in
 * quarter-second frames and reads the component's properties back in C#. A one-second tween
 * therefore takes four frames, and under the default out-quad ease it stands at 0.4375, 0.75,
 * 0.9375 and 1 after them. Chained tweens run one after another, which is why many tests step
 * through several seconds. The components a test needs are added before its script runs, except
 * where their absence is the point.
 */
using System.Numerics;
using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Tweens;

/// <summary>Tweens of UI and renderer components started from Lua; the component is looked up on the node itself.</summary>
public sealed class UdotweenComponentTests : IDisposable
{
    private readonly TweenScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    private T Add<T>() where T : Component, new() => _f.Node.AddComponent<T>();

    [Fact]
    public void Anchored_position_and_size_delta_tween_on_a_rect_transform()
    {
        var rect = Add<RectTransform>();
        rect.sizeDelta = new Vector2(100, 100);
        // Four one-second tweens in a row. After two frames the first stands at 0.75 of (40, 80),
        // which is (30, 60); the x and y tweens then bring one axis each back to 0. The size tween
        // starts last, at frame 13, so two frames into it 100 has become 175 in width and 62.5 in
        // height.
        _f.Run("udotween.playone(n, 1):doanchorpos2d(40, 80, 1, false):doanchorposx(0, 1):doanchorposy(0, 1, true):dosizedelta(200, 50, 1)");
        _f.Step(2);
        Assert.Equal(new Vector2(30, 60), rect.anchoredPosition);
        _f.Step(2);
        Assert.Equal(new Vector2(40, 80), rect.anchoredPosition);
        _f.Step(4);
        Assert.Equal(new Vector2(0, 80), rect.anchoredPosition);
        _f.Step(4);
        Assert.Equal(new Vector2(0, 0), rect.anchoredPosition);
        _f.Step(2);
        Assert.Equal(new Vector2(175, 62.5f), rect.sizeDelta);
    }

    [Fact]
    public void Image_fill_and_fades_use_the_0_to_255_alpha_scale()
    {
        var image = Add<Image>();
        image.fillAmount = 0;
        _f.Run("udotween.playone(n, 1):doimagefillamount(1, 1):doimagefade(128, 1)");
        _f.Step(2);
        Assert.Equal(0.75f, image.fillAmount, 4);
        _f.Step(2);
        Assert.Equal(1f, image.fillAmount, 4);
        // The fade is second in the chain, so alpha must still be untouched when the fill ends.
        Assert.Equal(1f, image.color.A);
        _f.Step(4);
        Assert.Equal(128 / 255f, image.color.A, 5);
        Assert.Equal(1f, image.color.R);
    }

    // Halfway the default out-quad ease has covered three quarters of the way; alphas are on the 0–255 scale.
    [Theory]
    [InlineData("dorawimagefade(0, 1)", 0.25f, 0f)]
    [InlineData("dotextfade(0, 1)", 0.25f, 0f)]
    [InlineData("docanvasgroupfade(0, 1)", 0.25f, 0f)]
    [InlineData("dorawimagefade(51, 1)", 0.4f, 0.2f)]
    [InlineData("dotextfade(51, 1)", 0.4f, 0.2f)]
    [InlineData("docanvasgroupfade(204, 1)", 0.85f, 0.8f)]
    public void Fades_reach_their_alpha(string call, float halfway, float end)
    {
        // Picks the component from the name of the call. It stays null for the canvas group rows,
        // where the tween adds its own component.
        Graphic? graphic = call.StartsWith("dorawimage", StringComparison.Ordinal) ? Add<RawImage>()
            : call.StartsWith("dotext", StringComparison.Ordinal) ? Add<Text>() : null;
        _f.Run($"udotween.playone(n, 1):{call}");
        _f.Step(2);
        Assert.Equal(halfway, Alpha(graphic), 4);
        _f.Step(2);
        Assert.Equal(end, Alpha(graphic), 4);
    }

    /// <summary>
    /// The fallback relies on the script having run already, since the tween call is what puts the
    /// CanvasGroup on the node. For the target 204 the alpha goes from 1 to 0.8 and passes 1 - 0.75
    /// * 0.2 = 0.85 halfway.
    /// </summary>
    private float Alpha(Graphic? graphic) => graphic?.color.A ?? _f.Node.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void A_canvas_group_fade_adds_the_group_when_missing()
    {
        _f.Run("udotween.playone(n, 1):docanvasgroupfade(51, 1)");
        // Read before any frame has passed: the group is added by the call itself, not when the
        // tween starts to play.
        var group = _f.Node.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        _f.Step(4);
        Assert.Equal(0.2f, group.alpha, 4);
    }

    [Fact]
    public void Renderer_tweens_change_the_renderers_own_material_only()
    {
        var shared = new Material(Shader.Find(Shader.Lit));
        shared.SetColor("_TintColor", new Color(1, 0.5f, 0, 1));
        shared.SetFloat("_Glow", 0);
        var renderer = Add<MeshRenderer>();
        renderer.Material = shared;
        // A second renderer on the same material shows whether a tween leaks into what others draw
        // with.
        var other = new Node("other").AddComponent<MeshRenderer>();
        other.Material = shared;

        _f.Run("udotween.playone(n, 1):domeshrendererfade(0, '_TintColor', 1):dorendererfloat(4, '_Glow', 1)");
        // The renderer has switched to its own material as soon as the chain is built, before the
        // first frame. Fetching it here lets the later check prove that a second tween keeps the
        // same instance.
        var own = renderer.Material!;
        Assert.NotSame(shared, own);
        _f.Step(8);

        // The fade writes alpha alone, so the red, green and blue of the tint must come through
        // unchanged in the renderer's own material.
        Assert.Equal(new Color(1, 0.5f, 0, 0), own.GetColor("_TintColor"));
        Assert.Equal(4f, own.GetFloat("_Glow"), 4);
        Assert.Equal(1f, shared.GetColor("_TintColor").A);
        Assert.Equal(0f, shared.GetFloat("_Glow"));
        Assert.Same(shared, other.Material);

        _f.Run("udotween.playone(n, 2):dorendererfloat(0, '_Glow', 1)");
        Assert.Same(own, renderer.Material); // made once, then reused
    }

    [Fact]
    public void A_raw_image_material_float_tweens()
    {
        var raw = Add<RawImage>();
        raw.material = new Material(Shader.Find(Shader.DefaultUi));
        _f.Run("udotween.playone(n, 1):dorawimagefloat(2, '_GreyFactor', 1)");
        _f.Step(2);
        // The factor starts at 0, so 0.75 of the way to 2 is 1.5.
        Assert.Equal(1.5f, raw.material!.GetFloat("_GreyFactor"), 4);
    }

    [Fact]
    public void A_raw_image_without_a_material_of_its_own_leaves_the_shared_default_alone()
    {
        var shared = new Material(Shader.Find(Shader.DefaultUi));
        // Replaces the process-wide default for the length of this test; the using declaration
        // ends the override when the method returns, also after a failed assertion.
        using var defaultMaterial = Graphic.OverrideDefaultMaterial(shared);
        var raw = Add<RawImage>();
        // Confirms that the image really falls back to the shared default. Without this the check
        // on the shared factor below could pass for the wrong reason.
        Assert.Same(shared, raw.material);
        _f.Run("udotween.playone(n, 1):dorawimagefloat(2, '_GreyFactor', 1)");
        _f.Step(4);
        Assert.Equal(0f, shared.GetFloat("_GreyFactor"));
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void Slider_and_scroll_area_positions_tween()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        // Adding a Canvas may already have brought a RectTransform along, so one is added only
        // when none is found.
        var canvasRect = canvas.GetComponent<RectTransform>() ?? canvas.AddComponent<RectTransform>();
        var rect = Add<RectTransform>();
        rect.SetParent(canvasRect, false);
        rect.sizeDelta = new Vector2(200, 200);
        var scroll = Add<ScrollRect>();
        var content = new Node("Content").AddComponent<RectTransform>();
        content.SetParent(rect, false);
        // The content is larger than the 200 by 200 view on both axes, leaving 200 of travel
        // across and 800 down, so a normalized position of 0.5 has a meaning on each.
        content.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 1000));
        scroll.content = content;
        var sliderNode = new Node("slider");
        var slider = sliderNode.AddComponent<Slider>();
        // Widens the range so that the target value of 8 lies inside it.
        slider.maxValue = 10;
        _f.Step();

        // Two separate sequences that share the key 1: keys count per node, so the slider's does
        // not replace the scroll area's.
        _f.Run($"udotween.playone(n, 1):doscrollrectmove(0.5, 0.5, 1) udotween.playone({_f.Id(sliderNode)}, 1):doslidermove(8, 1)");
        _f.Step(4);
        Assert.Equal(0.5f, scroll.normalizedPosition.X, 3);
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 3);
        Assert.Equal(8f, slider.value, 4);
    }

    [Fact]
    public void A_sprite_renderer_fades_through_its_seam()
    {
        var sprite = Add<FakeSpriteRenderer>();
        _f.Run("udotween.playone(n, 1):dospriterendererfade(0, 1)");
        _f.Step(2);
        Assert.Equal(0.25f, sprite.color.A, 4);
    }

    [Fact]
    public void Text_is_typed_in_over_the_old_text()
    {
        var text = Add<Text>();
        text.text = "";
        _f.Run("udotween.playone(n, 1):dotextchange('Hello', 1)");
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _f.Step();
            seen.Add(text.text);
        }
        // out-quad progress 0.4375, 0.75, 0.9375, 1 of five characters
        Assert.Equal(new[] { "He", "Hell", "Hello", "Hello" }, seen);
    }

    [Fact]
    public void Typing_overwrites_the_old_text_character_by_character()
    {
        var text = Add<Text>();
        text.text = "World";
        _f.Run("udotween.playone(n, 1):dotextchange('Hello', 1)");
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _f.Step();
            seen.Add(text.text);
        }
        // At 0.4375 of five characters 2.19 rounds to 2, giving "He" followed by the old text from
        // its third character, "rld". At 0.75 it is 3.75, so four typed characters leave just the
        // "d".
        Assert.Equal(new[] { "Herld", "Helld", "Hello", "Hello" }, seen);
    }

    [Fact]
    public void Typing_rich_text_keeps_the_markup_well_formed()
    {
        var text = Add<Text>();
        text.supportRichText = true;
        text.text = "";
        // Progress is spread over the nine visible characters, not the sixteen in the string, so
        // tags take up no typing time.
        _f.Run("udotween.playone(n, 1):dotextchange('<b>Bold</b> move', 1)");
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _f.Step();
            seen.Add(text.text);
        }
        // four, seven, eight and nine of the nine visible characters
        Assert.Equal(new[] { "<b>Bold</b>", "<b>Bold</b> mo", "<b>Bold</b> mov", "<b>Bold</b> move" }, seen);
    }

    /// <summary>
    /// Chain fragments that need a component the bare node lacks. The canvas group fade is not
    /// listed, because it adds its component instead of being skipped.
    /// </summary>
    public static TheoryData<string> Calls => new()
    {
        "doanchorposx(1, 1)", "doanchorposy(1, 1, false)", "doanchorpos2d(1, 1, 1, false)", "dosizedelta(1, 1, 1)",
        "doimagefillamount(1, 1)", "doimagefade(1, 1)", "dorawimagefade(1, 1)", "dorawimagefloat(1, 'k', 1)",
        "dospriterendererfade(1, 1)", "dotextchange('x', 1)", "dotextfade(1, 1)", "domeshrendererfade(1, 'k', 1)",
        "dorendererfloat(1, 'k', 1)", "doslidermove(1, 1)", "doscrollrectmove(1, 1, 1)",
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Without_the_component_a_tween_is_skipped_and_the_chain_goes_on(string call)
    {
        _f.Run($"tw = udotween.playone(n, 1):{call}:domovex(5, 1, false)");
        // The node hands out the same driver object whatever the key, and the skipped call still
        // returned it. Asking for key 2 leaves the move queued under key 1 running.
        Assert.Equal(true, _f.Eval("tw == udotween.playone(n, 2)"));
        _f.Step(4);
        // Four frames suffice for the one-second move, so a skipped tween takes up no time in the
        // sequence.
        Assert.Equal(5f, _f.Node.Transform.Position.X, 4);
        Assert.Empty(_f.Lua.Errors);
    }

    /// <summary>
    /// Gives the fade something to find through the ISpriteRenderer interface. It starts white with
    /// alpha 1, hence 0.25 halfway to 0.
    /// </summary>
    private sealed class FakeSpriteRenderer : Behaviour, ISpriteRenderer
    {
        public Color color { get; set; } = Color.White;
    }
}
