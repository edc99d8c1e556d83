/*
 * Compares what a canvas's batcher holds before and after a single change, using its vertices,
 * indices, commands and count of tree walks. Build makes one scene with a place for each named
 * change, Settle steps frames until it is quiet and stores the draws, and Change applies one
 * change, after which another frame is stepped and compared. Settle has to run before the change,
 * because its stored draws are the reference. Other tests check the opposite: quiet frames, moves
 * outside the canvas and repeated values cause no walk.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>
/// A canvas where nothing changed skips walking its tree, and every kind of change still reaches
/// the draws: each case changes one thing after a clean frame and the next frame must draw it.
/// </summary>
public sealed class CanvasCleanFrameTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set just by the case that overrides the default material. The override is made through a
    /// static call, so it is disposed here to keep it from outlasting the test.
    /// </summary>
    private IDisposable? _defaultMaterial;

    public void Dispose()
    {
        _defaultMaterial?.Dispose();
        _host.Dispose();
    }

    private sealed class Scene
    {
        public required Canvas Canvas;
        public required CanvasGroup Group;
        public required RectMask2D Clip;
        public required Mask Mask;
        public required Canvas Nested;
        public required Image InGroup, Clipped, Masked, Loose, Last;
        public required RawImage Raw;
        public required RectTransform Empty;
        public required Sprite Other;
        public required Material Material;
    }

    private static Scene Build()
    {
        var canvas = UiScene.Canvas();
        var atlas = UiScene.Solid(64, 64, new Color32(200, 100, 50, 255));
        // Has a texture of its own, so that switching a graphic to this sprite or its texture
        // shows in the draws.
        var other = new Sprite(UiScene.Solid(32, 32, new Color32(10, 20, 30, 255)), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var groupRect = UiScene.Rect(canvas.Transform, "Group", new Vector2(-200, 0), new Vector2(100, 100));
        var group = groupRect.Node.AddComponent<CanvasGroup>();
        var inGroup = UiScene.Add<Image>(groupRect, "InGroup", Vector2.Zero, new Vector2(40, 40));
        inGroup.sprite = new Sprite(atlas, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var clipRect = UiScene.Rect(canvas.Transform, "Clip", new Vector2(0, 0), new Vector2(100, 100));
        var clip = clipRect.Node.AddComponent<RectMask2D>();
        var clipped = UiScene.Add<Image>(clipRect, "Clipped", Vector2.Zero, new Vector2(40, 40));
        var maskImage = UiScene.Add<Image>(canvas.Transform, "Mask", new Vector2(200, 0), new Vector2(100, 100));
        var mask = maskImage.Node.AddComponent<Mask>();
        var masked = UiScene.Add<Image>(maskImage.Transform, "Masked", Vector2.Zero, new Vector2(40, 40));
        var nestedRect = UiScene.Rect(canvas.Transform, "Nested", new Vector2(0, 200), new Vector2(100, 100));
        var nested = nestedRect.Node.AddComponent<Canvas>();
        // A graphic inside the nested canvas, so that sorting that canvas apart has something to
        // take along.
        UiScene.Add<Image>(nestedRect, "InNested", Vector2.Zero, new Vector2(40, 40));
        var loose = UiScene.Add<Image>(canvas.Transform, "Loose", new Vector2(0, -200), new Vector2(40, 40));
        // A rectangle with no graphic, for the case that adds one.
        var empty = UiScene.Rect(canvas.Transform, "Empty", new Vector2(100, -200), new Vector2(40, 40));
        var raw = UiScene.Add<RawImage>(canvas.Transform, "Raw", new Vector2(-200, -200), new Vector2(40, 40));
        raw.texture = atlas;
        // Added as the last child, so that moving it to the front changes the order.
        var last = UiScene.Add<Image>(canvas.Transform, "Last", new Vector2(-100, -200), new Vector2(40, 40));
        return new Scene
        {
            Canvas = canvas,
            Group = group,
            Clip = clip,
            Mask = mask,
            Nested = nested,
            InGroup = inGroup,
            Clipped = clipped,
            Masked = masked,
            Loose = loose,
            Last = last,
            Raw = raw,
            Empty = empty,
            Other = other,
            Material = new Material(Shader.Find(Shader.DefaultUi)) { Name = "own" },
        };
    }

    /// <summary>
    /// The names have to match the cases in Change, which throws on one it does not know. A new
    /// kind of change needs an entry in both places, since a case not listed here is not run.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "graphic dirty", "tint", "sprite", "texture", "material", "default material", "transform move", "ancestor move", "reparent", "graphic disabled", "graphic enabled",
        "node deactivated", "node activated", "sibling order", "group alpha", "group ignores parents", "group disabled",
        "clip padding", "clip padding in its saved field", "clip moved", "clip disabled", "mask hides its graphic", "mask disabled", "not maskable",
        "component added", "component removed", "node destroyed", "nested canvas sorts apart",
    };

    /// <summary>
    /// Applies one named change. A case that needs a state to start from sets it up and calls
    /// Settle again, which replaces the stored draws, so the comparison covers just the last
    /// assignment.
    /// </summary>
    private void Change(Scene s, string change)
    {
        switch (change)
        {
            case "graphic dirty": s.Loose.color = Color.Red; break;
            case "tint": s.Loose.canvasRendererColor = new Color(1, 1, 1, 0.5f); break;
            case "sprite": s.InGroup.sprite = s.Other; break;
            case "texture": s.Raw.texture = s.Other.Texture; break;
            case "material": s.Loose.material = s.Material; break;
            case "default material": _defaultMaterial = Graphic.OverrideDefaultMaterial(s.Material); break;
            case "transform move": s.Loose.rectTransform.anchoredPosition = new Vector2(7, -200); break;
            case "ancestor move": s.Group.Transform.LocalPosition += new Vector3(0, 9, 0); break;
            case "reparent": s.Loose.Transform.SetParent(s.Mask.Transform, true); break;
            case "graphic disabled": s.Loose.Enabled = false; break;
            // Enabling shows up only against a settled disabled state; doing both within one frame
            // would leave nothing different to draw.
            case "graphic enabled":
                s.Loose.Enabled = false;
                Settle(s);
                s.Loose.Enabled = true;
                break;
            case "node deactivated": s.Loose.Node.SetActive(false); break;
            case "node activated":
                s.Loose.Node.SetActive(false);
                Settle(s);
                s.Loose.Node.SetActive(true);
                break;
            case "sibling order": s.Last.Transform.SetAsFirstSibling(); break;
            case "group alpha": s.Group.alpha = 0.25f; break;
            // While the groups are both at 0.5 the outer one affects the image too, so ignoring it
            // must change what is drawn.
            case "group ignores parents":
                var inner = s.InGroup.Node.AddComponent<CanvasGroup>();
                inner.alpha = 0.5f;
                s.Group.alpha = 0.5f;
                Settle(s);
                inner.ignoreParentGroups = true;
                break;
            // The alpha has to be below 1 first, or switching the group off would make no visible
            // difference.
            case "group disabled":
                s.Group.alpha = 0.5f;
                Settle(s);
                s.Group.Enabled = false;
                break;
            case "clip padding": s.Clip.padding = new Vector4(10, 0, 0, 0); break;
            // Writing the field bypasses the padding setter, so OnCopied is what lets the mask
            // notice the change.
            case "clip padding in its saved field": // as the inspector writes it
                SerializedFields.Of(typeof(RectMask2D)).Single(f => f.Name == "m_Padding").SetValue(s.Clip, new Vector4(10, 0, 0, 0));
                ((ICopyHook)s.Clip).OnCopied();
                break;
            case "clip moved": s.Clip.Transform.LocalPosition += new Vector3(5, 0, 0); break;
            case "clip disabled": s.Clip.Enabled = false; break;
            case "mask hides its graphic": s.Mask.showMaskGraphic = false; break;
            case "mask disabled": s.Mask.Enabled = false; break;
            case "not maskable": s.Masked.maskable = false; break;
            case "component added": s.Empty.Node.AddComponent<Image>(); break;
            case "component removed": EngineObject.DestroyImmediate(s.Loose); break;
            case "node destroyed": EngineObject.DestroyImmediate(s.Last.Node); break;
            case "nested canvas sorts apart": s.Nested.overrideSorting = true; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The reference for comparisons, written by Settle and replaced whenever a case settles again.
    /// </summary>
    private (DrawVertex[], int[], DrawCommand[]) _before;
    private Graphic[] _graphicsBefore = [];

    // Runs frames until the change to come is the only one, and notes what is drawn by then.
    private void Settle(Scene s)
    {
        _host.StepFrames(2);
        _before = Draws(s.Canvas);
        _graphicsBefore = s.Canvas.Batcher.Graphics.ToArray();
    }

    /// <summary>
    /// Copies the batcher's contents, so later frames cannot alter a stored result.
    /// </summary>
    private static (DrawVertex[], int[], DrawCommand[]) Draws(Canvas canvas) =>
        (canvas.Batcher.Vertices.ToArray(), canvas.Batcher.Indices.ToArray(), canvas.Batcher.Commands.ToArray());

    /// <summary>
    /// Arrays compare by reference, so comparing the tuples directly would not do; contents are
    /// compared item by item, order included.
    /// </summary>
    private static bool Same((DrawVertex[] V, int[] I, DrawCommand[] C) a, (DrawVertex[] V, int[] I, DrawCommand[] C) b) =>
        a.V.SequenceEqual(b.V) && a.I.SequenceEqual(b.I) && a.C.SequenceEqual(b.C);

    [Fact]
    public void A_frame_with_nothing_changed_does_not_walk_the_tree()
    {
        var s = Build();
        _host.StepFrames(2);
        var walks = s.Canvas.Batcher.WalkCount;
        var before = Draws(s.Canvas);
        _host.StepFrames(3);

        Assert.Equal(walks, s.Canvas.Batcher.WalkCount);
        Assert.True(Same(before, Draws(s.Canvas)));
        Assert.True(s.Loose.depth >= 0);
    }

    [Fact]
    public void A_move_elsewhere_in_the_world_does_not_walk_the_tree_and_a_move_on_the_canvas_after_it_is_drawn()
    {
        var s = Build();
        // Made before settling, so that its creation is not taken for the change under test.
        var elsewhere = new Node("elsewhere");
        Settle(s);
        var walks = s.Canvas.Batcher.WalkCount;

        elsewhere.Transform.LocalPosition = new Vector3(3, 0, 0);
        _host.Step();
        Assert.Equal(walks, s.Canvas.Batcher.WalkCount);
        Assert.True(Same(_before, Draws(s.Canvas)));

        // The ignored move must not use up the notice of later ones: this move has to cause
        // exactly one walk.
        s.Loose.rectTransform.anchoredPosition = new Vector2(7, -200);
        _host.Step();
        Assert.Equal(walks + 1, s.Canvas.Batcher.WalkCount);
        Assert.False(Same(_before, Draws(s.Canvas)));
    }

    [Fact]
    public void A_group_set_to_the_values_it_has_does_not_walk_the_tree()
    {
        var s = Build();
        s.Group.alpha = 0.5f;
        Settle(s);
        var walks = s.Canvas.Batcher.WalkCount;

        // Assigning the values already held, 0.5 and false, has to be recognised as no change.
        s.Group.alpha = 0.5f;
        s.Group.ignoreParentGroups = false;
        _host.Step();
        Assert.Equal(walks, s.Canvas.Batcher.WalkCount);

        s.Group.alpha = 2; // clamped to 1, a change
        _host.Step();
        Assert.Equal(walks + 1, s.Canvas.Batcher.WalkCount);
        Assert.False(Same(_before, Draws(s.Canvas)));
    }

    [Theory]
    [InlineData("zoom")]
    [InlineData("turn")]
    public void A_clip_on_a_world_canvas_follows_its_camera(string change)
    {
        var camera = new Node("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        var canvas = UiScene.Canvas("World");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(400, 300);
        // 400 by 300 units at a scale of 0.01 make a canvas 4 by 3 in the world, placed 10 along
        // z.
        canvas.rectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.rectTransform.Position = new Vector3(0, 0, 10);
        var clip = UiScene.Rect(canvas.Transform, "Clip", Vector2.Zero, new Vector2(100, 100));
        clip.Node.AddComponent<RectMask2D>();
        // Larger than the 100-unit clip, so the clip does cut it.
        UiScene.Add<Image>(clip, "Clipped", Vector2.Zero, new Vector2(200, 200));
        _host.StepFrames(2);
        var before = Assert.Single(canvas.Batcher.Commands).Clip;

        // Nothing on the canvas changes here; its clip moves on screen because the camera's view
        // does. The turn is 0.1 rad of yaw, about 5.7 degrees.
        if (change == "zoom") camera.FieldOfView = 30;
        else camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0);
        _host.Step();

        var after = Assert.Single(canvas.Batcher.Commands).Clip;
        Assert.NotNull(after);
        Assert.NotEqual(before, after);
        // Differing from the old clip does not prove the new one right, so it is also compared
        // with the rectangle worked out afresh for the camera as it is now.
        Assert.Equal(clip.Node.GetComponent<RectMask2D>()!.ScreenRect(camera), after);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_is_drawn_the_next_frame(string change)
    {
        var s = Build();
        Settle(s);

        Change(s, change);
        _host.Step();
        var after = Draws(s.Canvas);
        var graphicsAfter = s.Canvas.Batcher.Graphics.ToArray();
        // A change counts as drawn if either the draws or the list of graphics differs, so one
        // that leaves vertices, indices and commands equal can still pass through the list.
        Assert.False(Same(_before, after) && _graphicsBefore.SequenceEqual(graphicsAfter), $"'{change}' was not drawn");

        // And what it drew is what walking the tree again draws.
        var walks = s.Canvas.Batcher.WalkCount;
        // Deactivating a node makes the canvas walk its tree even though the node is not on it.
        // That forces a full walk with nothing on the canvas changed, and its result must match
        // what the change alone drew.
        new Node("unrelated").SetActive(false);
        _host.Step();
        Assert.Equal(walks + 1, s.Canvas.Batcher.WalkCount);
        Assert.True(Same(after, Draws(s.Canvas)), $"'{change}' drew something else than a walk finds");
    }
}
