/*
 * Checks how `TextEffect` rewrites a text's vertex list for gradient, outline and shadow. Some
 * tests hand a hand-made triangle list to the static `Apply` or `Shadow`, which change the list in
 * place; `Quad` and `Style` build that input. The others put the component on a node in `_canvas`,
 * step `_host` so the mesh is rebuilt, and then count vertices. Copies go in front of the glyph
 * they come from, so the glyph itself stays last in the list.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.RichText;

namespace Moonshell.Tests.Ui.RichText;

public sealed class TextEffectTests : IDisposable
{
    /// <summary>
    /// The alpha of 200 is deliberately not 255, so a result shows whether the glyph's alpha was
    /// multiplied in, replaced or left alone.
    /// </summary>
    private static readonly Color32 Glyph = new(255, 255, 255, 200);
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>One glyph quad as a triangle list: bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.</summary>
    private static List<UiVertex> Quad(float x0, float y0, float x1, float y1, Color32 color) =>
    [
        new(new Vector3(x0, y0, 0), color, Vector2.Zero),
        new(new Vector3(x0, y1, 0), color, Vector2.Zero),
        new(new Vector3(x1, y1, 0), color, Vector2.Zero),
        new(new Vector3(x1, y1, 0), color, Vector2.Zero),
        new(new Vector3(x1, y0, 0), color, Vector2.Zero),
        new(new Vector3(x0, y0, 0), color, Vector2.Zero),
    ];

    /// <summary>
    /// Starts from `EffectStyle.none`, so both "use graphic alpha" switches stay on, and the
    /// colours and distances are set even when their effect is off. The three flags alone decide
    /// what is drawn.
    /// </summary>
    private static EffectStyle Style(bool gradient = false, bool outline = false, bool shadow = false) =>
        EffectStyle.none with
        {
            gradient = gradient,
            topColor = new Color32(255, 255, 255),
            bottomColor = new Color32(0, 0, 0),
            outline = outline,
            outlineColor = new Color32(10, 20, 30, 255),
            outlineDistance = new Vector2(2, -1),
            shadow = shadow,
            shadowColor = new Color32(0, 0, 0, 207),
            shadowDistance = new Vector2(1.5f, -1.25f),
        };

    [Fact]
    public void The_plain_style_draws_nothing_extra()
    {
        var none = EffectStyle.none;
        Assert.False(none.gradient || none.outline || none.shadow);
        Assert.Equal(new Vector2(1, -1), none.outlineDistance);
        Assert.Equal(new Vector2(1.44f, -1.4f), none.shadowDistance);
        Assert.Equal(new Color32(0, 0, 0, 255), none.bottomColor);
        Assert.True(none.outlineUseGraphicAlpha && none.shadowUseGraphicAlpha);
        var stream = Quad(0, 0, 10, 10, Glyph);
        TextEffect.Apply(stream, none);
        Assert.Equal(Quad(0, 0, 10, 10, Glyph), stream);
    }

    /// <summary>
    /// Heights are measured over the whole list, here 0 to 10, and not per glyph. The second quad
    /// ends at 5, halfway up, so its top gets 255 × 5 / 10 = 127 after truncation, while the first
    /// quad's top gets 255. The glyph's alpha of 200 gives way to the gradient's 255.
    /// </summary>
    [Fact]
    public void The_gradient_colours_by_height_from_the_lowest_to_the_highest_vertex()
    {
        var stream = Quad(0, 0, 10, 10, Glyph);
        stream.AddRange(Quad(20, 0, 30, 5, Glyph));
        TextEffect.Apply(stream, Style(gradient: true));
        byte[] expected = [0, 255, 255, 255, 0, 0, 0, 127, 127, 127, 0, 0];
        Assert.Equal(expected, stream.Select(v => v.Color.R).ToArray());
        Assert.All(stream, v => Assert.Equal(255, v.Color.A));
    }

    [Fact]
    public void Outline_and_shadow_turn_one_glyph_into_sixty_vertices_shadow_first_then_four_outlines_then_the_glyph()
    {
        var stream = Quad(0, 0, 10, 10, Glyph);
        TextEffect.Apply(stream, Style(outline: true, shadow: true));

        // The outline adds four copies to the glyph, 6 × 5 = 30, and the shadow then doubles that
        // to 60. Vertices 0 to 23 are the shadows of the outlines, 24 to 29 the shadow of the
        // glyph, 30 to 53 the outlines and 54 to 59 the glyph.
        Assert.Equal(60, stream.Count);
        var glyph = Quad(0, 0, 10, 10, Glyph);
        // The order of the four offsets matters, as the loop matches them to the layers by index:
        // the distance (2, -1) with its signs flipped, y first and then x.
        Vector2[] outlineOffsets = [new(2, -1), new(2, 1), new(-2, -1), new(-2, 1)];
        var shadow = new Vector3(1.5f, -1.25f, 0);
        for (int layer = 0; layer < 4; layer++)
            for (int k = 0; k < 6; k++)
            {
                var outline = stream[30 + layer * 6 + k];
                Assert.Equal(glyph[k].Position + new Vector3(outlineOffsets[layer], 0), outline.Position);
                // The outline colour is opaque, but its alpha is scaled by the glyph's: 255 × 200
                // / 255 = 200.
                Assert.Equal(new Color32(10, 20, 30, 200), outline.Color);
                // The shadow layer copies the outlines and the glyph, moved by the shadow distance.
                var behind = stream[layer * 6 + k];
                Assert.Equal(outline.Position + shadow, behind.Position);
                Assert.Equal(new Color32(0, 0, 0, 162), behind.Color); // 200 × 207 / 255
            }
        Assert.Equal(glyph, stream.Skip(54));
        Assert.Equal(glyph.Select(v => v.Position + shadow), stream.Skip(24).Take(6).Select(v => v.Position));
        Assert.Equal(new Color32(0, 0, 0, 162), stream[24].Color);
    }

    /// <summary>
    /// When the glyph alpha is used, 200 × 207 / 255 = 162.35 is cut to 162; otherwise the shadow
    /// colour keeps its own 207. The copy takes the first six places and the glyph follows
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, 162)]
    [InlineData(false, 207)]
    public void A_shadow_takes_the_glyph_alpha_only_when_asked(bool useGraphicAlpha, byte alpha)
    {
        var stream = Quad(0, 0, 10, 10, Glyph);
        TextEffect.Shadow(stream, 0, stream.Count, new Vector2(1, -1), new Color32(0, 0, 0, 207), useGraphicAlpha);
        Assert.Equal(12, stream.Count);
        Assert.All(stream.Take(6), v => Assert.Equal(alpha, v.Color.A));
        Assert.All(stream.Skip(6), v => Assert.Equal(Glyph, v.Color));
    }

    [Fact]
    public void A_text_with_outline_and_shadow_builds_ten_times_its_vertices()
    {
        var text = UiScene.Add<TextEx>(_canvas.Transform, "Label", Vector2.Zero, new Vector2(200, 50));
        text.text = "A";
        var effect = text.Node.AddComponent<TextEffect>();
        _host.Step();
        // An enabled effect turns the mesh into a triangle list even when its style draws nothing,
        // so one letter has 6 vertices here and not 4.
        Assert.Equal(6, text.meshVertices.Count);

        // Assigning a new style is enough to have the mesh rebuilt at the next step. The index
        // count grows with the vertices, since a triangle list shares none between triangles.
        effect.Effect = effect.Effect with { outline = true, shadow = true };
        _host.Step();
        Assert.Equal(60, text.meshVertices.Count);
        Assert.Equal(60, text.meshIndices.Count);

        effect.Enabled = false;
        _host.Step();
        // Switching the component off brings back the plain quad of 4 shared vertices.
        Assert.Equal(4, text.meshVertices.Count);
    }

    /// <summary>
    /// The effect needs a text on the same node. Next to an `Image` it logs a message, and the 4
    /// vertices stay as they are although the style asks for a shadow.
    /// </summary>
    [Fact]
    public void Beside_a_graphic_that_is_not_a_text_the_effect_says_so_and_leaves_the_mesh()
    {
        using var log = new LogCapture();
        var image = UiScene.Add<Image>(_canvas.Transform, "Picture", Vector2.Zero, new Vector2(20, 20));
        image.Node.AddComponent<TextEffect>().Effect = EffectStyle.none with { shadow = true };
        _host.Step();
        Assert.Equal(4, image.meshVertices.Count);
        Assert.Contains("Missing Text component", log.Messages);
    }

    [Fact]
    public void Named_colours_give_the_effect_a_black_shadow_without_a_redraw()
    {
        var text = UiScene.Add<TextEx>(_canvas.Transform, "Label", Vector2.Zero, new Vector2(200, 50));
        var effect = text.Node.AddComponent<TextEffect>();
        effect.SetEffect(0);
        Assert.Equal(EffectStyle.none, effect.Effect);
        effect.SetEffect(3);
        Assert.Equal(new Color32(0, 0, 0, 207), effect.Effect.shadowColor);
        Assert.Equal(new Vector2(1.44f, -1.4f), effect.Effect.shadowDistance);
        // Only the colour and distance are set; the `shadow` flag stays off, so these calls alone
        // do not make a shadow appear.
        Assert.False(effect.Effect.shadow);

        effect.Set_Effect(new Color(1, 0, 0, 0.2f), new Vector2(3, -3));
        // The alpha passed in is ignored: 0.2 would be 51, but the shadow keeps 207.
        Assert.Equal(new Color32(255, 0, 0, 207), effect.Effect.shadowColor);
        Assert.Equal(new Vector2(3, -3), effect.Effect.shadowDistance);
        effect.SetEffectOutLineColor(new Color(0, 1, 0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), effect.Effect.outlineColor);
    }
}
