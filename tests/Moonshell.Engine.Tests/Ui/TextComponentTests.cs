/*
 * Checks the Text component as it behaves on a live canvas. Each test places a label, calls
 * _host.Step() so that its mesh is built, and then reads the label's vertices, the canvas batcher
 * or the font atlas. A changed property shows in the mesh only after the next step, so tests about
 * change step once for a baseline and once more afterwards. The default font is reached through a
 * static registry, so the test that needs a known starting atlas makes a Font of its own.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class TextComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    private Text Label(string text, Vector2 size, int fontSize = 20)
    {
        var t = UiScene.Add<Text>(_canvas.Transform, "Label", Vector2.Zero, size);
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    [Fact]
    public void ATextDrawsOneQuadPerVisibleCharacterWithTheDefaultFont()
    {
        var label = Label("<b>Hi</b> 你好", new Vector2(300, 60));
        _host.Step();
        Assert.Same(FontRegistry.Default, label.font);
        // Markup and the space draw nothing, which leaves H, i, 你 and 好: 4 quads of 4 vertices
        // make 16, and 4 quads of 6 indices make 24.
        Assert.Equal(16, label.meshVertices.Count);
        Assert.Equal(24, label.meshIndices.Count);
        Assert.Same(FontRegistry.Default.Atlas.Texture, canvasTexture());

        Texture2D? canvasTexture() => _canvas.Batcher.Commands[0].Texture;
    }

    [Fact]
    public void ANewCanvasScaleRasterisesTheTextAgainAtTheShownSize()
    {
        var label = Label("Scale", new Vector2(300, 60));
        _host.Step();
        float width1 = Width(label.meshVertices), texels1 = GlyphTexels(label);
        // The scaler arrives after the first step and nothing touches the label itself, so the
        // second step has to notice the new scale.
        _canvas.Node.AddComponent<CanvasScaler>().scaleFactor = 2;
        _host.Step();
        Assert.Equal(2, label.pixelsPerUnit);
        // The same size in UI units, from glyphs rasterised twice as large.
        Assert.InRange(Width(label.meshVertices), width1 - 1.5f, width1 + 1.5f);
        Assert.InRange(GlyphTexels(label) / texels1, 1.8f, 2.2f);

        static float Width(IReadOnlyList<UiVertex> v) => v.Max(p => p.Position.X) - v.Min(p => p.Position.X);

        // Vertices 0 and 1 are the left and right ends of the first quad's top edge. The
        // difference is multiplied by the current atlas width because UVs are fractions and the
        // atlas may have grown between the steps.
        static float GlyphTexels(Text t) =>
            (t.meshVertices[1].Uv0.X - t.meshVertices[0].Uv0.X) * t.font!.Atlas.Texture.Width;
    }

    [Fact]
    public void GlyphsLandOnWholeScreenPixelsWhereverTheTextSits()
    {
        var label = Label("Sharp", new Vector2(300, 60));
        // At scale 1.5 these offsets become 15.45 and -7.05 pixels, so unsnapped glyphs would land
        // between pixels.
        label.rectTransform.anchoredPosition = new Vector2(10.3f, -4.7f);
        _canvas.Node.AddComponent<CanvasScaler>().scaleFactor = 1.5f;
        _host.Step();
        foreach (var v in _canvas.Batcher.Vertices)
        {
            Assert.Equal(MathF.Round(v.Position.X), v.Position.X, 3);
            Assert.Equal(MathF.Round(v.Position.Y), v.Position.Y, 3);
        }
    }

    [Fact]
    public void PreferredSizesAreInUiUnits()
    {
        var label = Label("Preferred size", new Vector2(60, 60));
        var gen = new TextGenerator();
        var s = label.GetGenerationSettings(Vector2.Zero);
        Assert.Equal(gen.GetPreferredWidth("Preferred size", s), label.preferredWidth, 3);
        // One line is LineHeight(20) high, so more than 1.5 of them proves that a second line
        // exists.
        Assert.True(label.preferredHeight > FontRegistry.Default.LineHeight(20) * 1.5f, "wraps in its 60-unit width");
    }

    [Fact]
    public void ChangingTheTextRebuildsOnceInTheFrame()
    {
        var label = Label("one", new Vector2(300, 60));
        _host.Step();
        int version = label.RenderVersion;
        label.text = "two";
        label.text = "three";
        // Setting the text only marks the label; both assignments are served by the single rebuild
        // in the next step.
        Assert.Equal(version, label.RenderVersion);
        _host.Step();
        Assert.Equal(version + 1, label.RenderVersion);
        Assert.Equal(5 * 4, label.meshVertices.Count);
    }

    [Fact]
    public void AtlasGrowthRebuildsTextsThatWereAlreadyDrawn()
    {
        // A separate Font brings an atlas that still has its initial size, whatever has been drawn
        // with the default font. The fallback is copied because the regular face has no Chinese
        // glyphs.
        var font = new Font("Test Noto", FontRegistry.Default.Regular) { Fallback = FontRegistry.Default.Fallback };
        var first = Label("Atlas", new Vector2(600, 100), 24);
        first.font = font;
        _host.Step();
        var before = first.meshVertices[0].Uv0;
        int generation = font.Atlas.Generation;

        // Many large glyphs overflow the first atlas page.
        var big = Label(string.Concat(Enumerable.Range(0x4E00, 300).Select(c => (char)c)), new Vector2(4000, 4000), 64);
        big.font = font;
        big.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Drawing the big label grows the atlas within this step, and the first label must be
        // rebuilt in the same step although none of its own properties changed.
        _host.Step();
        Assert.True(font.Atlas.Generation > generation, "the atlas grew");
        Assert.True(font.Atlas.Texture.Width > FontAtlas.InitialSize);
        var after = first.meshVertices[0].Uv0;
        // UVs are fractions of the texture size: a texel at x = 100 has U = 100/W before the atlas
        // doubles and 100/2W after it. Stale coordinates would therefore show the wrong glyphs.
        Assert.NotEqual(before, after);
        // The rebuilt coordinates point at the same glyph pixels as before, in the larger texture.
        Assert.Equal(before.X * FontAtlas.InitialSize, after.X * font.Atlas.Texture.Width, 2);
    }

    [Fact]
    public void WithoutAFontNothingIsDrawn()
    {
        var label = Label("nothing", new Vector2(300, 60));
        // A null font is a permitted state that gives an empty mesh and zero width, not an
        // exception.
        label.font = null;
        _host.Step();
        Assert.Empty(label.meshVertices);
        Assert.Equal(0, label.preferredWidth);
    }
}
