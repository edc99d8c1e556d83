/*
 * Checks how a canvas scales to its screen and how its graphics become draw commands. The scaler
 * tests either call the static scale formula directly or create a host of a chosen screen size,
 * while the batching tests use the host held in a field. Most tests build a small node tree, step
 * the host so that layout and batching run, then read the canvas, its batcher or the renderer's
 * counters. Where a test changes something after a step, it steps again before reading drawn
 * results, and the batch tests compare counters taken before and after the change.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class CanvasScalerTests
{
    [Theory]
    // 16:9 screens against a 1280 x 720 reference: both ratios agree
    [InlineData(1920, 1080, 1280, 720, 0f, 1.5f)]
    [InlineData(1920, 1080, 1280, 720, 1f, 1.5f)]
    // 21:9: width ratio 2, height ratio 1.5; halfway in log space is their geometric mean
    [InlineData(2560, 1080, 1280, 720, 0f, 2f)]
    [InlineData(2560, 1080, 1280, 720, 1f, 1.5f)]
    [InlineData(2560, 1080, 1280, 720, 0.5f, 1.7320508f)]
    // 4:3: width ratio 0.8, height ratio 1.0666…
    [InlineData(1024, 768, 1280, 720, 0f, 0.8f)]
    [InlineData(1024, 768, 1280, 720, 1f, 1.0666667f)]
    [InlineData(1024, 768, 1280, 720, 0.5f, 0.9237604f)]
    public void MatchWidthOrHeightBlendsInLogSpace(int w, int h, int refW, int refH, float match, float expected)
    {
        // The halfway rows tell a log blend from a linear one: ratios 2 and 1.5 give sqrt(2 * 1.5)
        // = 1.7321, where a plain average would give 1.75. At match 0 the width ratio alone
        // counts, at match 1 the height ratio alone.
        float s = CanvasScaler.ComputeScaleFactor(new Vector2(w, h), new Vector2(refW, refH), ScreenMatchMode.MatchWidthOrHeight, match);
        Assert.Equal(expected, s, 4);
    }

    [Theory]
    [InlineData(2560, 1080, ScreenMatchMode.Expand, 1.5f)]
    [InlineData(2560, 1080, ScreenMatchMode.Shrink, 2f)]
    [InlineData(1024, 768, ScreenMatchMode.Expand, 0.8f)]
    [InlineData(1024, 768, ScreenMatchMode.Shrink, 1.0666667f)]
    public void ExpandAndShrinkTakeTheSmallerAndLargerRatio(int w, int h, ScreenMatchMode mode, float expected)
    {
        // The match argument of 0 would pick the width ratio if it were used. On 2560 x 1080 that
        // is 2, so the Expand row expecting 1.5 shows the mode decides; on 1024 x 768 the Shrink
        // row does the same.
        Assert.Equal(expected, CanvasScaler.ComputeScaleFactor(new Vector2(w, h), new Vector2(1280, 720), mode, 0), 4);
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2520, 1080, 1680, 720)]
    [InlineData(1024, 768, 960, 720)]
    public void ACanvasSizesItselfToTheScreenOverItsScale(int w, int h, float expectW, float expectH)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = UiScene.Canvas();
        var scaler = canvas.Node.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Matching height fixes the canvas height at 720 units and lets the width follow the
        // aspect ratio. For 1024 x 768 the scale is 768 / 720 = 1.0667, so the width is 1024 /
        // 1.0667 = 960.
        scaler.matchWidthOrHeight = 1;
        host.Step();
        var rect = canvas.rectTransform.rect;
        Assert.Equal(expectW, rect.Width, 2);
        Assert.Equal(expectH, rect.Height, 2);
        // The canvas spans the screen in world (screen pixel) space.
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so together they show that the scaled-down rect
        // is scaled back up to the full screen width and height.
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void AScreenWithNoSizeLeavesTheCanvasAsItWas()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiScene.Canvas();
        var scaler = canvas.Node.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        host.Step();
        // The first step has already set the scale to 1920 / 1280 = 1.5. A size of zero would give
        // a ratio of 0 and then 0 / 0 for the canvas size, so the second step must keep the
        // earlier scale and rect.
        Screen.SetSize(0, 0);
        host.Step();
        Assert.Equal(1.5f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), canvas.rectTransform.rect.Size);
    }

    [Fact]
    public void ConstantPixelSizeUsesItsOwnFactor()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UiScene.Canvas();
        // The scale mode is left at its default here, so the factor is applied as given, without a
        // reference resolution: 1280 / 2 = 640 and 720 / 2 = 360.
        canvas.Node.AddComponent<CanvasScaler>().scaleFactor = 2;
        host.Step();
        Assert.Equal(2, canvas.scaleFactor);
        Assert.Equal(new Vector2(640, 360), canvas.rectTransform.rect.Size);
    }
}

public class CanvasBatchingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host,
    /// which Dispose then releases. The expected positions below rely on its 1280 x 720 screen,
    /// whose centre is (640, 360).
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cuts sprites from one new 256 x 256 texture laid out as 8 x 8 cells of 32 pixels. Index 9
    /// gives the cell at (32, 32), and index 64 would wrap round to the first cell. Sprites from
    /// the same call share a texture and can therefore batch together.
    /// </summary>
    private static Sprite[] AtlasSprites(int count)
    {
        var atlas = UiScene.Solid(256, 256, new Color32(200, 100, 50, 255));
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++)
            sprites[i] = new Sprite(atlas, new Rect(i % 8 * 32, i / 8 % 8 * 32, 32, 32), new Vector2(0.5f, 0.5f));
        return sprites;
    }

    [Fact]
    public void ImagesSharingOneAtlasAreOneDraw()
    {
        var canvas = UiScene.Canvas();
        var panel = UiScene.Add<Image>(canvas.Transform, "Panel", Vector2.Zero, new Vector2(800, 600));
        var sprites = AtlasSprites(64);
        // The panel needs an atlas sprite too, since without one it would draw with a different
        // texture and add a second draw call.
        panel.sprite = sprites[0];
        for (int i = 0; i < 100; i++)
            UiScene.Add<Image>(panel.Transform, $"Icon{i}", new Vector2(i % 10 * 40 - 200, i / 10 * 40 - 200), new Vector2(32, 32)).sprite = sprites[i % 64];
        _host.Step();
        Assert.Equal(1, _host.Renderer.LastDrawCalls);
        // The panel and the 100 icons are one quad each, and a quad is two triangles, so 202 in
        // total.
        Assert.Equal(101 * 2, _host.Renderer.LastTriangles);
    }

    [Fact]
    public void ADifferentTextureOrAClipBreaksTheBatch()
    {
        var canvas = UiScene.Canvas();
        var sprites = AtlasSprites(2);
        UiScene.Add<Image>(canvas.Transform, "A", Vector2.Zero, new Vector2(32, 32)).sprite = sprites[0];
        // Having no sprite, this image uses another texture. It sits between A and B in draw
        // order, so those two cannot merge even though they share an atlas.
        UiScene.Add<Image>(canvas.Transform, "Plain", Vector2.Zero, new Vector2(32, 32));
        UiScene.Add<Image>(canvas.Transform, "B", Vector2.Zero, new Vector2(32, 32)).sprite = sprites[1];
        var clip = UiScene.Rect(canvas.Transform, "Clip", Vector2.Zero, new Vector2(100, 100));
        clip.Node.AddComponent<RectMask2D>();
        // C has the same texture as B, so the clip rect alone is what forces the fourth draw.
        UiScene.Add<Image>(clip, "C", Vector2.Zero, new Vector2(32, 32)).sprite = sprites[1];
        _host.Step();
        Assert.Equal(4, _host.Renderer.LastDrawCalls);
        var commands = canvas.Batcher.Commands;
        Assert.Null(commands[2].Clip);
        // The clip is in screen pixels: the 100 x 100 rect centred on (640, 360) starts at (640 -
        // 50, 360 - 50).
        Assert.Equal(new Rect(590, 310, 100, 100), commands[3].Clip);
    }

    [Fact]
    public void AFrameWithNothingChangedReusesTheBatches()
    {
        var canvas = UiScene.Canvas();
        var image = UiScene.Add<Image>(canvas.Transform, "A", Vector2.Zero, new Vector2(32, 32));
        var label = UiScene.Add<Text>(canvas.Transform, "Label", Vector2.Zero, new Vector2(200, 40));
        label.text = "abc";
        _host.Step();
        // The first step has to build the buffers, so the counters are read after it and later
        // checks are relative to these values.
        var batcher = canvas.Batcher;
        (int rebuilds, int patches) = (batcher.RebuildCount, batcher.PatchCount);
        _host.StepFrames(3);
        Assert.Equal((rebuilds, patches), (batcher.RebuildCount, batcher.PatchCount));
        // Idle frames are still drawn, from the kept batches: one draw for the image and one for
        // the text, which use different textures.
        Assert.Equal(2, _host.Renderer.LastDrawCalls);

        // Same vertex counts: the changed graphics are rewritten in place.
        image.color = Color.Red;
        label.text = "xyz";
        _host.Step();
        // Two graphics changed, yet the patch counter rises by one, because it counts the update
        // of the canvas and not each graphic.
        Assert.Equal((rebuilds, patches + 1), (batcher.RebuildCount, batcher.PatchCount));
        Assert.Equal(new Color32(255, 0, 0, 255), batcher.Vertices[0].Color);
        image.rectTransform.anchoredPosition = new Vector2(5, 0);
        _host.Step();
        Assert.Equal((rebuilds, patches + 2), (batcher.RebuildCount, batcher.PatchCount));
        // The image comes first in the hierarchy, so vertex 0 is its left edge: screen centre 640,
        // plus the offset 5, minus half the width of 32.
        Assert.Equal(640 + 5 - 16, batcher.Vertices[0].Position.X, 3);

        // A longer text changes the layout of the buffers.
        label.text = "longer";
        _host.Step();
        Assert.Equal(rebuilds + 1, batcher.RebuildCount);
        // Four vertices for the image plus four for each of the six letters, 28 in all. The
        // earlier texts had three letters each, which is why they could be patched in place.
        Assert.Equal(4 + 6 * 4, batcher.Vertices.Count);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTree()
    {
        var canvas = UiScene.Canvas();
        var outer = UiScene.Rect(canvas.Transform, "Outer", Vector2.Zero, new Vector2(100, 100));
        outer.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiScene.Rect(outer, "Inner", Vector2.Zero, new Vector2(100, 100));
        inner.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = inner.Node.AddComponent<Image>();
        _host.Step();
        // The two groups multiply to 0.5 * 0.5 = 0.25, and 0.25 * 255 = 63.75 rounds to 64. Once
        // the inner group ignores its parents, its own 0.5 is left and gives 128.
        Assert.Equal(64, canvas.Batcher.Vertices[0].Color.A);
        inner.Node.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        _host.Step();
        Assert.Equal(128, canvas.Batcher.Vertices[0].Color.A);
        // The image sits on the same node as the inner group, so the lookup starts at the node
        // itself and not at its parent.
        Assert.Equal(0.5f, CanvasGroup.GetInheritedAlpha(image.Transform));
    }

    [Fact]
    public void InteractabilityIsInheritedUntilAGroupIgnoresItsParents()
    {
        var canvas = UiScene.Canvas();
        var outer = UiScene.Rect(canvas.Transform, "Outer", Vector2.Zero, new Vector2(100, 100));
        var group = outer.Node.AddComponent<CanvasGroup>();
        var inner = UiScene.Rect(outer, "Inner", Vector2.Zero, new Vector2(50, 50));
        var leaf = UiScene.Rect(inner, "Leaf", Vector2.Zero, new Vector2(10, 10));
        // No step is needed in this test, because the answer is worked out from the current group
        // settings when asked. With no group blocking, interaction is allowed.
        Assert.True(CanvasGroup.AllowsInteraction(leaf));
        group.interactable = false;
        Assert.False(CanvasGroup.AllowsInteraction(leaf));
        inner.Node.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        Assert.True(CanvasGroup.AllowsInteraction(leaf));
        group.Enabled = false;
        // A disabled group no longer blocks, although its interactable flag is still false. The
        // outer node is asked because the leaf is already shielded by the inner group and would
        // pass either way.
        Assert.True(CanvasGroup.AllowsInteraction(outer));
    }

    [Fact]
    public void StencilMasksNestByDepth()
    {
        var canvas = UiScene.Canvas();
        var outer = UiScene.Add<Image>(canvas.Transform, "Outer", Vector2.Zero, new Vector2(200, 200));
        outer.Node.AddComponent<Mask>();
        var inner = UiScene.Add<Image>(outer.Transform, "Inner", Vector2.Zero, new Vector2(100, 100));
        inner.Node.AddComponent<Mask>().showMaskGraphic = false;
        UiScene.Add<Image>(inner.Transform, "Content", Vector2.Zero, new Vector2(300, 300));
        _host.Step();
        // Each mask raises the stencil before its children and lowers it after them, so the
        // commands nest like brackets: outer in, inner in, content, inner out, outer out. The
        // content is tested against 2, the number of masks around it. Hiding the inner mask's
        // graphic turns off its colour writes but not its stencil writes, and the closing commands
        // write no colour.
        var c = canvas.Batcher.Commands;
        Assert.Equal(5, c.Count);
        Assert.Equal((StencilMode.Increment, 1, true), (c[0].Stencil, c[0].StencilRef, c[0].WriteColor));
        Assert.Equal((StencilMode.Increment, 2, false), (c[1].Stencil, c[1].StencilRef, c[1].WriteColor));
        Assert.Equal((StencilMode.Test, 2, true), (c[2].Stencil, c[2].StencilRef, c[2].WriteColor));
        Assert.Equal((StencilMode.Decrement, 2, false), (c[3].Stencil, c[3].StencilRef, c[3].WriteColor));
        Assert.Equal((StencilMode.Decrement, 1, false), (c[4].Stencil, c[4].StencilRef, c[4].WriteColor));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndGraphicsInHierarchyOrder()
    {
        var top = UiScene.Canvas("Top", sortingOrder: 5);
        var bottom = UiScene.Canvas("Bottom", sortingOrder: -1);
        var a = UiScene.Add<Image>(bottom.Transform, "A", Vector2.Zero, new Vector2(10, 10));
        var b = UiScene.Add<Image>(bottom.Transform, "B", Vector2.Zero, new Vector2(10, 10));
        var nested = new Node("Nested");
        // The RectTransform is added and parented before the Canvas, so the new canvas starts out
        // nested under Bottom. Its overrideSorting flag then lets order 10 place it after Top
        // instead of with its parent.
        nested.AddComponent<RectTransform>().SetParent(bottom.Transform, false);
        var nestedCanvas = nested.AddComponent<Canvas>();
        nestedCanvas.overrideSorting = true;
        nestedCanvas.sortingOrder = 10;
        UiScene.Add<Image>(nested.Transform, "N", Vector2.Zero, new Vector2(10, 10));
        _host.Step();
        Assert.Equal(new[] { "Bottom", "Top", "Nested" }, UiSystem.SortedCanvases.Select(c => c.Node.Name));
        // Top is among the sorted canvases but has no graphics, so it adds no render list.
        Assert.Equal(new[] { "Bottom", "Nested" }, RenderQueue.Frame.Lists.Select(l => l.Name));
        // Depth is a graphic's place in its canvas's draw order, counted from 0. Moving B to the
        // front of its siblings swaps the two values after the next step.
        Assert.Equal((0, 1), (a.depth, b.depth));
        b.Transform.SetAsFirstSibling();
        _host.Step();
        Assert.Equal((1, 0), (a.depth, b.depth));
    }
}
