/*
 * Measures UI cost at two levels. UiCanvasBenchmarks steps a host over the SpriteCanvas scene,
 * dirtying nothing, one text or every graphic before the step, and compares that with copying the
 * batcher's buffers alone. TextGenerationBenchmarks needs no host: it works on a TextGenerator
 * directly, separating the layout of a paragraph from turning finished vertices into quads. In
 * both classes Setup does the first build, so that the cached paths have something to reuse.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Benchmarks;

/// <summary>
/// A canvas of 2,000 images sharing one atlas and 200 texts: copying the batcher's cached buffers
/// into a draw list (the baseline: what a clean canvas's draws cost), a frame with nothing dirty,
/// a frame where one text changes, and a frame where every mesh is rebuilt.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiCanvasBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<Graphic> _graphics = new();
    private Text _changing = null!;
    private Canvas _canvas = null!;
    private readonly DrawList _copy = new();
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _canvas = SpriteCanvas.Build(_graphics);
        // Relies on SpriteCanvas adding its texts after its images.
        _changing = (Text)_graphics[^1];
        // Fills the batcher's buffers, which CopyCachedBuffers reads without stepping a frame
        // itself.
        _host.StepFrames(2);
        Console.WriteLine($"// UI draw calls per frame: {_host.Renderer.LastDrawCalls}, triangles: {_host.Renderer.LastTriangles}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int CopyCachedBuffers()
    {
        // Emptied first, or each invocation would append to the last one's copy and the lists
        // would grow without end.
        _copy.Vertices.Clear();
        _copy.Indices.Clear();
        _copy.Commands.Clear();
        _canvas.Batcher.CopyTo(_copy);
        return _copy.Indices.Count;
    }

    [Benchmark]
    public void FrameNothingDirty() => _host.Step();

    [Benchmark]
    public void FrameOneTextChanges()
    {
        // Alternates two strings so that each assignment is a real change; setting the same text
        // twice might leave nothing to rebuild.
        _changing.text = (_flip++ & 1) == 0 ? "Score 12345: level 3" : "Score 54321: level 9";
        _host.Step();
    }

    [Benchmark]
    public void FrameRebuildEverything()
    {
        foreach (var g in _graphics)
        {
            // Marking the vertices dirty would not discard the text's cached layout, so that is
            // invalidated separately.
            if (g is Text t) t.cachedTextGenerator.Invalidate();
            g.SetVerticesDirty();
        }
        _host.Step();
    }
}

/// <summary>Laying out a 1,000-character paragraph against drawing its glyphs from the prepared layout.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TextGenerationBenchmarks
{
    private readonly TextGenerator _generator = new();
    private readonly VertexHelper _vh = new();
    private TextGenerationSettings _settings;
    private string _paragraph = "";

    [GlobalSetup]
    public void Setup()
    {
        const string words = "The quick brown fox jumps over the lazy dog while <b>bold</b> moonlight falls on 月光下的小镇 and <color=#ffcc00>golden</color> fields. ";
        var sb = new System.Text.StringBuilder();
        while (sb.Length < 1000) sb.Append(words);
        _paragraph = sb.ToString(0, 1000);
        _settings = TextGenerationSettings.Default(FontRegistry.Default, 18);
        _settings.generationExtents = new Vector2(600, 2000);
        _settings.pivot = new Vector2(0, 1);
        _generator.Populate(_paragraph, _settings);
    }

    [Benchmark]
    public int GenerateParagraph()
    {
        // Text and settings never change here, so without this call Populate could return the
        // layout it already holds, as DrawPreparedLayout wants it to.
        _generator.Invalidate();
        _generator.Populate(_paragraph, _settings);
        return _generator.vertexCount;
    }

    [Benchmark(Baseline = true)]
    public int DrawPreparedLayout()
    {
        _generator.Populate(_paragraph, _settings);
        _vh.Clear();
        var verts = _generator.verts;
        // One buffer is reused for all quads; allocating inside the loop would use more stack with
        // each pass.
        Span<UiVertex> quad = stackalloc UiVertex[4];
        // Takes four vertices at a time and ignores an incomplete last group: 10 vertices would
        // give two quads.
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            for (var k = 0; k < 4; k++) quad[k] = verts[i + k];
            _vh.AddUIVertexQuad(quad);
        }
        return _vh.currentVertCount;
    }
}
