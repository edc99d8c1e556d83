/*
 * Checks text layout, font lookup and glyph packing without building a canvas. The layout tests
 * pass a string and settings to TextGenerator and read back its quads, lines and caret positions;
 * character indices count the source string, markup included. Many of them first measure a sample
 * with GetPreferredWidth and derive the box width from it, so the expected breaks do not depend on
 * fixed font metrics. The later classes cover the static FontRegistry that supplies the fonts and
 * the FontAtlas that stores their rasterised glyphs.
 */
using System.Numerics;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class TextGeneratorTests
{
    /// <summary>
    /// The default box is roomy enough that short samples are neither wrapped nor cut, so a test
    /// passes only the setting it is about.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 400, float height = 200, int size = 20,
        TextAnchor anchor = TextAnchor.UpperLeft, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap,
        VerticalWrapMode vertical = VerticalWrapMode.Truncate)
    {
        var s = TextGenerationSettings.Default(FontRegistry.Default, size);
        s.generationExtents = new Vector2(width, height);
        // This pivot puts the origin at the upper left corner: x runs right from 0 and lines go
        // down into negative y.
        s.pivot = new Vector2(0, 1);
        s.textAnchor = anchor;
        s.horizontalOverflow = wrap;
        s.verticalOverflow = vertical;
        return s;
    }

    /// <summary>
    /// Only valid tags vanish: "a &lt; b" draws a, &lt; and b, and the unknown tag "&lt;x&gt;"
    /// draws its three characters. A quad tag counts as one visible character, so "a&lt;quad
    /// Size=20 Width=1.5&gt;b" gives 3.
    /// </summary>
    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("Hello <b>big</b> world", 13)]
    [InlineData("  a \t b \n c  ", 3)]
    [InlineData("<color=#ff0000>x</color> <size=30>y</size>", 2)]
    [InlineData("<i>slanted</i>", 7)]
    [InlineData("a<quad Size=20 Width=1.5>b", 3)]
    [InlineData("a < b", 3)]
    [InlineData("<x>", 3)]
    [InlineData("中文 English", 9)]
    public void OneQuadPerVisibleCharacter(string text, int quads)
    {
        var gen = new TextGenerator();
        gen.Populate(text, Settings());
        Assert.Equal(quads * 4, gen.vertexCount);
        // This counts source characters that survived truncation, including tags and spaces, so it
        // equals the text length whenever nothing is cut.
        Assert.Equal(text.Length, gen.characterCountVisible);
    }

    [Fact]
    public void MarkupIsLiteralWhenRichTextIsOff()
    {
        var gen = new TextGenerator();
        var s = Settings();
        s.richText = false;
        gen.Populate("<b>x</b>", s);
        // The tags are drawn as text: 3 characters for <b>, 1 for x and 4 for </b>.
        Assert.Equal(8 * 4, gen.vertexCount);
    }

    [Fact]
    public void AQuadIsTheQuadAtItsVisibleCharacterIndex()
    {
        // Markup and spaces produce nothing, so the placeholder is the third quad.
        var gen = new TextGenerator();
        gen.Populate("<b>a</b> b <quad Size=20 Width=2> <color=red>c</color>", Settings());
        Assert.Equal(4 * 4, gen.vertexCount);
        // Quads 0 and 1 are a and b, so the placeholder owns vertices 8 to 11 and c starts at 12.
        var quad = gen.verts.Skip(8).Take(4).ToArray();
        Assert.Equal(40, quad[1].Position.X - quad[0].Position.X, 3);
        // All four corners share one UV, so the placeholder samples a single atlas point and shows
        // no glyph.
        Assert.All(quad, v => Assert.Equal(quad[0].Uv0, v.Uv0));
        Assert.True(gen.verts[12].Position.X > quad[1].Position.X, "the text goes on after the placeholder");
        Assert.Equal(new Moonshell.Engine.Rendering.Color32(255, 0, 0, 255), gen.verts[12].Color);
    }

    [Fact]
    public void QuadPlaceholderHasItsSizeAndWidthFactor()
    {
        var gen = new TextGenerator();
        gen.Populate("<quad Size=20 Width=1.5>", Settings());
        Assert.Equal(4, gen.vertexCount);
        var v = gen.verts;
        // The width is Size times Width, 20 * 1.5 = 30, while the height is Size alone. Vertex 0
        // is top left, 1 top right and 3 bottom left, with y pointing up.
        Assert.Equal(30, v[1].Position.X - v[0].Position.X, 3);
        Assert.Equal(20, v[0].Position.Y - v[3].Position.Y, 3);
    }

    [Fact]
    public void WrapsAtTheLastSpaceThatFits()
    {
        var gen = new TextGenerator();
        // The width of two words plus 2 units of slack leaves no room for the third word.
        float fits = gen.GetPreferredWidth("aaa bbb", Settings());
        gen.Populate("aaa bbb ccc", Settings(width: fits + 2));
        Assert.Equal(2, gen.lineCount);
        Assert.Equal(0, gen.lines[0].startCharIdx);
        // The space at index 7 stays at the end of the first line, so the second starts at the c
        // with index 8.
        Assert.Equal(8, gen.lines[1].startCharIdx);
        Assert.Equal(9 * 4, gen.vertexCount);
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksInsideIt()
    {
        var gen = new TextGenerator();
        // One unit more than three W leaves no room for a fourth, and with no space to break at
        // the nine letters must split into 3 + 3 + 3.
        float one = gen.GetPreferredWidth("WWW", Settings());
        gen.Populate("WWWWWWWWW", Settings(width: one + 1));
        Assert.Equal(3, gen.lineCount);
        Assert.Equal(new[] { 0, 3, 6 }, gen.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void ChineseBreaksBetweenAnyTwoCharacters()
    {
        var gen = new TextGenerator();
        // The text has no spaces, so lines of two characters show that a break is allowed between
        // ideographs.
        float two = gen.GetPreferredWidth("中文", Settings());
        gen.Populate("中文汉字测试", Settings(width: two + 1));
        Assert.Equal(3, gen.lineCount);
        Assert.Equal(new[] { 0, 2, 4 }, gen.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void ChinesePunctuationStaysWithTheCharacterBeforeIt()
    {
        var gen = new TextGenerator();
        float two = gen.GetPreferredWidth("中文", Settings());
        // "中文，汉字": the comma would start the second line; the character before it moves down with it.
        gen.Populate("中文，汉字", Settings(width: two + 1));
        // The lines are 中, then 文 with its comma, then 汉字. The first line is left one character
        // short so that no line opens with the comma.
        Assert.Equal(new[] { 0, 1, 3 }, gen.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void MarkupBeforeAWrappedLineBelongsToThatLine()
    {
        var gen = new TextGenerator();
        // Tags add no width, so this is the width of the bold letters alone and "aaa " cannot
        // share their line.
        float fits = gen.GetPreferredWidth("<b>bbb</b>", Settings());
        gen.Populate("aaa <b>bbb</b>", Settings(width: fits + 2));
        Assert.Equal(2, gen.lineCount);
        // Index 4 is the < of the opening tag, not the first b at 7, so the tag travels with the
        // word it styles.
        Assert.Equal(4, gen.lines[1].startCharIdx);
    }

    [Fact]
    public void NewlinesStartLinesAndEmptyLinesCount()
    {
        var gen = new TextGenerator();
        gen.Populate("a\n\nb", Settings(vertical: VerticalWrapMode.Overflow));
        Assert.Equal(3, gen.lineCount);
        Assert.Equal(new[] { 0, 2, 3 }, gen.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void VerticalTruncateDropsLinesThatDoNotFitAndReportsTheCut()
    {
        var gen = new TextGenerator();
        float line = FontRegistry.Default.LineHeight(20);
        gen.Populate("one\ntwo\nthree", Settings(height: line * 2 + 1));
        Assert.Equal(2, gen.lineCount);
        // "one\ntwo\n" is 8 characters: the newline that ends the last kept line still counts as
        // visible, though only the 6 letters draw quads.
        Assert.Equal(8, gen.characterCountVisible);
        Assert.Equal(6 * 4, gen.vertexCount);

        // The text is the same and only the overflow mode differs, so the generator must not
        // answer with the layout it just made. All 3 + 1 + 3 + 1 + 5 = 13 characters now count.
        gen.Populate("one\ntwo\nthree", Settings(height: line * 2 + 1, vertical: VerticalWrapMode.Overflow));
        Assert.Equal(3, gen.lineCount);
        Assert.Equal(13, gen.characterCountVisible);
    }

    [Fact]
    public void HorizontalOverflowKeepsOneLine()
    {
        var gen = new TextGenerator();
        gen.Populate("a long line of words", Settings(width: 20, wrap: HorizontalWrapMode.Overflow));
        Assert.Equal(1, gen.lineCount);
    }

    [Theory]
    [InlineData(10, 40)]
    [InlineData(12, 30)]
    [InlineData(20, 60)]
    public void BestFitChoosesTheLargestSizeThatShowsEveryCharacter(int min, int max)
    {
        const string text = "The quick brown fox jumps over the lazy dog again and again";
        var s = Settings(width: 200, height: 80);
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = min;
        s.resizeTextMaxSize = max;
        var gen = new TextGenerator();
        gen.Populate(text, s);
        int chosen = gen.fontSizeUsedForBestFit;
        Assert.InRange(chosen, min, max);

        // A second generator lays the text out at fixed sizes, which gives an answer independent
        // of the best-fit search.
        var probe = new TextGenerator();
        // At the minimum size the text may still not fit, because the search cannot go lower; any
        // larger choice must show all of it.
        if (chosen > min || FitsAt(probe, text, chosen))
            Assert.True(FitsAt(probe, text, chosen));
        // The next size up must fail, otherwise a larger size should have been chosen. At the
        // maximum there is no next size to try.
        if (chosen < max)
            Assert.False(FitsAt(probe, text, chosen + 1));
        // When even the minimum cuts the text, no particular count is required; in every other
        // case the whole text must be visible.
        Assert.Equal(chosen == min && !FitsAt(probe, text, min) ? gen.characterCountVisible : text.Length, gen.characterCountVisible);

        static bool FitsAt(TextGenerator g, string t, int size)
        {
            g.Populate(t, Settings(width: 200, height: 80, size: size));
            // CountVisibleCharacters must agree with Populate. It runs on a new generator so that
            // the layout just made by g cannot supply the answer.
            Assert.Equal(g.characterCountVisible, new TextGenerator().CountVisibleCharacters(t, Settings(width: 200, height: 80, size: size)));
            return g.characterCountVisible == t.Length;
        }
    }

    [Fact]
    public void ChineseGlyphsComeFromTheFallbackAndAreDrawn()
    {
        var font = FontRegistry.Default;
        // Index 0 means that the face has no such glyph, so HasCharacter can only succeed through
        // the fallback.
        Assert.Equal(0, font.Regular.GlyphIndex('汉'));
        Assert.True(font.HasCharacter('汉'));
        Assert.Equal(FontRegistry.CjkFallbackName, font.Fallback!.Name);

        var gen = new TextGenerator();
        gen.Populate("汉字", Settings(size: 32));
        Assert.Equal(8, gen.vertexCount);
        for (int q = 0; q < 2; q++)
        {
            // Within a quad, vertex 0 is the top left corner and vertex 2 the bottom right, which
            // together span the glyph's box and its atlas area.
            var tl = gen.verts[q * 4];
            var br = gen.verts[q * 4 + 2];
            Assert.True(br.Position.X - tl.Position.X > 10, "glyph has width");
            Assert.True(tl.Position.Y - br.Position.Y > 10, "glyph has height");
            Assert.True(CoverageUnder(font.Atlas, tl.Uv0, br.Uv0) > 0, "glyph has ink in the atlas");
        }
    }

    /// <summary>
    /// Sums the alpha bytes of the atlas texels between two UV corners; zero means that nothing was
    /// drawn there. V is sorted because either corner may hold the smaller value, but U is not, so
    /// uv0 must be the left corner or the loop covers no texels.
    /// </summary>
    private static int CoverageUnder(FontAtlas atlas, Vector2 uv0, Vector2 uv1)
    {
        var tex = atlas.Texture;
        int x0 = (int)(uv0.X * tex.Width), x1 = (int)(uv1.X * tex.Width);
        int y0 = (int)(Math.Min(uv0.Y, uv1.Y) * tex.Height), y1 = (int)(Math.Max(uv0.Y, uv1.Y) * tex.Height);
        int sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                sum += tex.Pixels[(y * tex.Width + x) * 4 + 3];
        return sum;
    }

    [Fact]
    public void PreferredSizesFollowTheTextAndTheFontSize()
    {
        var gen = new TextGenerator();
        float small = gen.GetPreferredWidth("Preferred", Settings(size: 20));
        float large = gen.GetPreferredWidth("Preferred", Settings(size: 40));
        Assert.InRange(large / small, 1.9f, 2.1f);
        float a = gen.GetPreferredWidth("ab", Settings()), b = gen.GetPreferredWidth("abab", Settings());
        // Twice the text should be about twice as wide; the 2 units either way allow for small
        // differences in how advances add up.
        Assert.InRange(b, 2 * a - 2, 2 * a + 2);

        float line = FontRegistry.Default.LineHeight(20);
        Assert.Equal(3 * line, gen.GetPreferredHeight("x\ny\nz", Settings()), 3);
        // This width holds one "aaa" but not two, so the measured height must include the wrapped
        // second line.
        float narrow = gen.GetPreferredWidth("aaa", Settings()) + 2;
        Assert.Equal(2 * line, gen.GetPreferredHeight("aaa aaa", Settings(width: narrow)), 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor anchor)
    {
        var gen = new TextGenerator();
        var s = Settings(width: 300, height: 100, anchor: anchor);
        // A centred pivot makes the box run from -150 to 150 across and from -50 to 50 up, which
        // is where the constants below come from.
        s.pivot = new Vector2(0.5f, 0.5f);
        float width = gen.GetPreferredWidth("Align", s);
        gen.Populate("Align", s);
        float left = gen.verts.Min(v => v.Position.X), right = gen.verts.Max(v => v.Position.X);
        float top = gen.lines[0].topY;
        float line = FontRegistry.Default.LineHeight(20);
        // The anchors are numbered row by row: UpperLeft is 0, MiddleCenter 4 and LowerRight 8,
        // giving columns 0, 1, 2 and rows 0, 1, 2.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        // Each column moves the text by half the free width. With a text 60 wide, MiddleCenter
        // gives -150 + 240 / 2 = -30, which is centred on 0.
        float expectLeft = -150 + column * (300 - width) / 2;
        // Rows move the top down by half the free height. Row 2 gives line - 50, so the line's
        // bottom rests on the lower edge at -50.
        float expectTop = 50 - row * (100 - line) / 2;
        // The ranges leave slack because a glyph's quad does not start and end exactly where its
        // advance does.
        Assert.InRange(left, expectLeft - 3, expectLeft + 3);
        Assert.InRange(right, expectLeft + width - 4, expectLeft + width + 2);
        Assert.InRange(top, expectTop - 1, expectTop + 1);
    }

    [Fact]
    public void ScaleFactorRasterisesLargerAndAnswersInPixels()
    {
        var gen = new TextGenerator();
        float at1 = gen.GetPreferredWidth("Scale", Settings());
        var s = Settings();
        s.scaleFactor = 2;
        float at2 = gen.GetPreferredWidth("Scale", s);
        // The generator answers in pixels, so doubling the scale doubles the width; a caller that
        // wants UI units has to divide by the scale.
        Assert.InRange(at2 / at1, 1.9f, 2.1f);
    }

    [Fact]
    public void SameInputReusesTheLastLayout()
    {
        var gen = new TextGenerator();
        var s = Settings();
        gen.Populate("cached", s);
        var first = gen.verts[0];
        // The wiped vertex is a marker: it survives if the second Populate reuses the layout and
        // is overwritten if the text is laid out again, as it must be after Invalidate.
        gen.verts[0] = default;
        gen.Populate("cached", s);
        Assert.Equal(default, gen.verts[0]);
        gen.Invalidate();
        gen.Populate("cached", s);
        Assert.Equal(first, gen.verts[0]);
    }

    [Fact]
    public void CaretPositionsAdvanceAlongTheLine()
    {
        var gen = new TextGenerator();
        gen.Populate("a<b>b</b>c", Settings());
        // The string has 10 characters, and the extra entry is the caret position after the last
        // one.
        Assert.Equal(11, gen.characters.Count);
        Assert.True(gen.characters[4].cursorPos.X > gen.characters[0].cursorPos.X);
        // Index 1 opens the <b> tag and index 4 is the b after it; markup has no width, so both
        // carets stand at the same place.
        Assert.Equal(gen.characters[4].cursorPos, gen.characters[1].cursorPos);
        Assert.True(gen.characters[10].cursorPos.X > gen.characters[9].cursorPos.X);
    }
}

/// <summary>
/// The registry is static and shared by the tests in a process, so these compare object identity
/// and do not assume that it starts empty.
/// </summary>
public class FontRegistryTests
{
    private static string FontFile(string name) => Path.Combine(FontRegistry.BuiltinRoot, "fonts", name);

    [Fact]
    public void AFontAssetBecomesOneFontThatFallsBackOnTheDefaults()
    {
        var asset = new Moonshell.Engine.Content.FontAsset(File.ReadAllBytes(FontFile("NotoSans-Italic.ttf"))) { Name = "game_font" };
        var font = FontRegistry.FromAsset(asset);
        // Asking again with the same asset must return the same Font, so that its users share one
        // atlas.
        Assert.Same(font, FontRegistry.FromAsset(asset));
        Assert.Equal("game_font", font.Name);
        Assert.Same(FontRegistry.Default, font.Fallback);
        // The italic face is reached first, then the default font, then that font's Chinese
        // fallback, so the lookup has to follow the chain for more than one step.
        Assert.True(font.HasCharacter('汉'));
    }

    /// <summary>
    /// A positive length gives that many zero bytes; -1 selects the first 4096 bytes of a real
    /// font, which pass for a font until a table is looked up.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void BytesThatAreNoFontAreAClearError(int length)
    {
        // A few bytes of nothing, or a real font cut short so its tables point past the end.
        byte[] bytes = length > 0 ? new byte[length] : File.ReadAllBytes(FontFile("NotoSans-Regular.ttf"))[..4096];
        var asset = new Moonshell.Engine.Content.FontAsset(bytes) { Name = "broken" };
        // The error must come from FromAsset itself and carry the asset's name, so that a bad file
        // is identified when it is loaded and not when text is first drawn.
        var e = Assert.Throws<InvalidDataException>(() => FontRegistry.FromAsset(asset));
        Assert.Contains("broken", e.Message);
    }

    [Fact]
    public void AFallbackChainCannotLoop()
    {
        var a = new Font("A", FontRegistry.Default.Regular);
        var b = new Font("B", FontRegistry.Default.Regular) { Fallback = a };
        // b already falls back on a, so this would close the loop a, b, a, and a search for a
        // missing character could go round without end.
        Assert.Throws<ArgumentException>(() => a.Fallback = b);
    }

    [Fact]
    public void AFamilyLoadedAheadFromOtherThreadsIsTheOneEveryTextGetsAndNothingIsSaid()
    {
        using var host = new Moonshell.Engine.Platform.HeadlessHost();
        using var log = new Moonshell.Testing.LogCapture();
        // Two threads ask for the same family at once, and both are joined before any check, so
        // the assertions see the finished result of the race.
        var threads = new[] { new Thread(Preload), new Thread(Preload) };
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        // Preloading an unknown name neither throws nor logs; the TryGet below shows that it adds
        // no entry either.
        FontRegistry.Preload("No Such Font");

        Assert.True(FontRegistry.TryGet(FontRegistry.DefaultFontName, out var font));
        Assert.Same(font, FontRegistry.Default);
        Assert.Same(FontRegistry.Get(FontRegistry.CjkFallbackName), font.Fallback);
        Assert.Same(font, new Moonshell.Engine.Core.Node("Label").AddComponent<Text>().font);
        Assert.False(FontRegistry.TryGet("No Such Font", out _));
        Assert.Empty(log.Messages);

        static void Preload() => FontRegistry.Preload(FontRegistry.DefaultFontName);
    }

    [Fact]
    public void UnknownFontsAreReportedByName()
    {
        // TryGet is the quiet way to ask, while Get treats a missing font as an error and names it
        // in the message.
        Assert.False(FontRegistry.TryGet("No Such Font", out _));
        Assert.Contains("No Such Font", Assert.Throws<KeyNotFoundException>(() => FontRegistry.Get("No Such Font")).Message);
    }
}

public class FontAtlasTests
{
    [Fact]
    public void GlyphsNeverOverlapAndKeepTheBlankCorner()
    {
        // A side of 64 is too small for the glyphs below, which forces the atlas to grow while it
        // already holds some.
        var atlas = new FontAtlas(64);
        var face = FontRegistry.Default.Regular;
        var cjk = FontRegistry.Default.Fallback!.Regular;
        var placed = new List<GlyphEntry>();
        // Mixed sizes and scripts force new shelves, shared shelves and two doublings.
        foreach (int size in new[] { 12, 30, 18, 44, 12 })
            foreach (char c in "AgWq汉字中")
            {
                // A glyph index is only valid in the face that issued it, so the face is picked
                // first and used for both the lookup and the rasterising.
                var f = c > 0x2000 ? cjk : face;
                var e = atlas.GetOrAdd(f, f.GlyphIndex(c), size, false);
                if (e.Width > 0) placed.Add(e);
            }
        Assert.True(atlas.Texture.Width >= 256);
        // Size 12 is requested twice and returns the entries already stored. Without this step
        // such a glyph would be compared with itself and reported as an overlap.
        placed = placed.DistinctBy(e => (e.X, e.Y)).ToList();
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            // Starting at 1 keeps row 0 and column 0 free. Entries recorded before a growth are
            // checked against the final size, since positions in texels stay valid.
            Assert.True(a.X >= 1 && a.Y >= 1 && a.X + a.Width <= atlas.Texture.Width && a.Y + a.Height <= atlas.Texture.Height);
            for (int j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Two boxes are apart if one ends where the other begins, or earlier, on either
                // axis; a box at 1 with width 10 may touch a neighbour at 11.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"glyphs at ({a.X},{a.Y}) and ({b.X},{b.Y}) overlap");
            }
        }
        Assert.Equal(0, atlas.Texture.GetPixel32(0, 0).A);
    }
}
