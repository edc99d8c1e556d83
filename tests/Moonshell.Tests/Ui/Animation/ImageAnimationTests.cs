/*
 * Checks the sprite-frame animation control by stepping a headless host in fixed time slices and
 * reading the control's index, sprite, mesh and hit results. The timing tests build a control
 * through Animation and pass it to Run, which advances the host and records the frame numbers
 * where the index changed. Expected lists therefore pair a frame count with an index, and both
 * follow from the frame rate and the 1/64 s step. The later tests set a single sprite by hand and
 * look at drawing, layout size and touch hits, where one host step comes between setup and the
 * check of the mesh or the hits.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

public sealed class ImageAnimationTests : IDisposable
{
    // A binary fraction, so that frame times add up exactly and no step lands on a rounding edge.
    private const float Frame = 1 / 64f;
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas below is made.
    /// xUnit builds a new instance for each test case, so neither is shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives each sprite its own texture, with the index as the red value, so that Assert.Same can
    /// tell one frame from another. A count of zero yields an empty array, not null.
    /// </summary>
    private static Sprite[] Frames(int count) =>
        Enumerable.Range(0, count).Select(i => Sprite.Create(UiScene.Solid(8, 8, new Color32((byte)i, 0, 0)))).ToArray();

    /// <summary>
    /// The control is already on the canvas when its sprites, rate and loop flag are set. No host
    /// step happens here, so the first step taken by a test sees all three together.
    /// </summary>
    private ImageAnimation Animation(int frames, int rate, bool loop = true)
    {
        var a = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(50, 50));
        a.Sprites = Frames(frames);
        a.Framerate = rate;
        a.IsLoop = loop;
        return a;
    }

    /// <summary>(frame number, index) at every frame where the index changed.</summary>
    private List<(int Frame, int Index)> Run(ImageAnimation a, int frames)
    {
        // Frame numbers count from 1 within a single call. A second Run on the same control starts
        // at 1 again, which is why a later expectation subtracts the frames already run.
        var changes = new List<(int, int)>();
        // The index before the first step is the baseline, so a change on the very first frame is
        // recorded as frame 1.
        float last = a.index;
        for (int f = 1; f <= frames; f++)
        {
            _host.Step(Frame);
            if (a.index != last) changes.Add((f, (int)a.index));
            last = a.index;
        }
        return changes;
    }

    [Fact]
    public void Five_frames_a_second_over_three_frames_steps_on_real_time_even_with_the_game_paused()
    {
        Time.TimeScale = 0;
        var a = Animation(3, 5);
        // A step every 0.2 s counted from the frame that stepped: 12.8 frames of 1/64 s, so every 13th.
        Assert.Equal([(1, 1), (14, 2), (27, 0), (40, 1)], Run(a, 45));
        // The run ends on index 1 after the change at frame 40, so the shown sprite and the
        // texture it draws with must both belong to the second entry.
        Assert.Same(a.Sprites![1], a.sprite);
        Assert.Same(a.Sprites[1].Texture, a.mainTexture);
    }

    [Fact]
    public void On_game_time_a_paused_game_holds_the_frame()
    {
        // The same setup as the paused test above, but with the control following game time. At
        // scale zero no time passes for it, so even the step otherwise seen on frame 1 is missing
        // and no sprite is assigned.
        Time.TimeScale = 0;
        var a = Animation(3, 5);
        a.IgnoreTimeScale = false;
        Assert.Empty(Run(a, 30));
        Assert.Null(a.sprite);
    }

    [Fact]
    public void A_negative_rate_steps_backward()
    {
        var a = Animation(3, -5);
        // Stepping back from index 0 wraps to 2, and the spacing stays at 13 frames because only
        // the sign of the rate differs from the forward case.
        Assert.Equal([(1, 2), (14, 1), (27, 0), (40, 2)], Run(a, 45));
    }

    [Fact]
    public void A_one_shot_switches_its_node_off_as_it_reaches_the_last_frame()
    {
        var a = Animation(4, 10, loop: false);
        // 0.1 s apart: 6.4 frames, so frames 1, 8 and 15.
        Assert.Equal([(1, 1), (8, 2)], Run(a, 14));
        Assert.True(a.Node.ActiveSelf);
        // This is frame 15 overall, where index 3 of 4 is reached. The node goes off in that same
        // step, not one interval later.
        _host.Step(Frame);
        Assert.Equal(3, a.index);
        Assert.False(a.Node.ActiveSelf);

        a.Node.SetActive(true);
        // Switching the node on rewinds the index at once, since no host step lies between the two
        // lines.
        Assert.Equal(0, a.index);
    }

    [Fact]
    public void A_backward_one_shot_stops_at_its_first_step()
    {
        var a = Animation(4, -10, loop: false);
        _host.Step(Frame);
        // One step back from 0 wraps to 3, which is also the last index of four, so the one-shot
        // counts as finished after a single step.
        Assert.Equal(3, a.index);
        Assert.False(a.Node.ActiveSelf);
    }

    [Fact]
    public void A_new_rate_counts_from_the_step_already_due_and_zero_stops()
    {
        var a = Animation(3, 5);
        // Stopping right on the step at frame 14 leaves the next one, due at frame 27, already
        // scheduled when the rate changes.
        Assert.Equal([(1, 1), (14, 2)], Run(a, 14));
        a.Framerate = 2;
        // The step due at frame 27 stands; the next is 0.5 s after it, exactly at frame 59, which is not yet past it.
        Assert.Equal([(27 - 14, 0), (60 - 14, 1)], Run(a, 50));
        a.Framerate = 0;
        Assert.Empty(Run(a, 100));
    }

    [Fact]
    public void Without_frames_a_running_animation_does_nothing()
    {
        // The sprite array is empty here, so there is no index to step to. The mesh still has its
        // four corners.
        var a = Animation(0, 5);
        Assert.Empty(Run(a, 20));
        Assert.Null(a.sprite);
        Assert.Equal(4, a.meshVertices.Count); // a plain rectangle
    }

    /// <summary>
    /// Wrapping is a modulo that also works for negatives and fractions: -1 in 3 gives 2, and 4.5
    /// in 3 gives 1.5. A frame count of zero gives 0 and does not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 3, 0f)]
    [InlineData(-1f, 3, 2f)]
    [InlineData(4.5f, 3, 1.5f)]
    [InlineData(2f, 0, 0f)]
    [InlineData(5f, 1, 0f)]
    public void Indexes_wrap_into_the_frame_count(float value, int max, float expected) =>
        Assert.Equal(expected, ImageAnimation.RepeatIndex(value, max));

    [Fact]
    public void Keeping_the_aspect_draws_a_wide_sprite_centred_vertically()
    {
        var a = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(100, 100));
        a.sprite = Sprite.Create(UiScene.Solid(200, 100, new Color32(255, 255, 255)));
        a.PreserveAspect = true;
        _host.Step();
        // The 200 × 100 sprite is scaled by 0.5 to fit the 100 wide square, giving 100 × 50.
        // Centred, that spans -25 to 25 in height. The six positions are two triangles that share
        // a diagonal.
        Assert.Equal([new(-50, -25), new(-50, 25), new(50, 25), new(50, 25), new(50, -25), new(-50, -25)],
            UiScene.TrianglePositions(a));
        // Vertices 0 and 2 are opposite corners, so these two checks show that the smaller
        // rectangle still maps the full texture and does not crop it.
        Assert.Equal(new Vector2(0, 0), a.meshVertices[0].Uv0);
        Assert.Equal(new Vector2(1, 1), a.meshVertices[2].Uv0);
    }

    [Fact]
    public void Its_layout_size_and_native_size_are_the_sprite_in_ui_units()
    {
        var a = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(10, 10));
        // With no sprite there is nothing to measure, so the preferred width is zero whatever the
        // rectangle's own size.
        Assert.Equal(0, a.preferredWidth);
        a.sprite = new Sprite(UiScene.Solid(64, 32, new Color32(1, 2, 3)), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), pixelsPerUnit: 200);
        // The sprite's 200 pixels per unit come out as 2 per UI unit, so 64 × 32 texels measure 32
        // × 16. SetNativeSize below writes that same size to the rectangle.
        Assert.Equal(2, a.pixelsPerUnit, 5);
        Assert.Equal(32, a.preferredWidth, 3);
        Assert.Equal(16, a.preferredHeight, 3);
        Assert.Equal(-1, a.flexibleWidth);
        a.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), a.rectTransform.sizeDelta);
    }

    [Fact]
    public void Below_a_threshold_of_one_only_opaque_texels_catch_touches()
    {
        var events = UiScene.EventSystem();
        var texture = new Texture2D(4, 4);
        // The two left columns are fully transparent and the two right ones opaque, so the alpha
        // edge runs down the middle of the control.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color32(255, 255, 255, x < 2 ? (byte)0 : (byte)255));
        texture.Apply();
        var a = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(100, 100));
        a.sprite = Sprite.Create(texture);
        _host.Step();
        // A quarter of the control's width to either side of the centre puts each point inside its
        // own half, away from the alpha edge.
        var left = UiScene.ScreenCentre + new Vector2(-25, 0);
        var right = UiScene.ScreenCentre + new Vector2(25, 0);
        // With the threshold untouched the transparent half is still hit, which shows that the
        // rectangle alone decides until the threshold is lowered.
        Assert.Equal(["Anim"], UiScene.HitsAt(events, left));

        a.eventAlphaThreshold = 0.5f;
        Assert.Empty(UiScene.HitsAt(events, left));
        Assert.Equal(["Anim"], UiScene.HitsAt(events, right));
    }

    [Fact]
    public void A_texture_that_cannot_be_read_says_so_and_lets_the_touch_hit()
    {
        var events = UiScene.EventSystem();
        var a = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(100, 100));
        // The texel alpha is zero, so a readable texture would make this a miss at threshold 0.5.
        // The hit asserted below can only come from the fallback for an unreadable texture.
        var texture = UiScene.Solid(4, 4, new Color32(0, 0, 0, 0));
        a.sprite = Sprite.Create(texture);
        a.eventAlphaThreshold = 0.5f;
        _host.Step();
        // The texture is destroyed after the step, so the sprite has been set up normally and the
        // failure appears only when the hit test reads the texels.
        EngineObject.DestroyImmediate(texture);
        var log = new LogCapture();
        using (log)
            Assert.Equal(["Anim"], UiScene.HitsAt(events, UiScene.ScreenCentre));
        var message = Assert.Single(log.Messages);
        Assert.StartsWith("Using clickAlphaThreshold lower than 1 on Image whose sprite texture cannot be read. ", message);
        Assert.EndsWith(" Also make sure to disable sprite packing for this sprite.", message);
    }
}
