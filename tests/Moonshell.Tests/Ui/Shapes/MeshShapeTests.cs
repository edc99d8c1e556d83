/*
 * Compares the vertices of several UI graphics with coordinates worked out by hand. A graphic is
 * put on the canvas, a host step rebuilds it, and its mesh is read. The mirror and the flip are
 * components added to an image's node that change the mesh of that image, while the radar and the
 * empty block are graphics themselves. Positions are relative to the pivot, so a centred picture
 * of 100 by 50 runs from -50 to 50 and from -25 to 25.
 */
using System.Numerics;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui.Shapes;

/// <summary>Mirrored, flipped and radar meshes, and the invisible hit area.</summary>
public sealed class MeshShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle's size and the sprite's size are separate: the first shapes the mesh, the
    /// second decides the preferred size that a mirror doubles.
    /// </summary>
    private Image Picture(Vector2 size, int spriteW = 40, int spriteH = 30)
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Picture", Vector2.Zero, size);
        image.sprite = Sprite.Create(UiScene.Solid(spriteW, spriteH, new Color32(255, 255, 255)));
        return image;
    }

    /// <summary>
    /// Each case lists two triangles for the half with the picture, left or upper, and then the
    /// same six points with X or Y negated. Keeping that order lets vertex 6 be compared with
    /// vertex 0.
    /// </summary>
    public static TheoryData<MirrorModeType, Vector2[]> Mirrors => new()
    {
        {
            MirrorModeType.Horizontal,
            [new(-50, -25), new(-50, 25), new(0, 25), new(0, 25), new(0, -25), new(-50, -25),
             new(50, -25), new(50, 25), new(0, 25), new(0, 25), new(0, -25), new(50, -25)]
        },
        {
            MirrorModeType.Vertical,
            [new(-50, 0), new(-50, 25), new(50, 25), new(50, 25), new(50, 0), new(-50, 0),
             new(-50, 0), new(-50, -25), new(50, -25), new(50, -25), new(50, 0), new(-50, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void A_mirror_draws_the_picture_in_one_half_and_its_mirror_image_in_the_other(MirrorModeType mode, Vector2[] expected)
    {
        var image = Picture(new Vector2(100, 50));
        image.Node.AddComponent<ImageMirror>().MirrorMode = mode;
        _host.Step();
        Assert.Equal(expected, UiScene.TrianglePositions(image));
        // The mirrored copy keeps each vertex's texture coordinates: the image's left edge now lies at the far side.
        Assert.Equal(image.meshVertices[0].Uv0, image.meshVertices[6].Uv0);
    }

    [Fact]
    public void Quad_mode_yields_four_blocks_each_mirrored_its_own_way()
    {
        var image = Picture(new Vector2(100, 50));
        image.Node.AddComponent<ImageMirror>().MirrorMode = MirrorModeType.Quad;
        _host.Step();
        var p = UiScene.TrianglePositions(image);
        Assert.Equal(24, p.Count);
        // The blocks come in the order top left, top right, bottom left, bottom right. The second
        // negates X, the third Y and the fourth both.
        Assert.Equal([new(-50, 0), new(-50, 25), new(0, 25), new(0, 25), new(0, 0), new(-50, 0)], p.Take(6));
        Assert.Equal([new(50, 0), new(50, 25), new(0, 25), new(0, 25), new(0, 0), new(50, 0)], p.Skip(6).Take(6));
        Assert.Equal([new(-50, 0), new(-50, -25), new(0, -25), new(0, -25), new(0, 0), new(-50, 0)], p.Skip(12).Take(6));
        Assert.Equal([new(50, 0), new(50, -25), new(0, -25), new(0, -25), new(0, 0), new(50, 0)], p.Skip(18));
    }

    [Fact]
    public void A_sliced_picture_is_not_mirrored_but_still_asks_for_twice_its_size()
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Sliced", Vector2.Zero, new Vector2(100, 60));
        image.sprite = Sprite.Create(UiScene.Solid(30, 30, new Color32(255, 255, 255)), 100, new Vector4(5, 6, 7, 8));
        image.type = ImageType.Sliced;
        _host.Step();
        // The mesh is recorded before the mirror is added, to serve as the reference for the
        // comparison after it.
        var plain = UiScene.TrianglePositions(image);
        var mirror = image.Node.AddComponent<ImageMirror>();
        _host.Step();
        Assert.Equal(plain, UiScene.TrianglePositions(image));
        // No mode is set here, and the width doubles while the height does not, so a new mirror
        // works horizontally.
        Assert.Equal(2 * image.preferredWidth, mirror.preferredWidth);
        Assert.Equal(image.preferredHeight, mirror.preferredHeight);
    }

    [Theory]
    [InlineData(MirrorModeType.Horizontal, 80, 30)]
    [InlineData(MirrorModeType.Vertical, 40, 60)]
    [InlineData(MirrorModeType.Quad, 80, 60)]
    public void A_mirror_asks_for_twice_the_picture_along_each_mirrored_axis(MirrorModeType mode, float width, float height)
    {
        // The rectangle of 10 by 10 differs from the sprite's 40 by 30, which shows that the
        // answer comes from the sprite.
        var mirror = Picture(new Vector2(10, 10)).Node.AddComponent<ImageMirror>();
        mirror.MirrorMode = mode;
        Assert.Equal(width, mirror.preferredWidth, 3);
        Assert.Equal(height, mirror.preferredHeight, 3);
        Assert.Equal(-1, mirror.flexibleWidth);
    }

    [Fact]
    public void Without_a_picture_a_mirror_asks_for_nothing()
    {
        // A RawImage has no sprite to measure, so both sizes come out as zero.
        var mirror = UiScene.Add<RawImage>(_canvas.Transform, "Raw", Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<ImageMirror>();
        Assert.Equal(0, mirror.preferredWidth);
        Assert.Equal(0, mirror.preferredHeight);
    }

    [Theory]
    [InlineData(false, false, 0, 0, 0, 50, 100, 50)]
    [InlineData(true, false, 100, 0, 100, 50, 0, 50)]
    [InlineData(false, true, 0, 50, 0, 0, 100, 0)]
    [InlineData(true, true, 100, 50, 100, 0, 0, 0)]
    public void A_flip_mirrors_about_the_centre_of_the_rectangle(bool horizontal, bool vertical,
        float blx, float bly, float tlx, float tly, float trx, float try_)
    {
        var image = Picture(new Vector2(100, 50));
        // With the pivot in a corner the rectangle runs from 0 to 100 and from 0 to 50. Mirroring
        // about the pivot would give negative values, so only mirroring about the centre matches.
        image.rectTransform.pivot = Vector2.Zero;
        var flip = image.Node.AddComponent<RectFlip>();
        flip.Horizontal = horizontal;
        flip.Vertical = vertical;
        _host.Step();
        var p = image.meshVertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        // The vertices keep their order and only move: flipped horizontally, the first goes from
        // (0, 0) to (100, 0), since X becomes 100 - X.
        Assert.Equal([new(blx, bly), new(tlx, tly), new(trx, try_)], p.Take(3));
        // Texture coordinates stay with their vertices, which is what makes the picture itself
        // appear flipped.
        Assert.Equal(new Vector2(0, 0), image.meshVertices[0].Uv0);
    }

    [Fact]
    public void Three_full_values_on_a_square_of_200_reach_its_edge_one_up_and_the_others_clockwise()
    {
        var radar = UiScene.Add<RadarMap>(_canvas.Transform, "Radar", Vector2.Zero, new Vector2(200, 200));
        radar.sprite = Sprite.Create(UiScene.Solid(8, 8, new Color32(255, 255, 255)));
        // A value of 100 reaches the full radius, half of the 200 side. The spokes are 120 degrees
        // apart, so the second ends at 100 × sin 120° = 86.6 and 100 × cos 120° = -50.
        radar.SetPropsVlaue([100, 100, 100]);
        _host.Step();
        Assert.Equal(3, radar.VertNum);
        // Sine and cosine leave small remainders, so positions are rounded to a tenth before the
        // exact comparison.
        var p = radar.meshVertices.Select(v => new Vector2(MathF.Round(v.Position.X * 10) / 10, MathF.Round(v.Position.Y * 10) / 10));
        Assert.Equal([new(0, 0), new(0, 100), new(86.6f, -50), new(-86.6f, -50)], p);
        // A fan around the centre, vertex 0. The last triangle goes from vertex 3 back to 1 to
        // close the shape.
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 1], radar.meshIndices);
        Assert.Equal(new Vector2(0.5f, 0.5f), radar.meshVertices[0].Uv0);
        Assert.Equal(new Vector2(0.5f, 1f), radar.meshVertices[1].Uv0);
    }

    [Fact]
    public void Fewer_than_three_values_draw_the_plain_image_and_a_value_above_the_maximum_reaches_beyond()
    {
        var radar = UiScene.Add<RadarMap>(_canvas.Transform, "Radar", Vector2.Zero, new Vector2(200, 200));
        radar.SetPropsVlaue([100, 100]);
        _host.Step();
        // Two spokes enclose no area, so the ordinary quad of four vertices is drawn instead.
        Assert.Equal(4, radar.meshVertices.Count);
        Assert.Equal(new Vector3(-100, -100, 0), radar.meshVertices[0].Position);

        radar.SetPropsVlaue([150, 50, 50, 50, 50]);
        _host.Step();
        // Five values give the centre plus five tips, and five triangles with 15 indices. The
        // first value, 150, puts its tip at 150, beyond the edge at 100; the last three indices
        // close the ring.
        Assert.Equal(6, radar.meshVertices.Count);
        Assert.Equal(150, radar.meshVertices[1].Position.Y, 3);
        Assert.Equal(15, radar.meshIndices.Count);
        Assert.Equal([0, 5, 1], radar.meshIndices.Skip(12));
    }

    [Fact]
    public void An_empty_block_draws_nothing_yet_catches_every_touch_on_its_rectangle()
    {
        var events = UiScene.EventSystem();
        UiScene.Add<Image>(_canvas.Transform, "Back", Vector2.Zero, new Vector2(300, 300));
        var block = UiScene.Add<EmptyBlock>(_canvas.Transform, "Block", Vector2.Zero, new Vector2(100, 100));
        block.raycastTarget = false;
        _host.Step();
        // The false assigned above does not last: after the step the block takes touches again.
        Assert.True(block.raycastTarget);
        Assert.Empty(block.meshVertices);
        Assert.Null(block.mainTexture);
        Assert.Null(block.materialForRendering);
        // The block reaches 50 from the centre and the image behind it 150, so (40, -40) hits both
        // and (60, 0) only the image.
        Assert.Equal(["Block", "Back"], UiScene.HitsAt(events, UiScene.ScreenCentre + new Vector2(40, -40)));
        Assert.Equal(["Back"], UiScene.HitsAt(events, UiScene.ScreenCentre + new Vector2(60, 0)));

        block.color = Color.Red;
        _host.Step();
        Assert.Empty(block.meshVertices);
    }
}
