/*
 * Drives a text widget in a headless host. A label is given its content and sizes, one host step
 * lets it rebuild, and the mesh, real font size and wrapped text are then read back. LineHeight
 * measures a line with the same settings as the label, so the best-fit boxes follow from the font
 * in use and not from fixed pixel heights. The colour tests go from a table index to the text
 * colour and the shadow of its effect, and need a step only where they look at the mesh.
 */
using System.Numerics;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.RichText;

namespace Moonshell.Tests.Ui.RichText;

public sealed class TextExTests : IDisposable
{
    private const string Line = "Moonshell widgets";
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas is built.
    /// xUnit makes a new instance for each test case, so no host is shared between them.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    private TextEx Label(string content, Vector2 size, int fontSize = 20)
    {
        var t = UiScene.Add<TextEx>(_canvas.Transform, "Label", Vector2.Zero, size);
        t.text = content;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>The height of <see cref="Line"/> on one line at <paramref name="size"/>.</summary>
    private static float LineHeight(TextEx t, int size)
    {
        // A width of 2000 together with horizontal overflow keeps the text from wrapping, so the
        // preferred height is that of a single line.
        var settings = t.GetGenerationSettings(new Vector2(2000, 0));
        settings.fontSize = size;
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        return new TextGenerator().GetPreferredHeight(Line, settings);
    }

    [Theory]
    [InlineData(20, 30, 24, 24)] // fits at 24, not at 25
    [InlineData(20, 30, 12, 20)] // never fits: the minimum
    [InlineData(20, 23, 24, 23)] // fits at the maximum already
    public void Best_fit_takes_the_largest_size_at_which_every_character_shows(int min, int max, int fitsAt, int expected)
    {
        // The height of 10 is a placeholder. The box can be sized properly once the label exists
        // and its line heights have been measured.
        var t = Label(Line, new Vector2(2000, 10));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        float fitting = LineHeight(t, fitsAt), tooTall = LineHeight(t, fitsAt + 1);
        Assert.True(tooTall > fitting, "a size larger by one needs a taller line");
        // Halfway between the two heights, the box holds a line at fitsAt but not at fitsAt + 1.
        // With heights of 28 and 30, for example, it would be 29 tall.
        t.rectTransform.sizeDelta = new Vector2(2000, (fitting + tooTall) / 2);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
        _host.Step();
        Assert.Equal(expected, t.realFontSize);
        // The fitted size is reported through realFontSize alone; fontSize keeps the 20 that Label
        // gave it.
        Assert.Equal(20, t.fontSize);
        // In the second row the minimum of 20 is still above the 12 that fits, so nothing may be
        // drawn. The other rows give 24 and 23 against 24 and must have vertices.
        Assert.Equal(expected <= fitsAt, t.meshVertices.Count > 0);
    }

    [Fact]
    public void Without_best_fit_the_real_size_is_the_font_size_and_a_crossed_range_generates_nothing()
    {
        var t = Label(Line, new Vector2(400, 60), 17);
        _host.Step();
        Assert.Equal(17, t.realFontSize);

        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 30;
        t.resizeTextMaxSize = 20;
        _host.Step();
        // 17 is neither of the two bounds, so this shows that neither was taken as the size.
        Assert.Equal(17, t.realFontSize);
        Assert.Empty(t.meshVertices);
    }

    [Fact]
    public void A_text_wrapped_into_three_lines_reads_back_with_two_line_breaks()
    {
        var t = Label("alpha beta gamma", new Vector2(90, 200));
        _host.Step();
        Assert.Equal(3, t.VisibleLines);
        // The space at which a line wraps stays at its end, in front of the inserted break.
        Assert.Equal("alpha \nbeta \ngamma", t.getfixtext());
    }

    [Fact]
    public void A_named_colour_colours_the_text_and_gives_its_effect_a_black_shadow()
    {
        var t = Label("A", new Vector2(100, 40));
        var effect = t.Node.AddComponent<TextEffect>();
        t.SetCommonColor(8);
        Assert.Equal(TextColor.O红色, t.textColor);
        Assert.Equal(new Color32(206, 47, 47, 255), t.color.ToColor32());
        Assert.Equal(new Color32(0, 0, 0, 207), effect.Effect.shadowColor);
        Assert.Equal(new Vector2(1.44f, -1.4f), effect.Effect.shadowDistance);
        _host.Step();
        // One glyph is two triangles of three vertices each. Switching the shadow on adds a second
        // copy, which makes 12.
        Assert.Equal(6, t.meshVertices.Count); // the shadow flag is off: no shadow drawn

        effect.Effect = effect.Effect with { shadow = true };
        _host.Step();
        Assert.Equal(12, t.meshVertices.Count);
        // The shadow's vertices come first, so it is drawn beneath the glyph, whose own six start
        // at index 6.
        Assert.Equal(new Color32(0, 0, 0, 207), t.meshVertices[0].Color);
        Assert.Equal(new Color32(206, 47, 47, 255), t.meshVertices[6].Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_value_outside_the_table_leaves_the_text_and_its_effect_alone(int idx)
    {
        var t = Label("A", new Vector2(100, 40));
        var effect = t.Node.AddComponent<TextEffect>();
        // An unusual colour, found nowhere in the table, so that a write by SetCommonColor would
        // show.
        t.color = new Color(0.1f, 0.2f, 0.3f, 1);
        t.SetCommonColor(idx);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), t.color);
        Assert.Equal(EffectStyle.none, effect.Effect);
    }

    [Theory]
    [InlineData(1, 67, 125, 232)]
    [InlineData(2, 255, 255, 255)]
    [InlineData(3, 237, 118, 30)]
    [InlineData(4, 81, 75, 73)]
    [InlineData(5, 71, 195, 61)]
    [InlineData(6, 0, 0, 0)]
    [InlineData(7, 254, 173, 0)]
    [InlineData(8, 206, 47, 47)]
    [InlineData(9, 198, 198, 198)]
    [InlineData(10, 154, 87, 244)]
    [InlineData(11, 113, 85, 68)]
    public void The_colour_table_holds_opaque_colours(int idx, byte r, byte g, byte b)
    {
        Assert.True(TextColors.TryGet((TextColor)idx, out var c));
        Assert.Equal(new Color32(r, g, b, 255), c.ToColor32());
    }

    [Fact]
    public void Colours_read_from_a_32_bit_value_are_red_green_blue_alpha_from_the_top_byte_down()
    {
        // The bytes FF, 80, 40 and 00 become 255, 128, 64 and 0, each divided by 255. All four
        // differ, so a swapped channel would fail.
        var c = TextEx.GetColor(0xFF804000);
        Assert.Equal(new Color(1, 128 / 255f, 64 / 255f, 0), c);
    }

    [Fact]
    public void Becoming_enabled_refreshes_the_effect_but_not_the_colour()
    {
        var t = Label("A", new Vector2(100, 40));
        var effect = t.Node.AddComponent<TextEffect>();
        t.textColor = TextColor.C橙色;
        // The widget was already enabled when the effect was added, so it has to go off and on
        // again for enabling to find the effect.
        t.Enabled = false;
        t.Enabled = true;
        Assert.Equal(new Color32(0, 0, 0, 207), effect.Effect.shadowColor);
        Assert.Equal(Color.White, t.color);
    }
}
