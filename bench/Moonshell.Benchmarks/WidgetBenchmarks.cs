/*
 * Measures two UI widgets against plainer equivalents. TextEffectBenchmarks puts a plain and a
 * styled label on one canvas and calls Rebuild on one of them directly, so no host frame is
 * included in the time. FrameAnimationBenchmarks does time whole frames: its setup fills a canvas
 * either with images, whose sprites the benchmark sets itself, or with ImageAnimation components
 * that advance during the host's step. Each class alternates or cycles its input, so that every
 * invocation has a change to process.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;
using Moonshell.Ui.RichText;

namespace Moonshell.Benchmarks;

/// <summary>
/// Rebuilding one changed text's mesh: plain (the baseline) against the same text with gradient,
/// outline and shadow, which turn each glyph's six vertices into sixty.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TextEffectBenchmarks
{
    private const string First = "Level 12 cleared: 3 stars, 4,520 gold";
    /// <summary>
    /// As long as First and with its spaces in the same places, so both rebuilds handle the same
    /// number of characters.
    /// </summary>
    private const string Second = "Level 13 cleared: 2 stars, 3,180 gold";
    private HeadlessHost _host = null!;
    private TextEx _plain = null!, _styled = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _plain = Label(canvas.Transform, "Plain");
        _styled = Label(canvas.Transform, "Styled");
        // Starts from the empty style and switches on only these effects, leaving its other
        // settings as they are.
        _styled.Node.AddComponent<TextEffect>().Effect = EffectStyle.none with
        {
            gradient = true,
            outline = true,
            shadow = true,
            shadowColor = new Color32(0, 0, 0, 200),
        };
        _host.StepFrames(2);
        // Prints both counts, so a run shows whether the effects really multiplied the vertices.
        Console.WriteLine($"// vertices: plain {_plain.meshVertices.Count}, styled {_styled.meshVertices.Count}");
    }

    private static TextEx Label(Transform parent, string name)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(600, 40);
        var text = node.AddComponent<TextEx>();
        text.fontSize = 22;
        text.text = First;
        return text;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Rebuild(TextEx text)
    {
        // Labels start with First, so the first call has to pick Second to make a change; after
        // that the two alternate.
        text.text = (_flip++ & 1) == 0 ? Second : First;
        // Called here rather than left to the next frame, which would add the rest of the frame's
        // work to the result.
        text.Rebuild(CanvasUpdate.PreRender);
    }

    [Benchmark(Baseline = true)]
    public void PlainText() => Rebuild(_plain);

    [Benchmark]
    public void TextWithOutlineShadowAndGradient() => Rebuild(_styled);
}

/// <summary>
/// A frame with 100 animated pictures: frame animations stepping themselves against a script-like
/// loop that sets each image's sprite directly (the baseline), on the same canvas set-up.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FrameAnimationBenchmarks
{
    private const int Count = 100;
    private HeadlessHost _host = null!;
    /// <summary>
    /// Filled only for the direct benchmark; the animated set-up leaves it empty because its
    /// components change their own sprites.
    /// </summary>
    private readonly List<Image> _images = new();
    private Sprite[] _frames = null!;
    private int _frame;

    // Each benchmark runs in a process of its own, so each builds only the canvas it measures.
    [GlobalSetup(Target = nameof(SpritesSetDirectly))]
    public void SetupDirect() => Setup(animated: false);

    [GlobalSetup(Target = nameof(FrameAnimations))]
    public void SetupAnimated() => Setup(animated: true);

    private void Setup(bool animated)
    {
        _host = new HeadlessHost(1280, 720);
        var atlas = new Texture2D(256, 32);
        atlas.Fill(new Color32(255, 255, 255, 255));
        // Eight frames side by side fill the 256-unit atlas; frame 3 starts at x = 96.
        _frames = Enumerable.Range(0, 8).Select(i => new Sprite(atlas, new Rect(i * 32, 0, 32, 32), new Vector2(0.5f, 0.5f))).ToArray();
        var canvas = Canvas(animated ? "Animated" : "Direct");
        for (int i = 0; i < Count; i++)
        {
            if (!animated)
            {
                _images.Add(Add<Image>(canvas.Transform, i));
                continue;
            }
            var a = Add<ImageAnimation>(canvas.Transform, i);
            a.Sprites = _frames;
            // Faster than the frame rate, so every animation steps every frame.
            a.Framerate = 1000;
        }
        _host.StepFrames(2);
    }

    /// <summary>
    /// Shares its name with the component type; as a type argument, Canvas below still means the
    /// component.
    /// </summary>
    private static Node Canvas(string name)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>();
        return node;
    }

    private static T Add<T>(Transform parent, int i) where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(30, 30);
        // Rows of 20, spaced 40 apart: i = 45 is column 5 of row 2, at (-200, -20).
        rt.anchoredPosition = new Vector2(i % 20 * 40 - 400, i / 20 * 40 - 100);
        return node.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SpritesSetDirectly()
    {
        // The mask works as a modulo because there are exactly eight frames: 9 gives 1. It also
        // stays within 0 to 7 if the counter overflows to negative; another frame count would need
        // a different wrap.
        var sprite = _frames[_frame++ & 7];
        foreach (var image in _images) image.sprite = sprite;
        _host.Step();
    }

    [Benchmark]
    public void FrameAnimations() => _host.Step();
}
