/*
 * Checks the vertices that ImageMesh writes for sliced, filled and tiled images, and the drawing
 * rectangle it works out for a sprite. A mesh test hands a fresh VertexHelper to ImageMesh, then
 * reads the result back through Triangles and, where coverage matters, Area, so it judges geometry
 * and not pixels. The DrawingDimensions tests need no mesh and compare a vector of left, bottom,
 * right and top edges.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class ImageMeshTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The four borders differ, in the order left 10, bottom 12, right 14, top 16, so a test fails
    /// if two sides are swapped.
    /// </summary>
    private static Sprite BorderedSprite() =>
        new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 12, 14, 16));

    /// <summary>
    /// Reads the mesh as a flat list in which three consecutive vertices form a triangle, so a
    /// corner shared by two triangles appears twice. Tests that compare lists of coordinates apply
    /// Distinct first.
    /// </summary>
    private static List<UiVertex> Triangles(VertexHelper vh)
    {
        var stream = new List<UiVertex>();
        vh.GetUIVertexStream(stream);
        return stream;
    }

    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding does not matter
    /// and a collapsed triangle adds zero. Overlapping triangles count twice, which makes a doubly
    /// covered spot show up as too large an area.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var t = Triangles(vh);
        float area = 0;
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = t[i].Position; var b = t[i + 1].Position; var c = t[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// Nine quads of four vertices give 36; leaving out the centre gives 32. In X the cuts are -100
    /// + 10 = -90 and 100 - 14 = 86, in Y -38 and 34, so the hole is 176 by 72.
    /// </summary>
    [Theory]
    [InlineData(true, 36)]
    [InlineData(false, 32)]
    public void SlicedKeepsBordersAndStretchesTheMiddle(bool fillCenter, int vertices)
    {
        var vh = new VertexHelper();
        ImageMesh.Sliced(vh, new Rect(-100, -50, 200, 100), BorderedSprite(), 1, White, fillCenter);
        Assert.Equal(vertices, vh.currentVertCount);
        var xs = Triangles(vh).Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = Triangles(vh).Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal(new float[] { -100, -90, 86, 100 }, xs);
        Assert.Equal(new float[] { -50, -38, 34, 50 }, ys);
        Assert.Equal(fillCenter ? 200 * 100 : 200 * 100 - 176 * 72, Area(vh), 2);
    }

    /// <summary>
    /// Borders of 10 and 14 need 24 units but the width is 12, so both scale by 12 / 24 to 5 and 7.
    /// The middle column is left without width, yet the area must still equal the whole rectangle.
    /// </summary>
    [Fact]
    public void SlicedBordersShrinkWhenTheRectangleIsSmallerThanThem()
    {
        var vh = new VertexHelper();
        ImageMesh.Sliced(vh, new Rect(0, 0, 12, 100), BorderedSprite(), 1, White, true);
        var xs = Triangles(vh).Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal(0, xs[0]);
        Assert.Equal(5, xs[1], 3);
        Assert.Equal(12, xs[^1]);
        Assert.Equal(12 * 100, Area(vh), 2);
    }

    /// <summary>
    /// A multiplier of 2 halves the borders: 10 becomes 5 and 14 becomes 7, which puts the right
    /// cut at 200 - 7 = 193.
    /// </summary>
    [Fact]
    public void SlicedBordersScaleWithPixelsPerUnit()
    {
        var vh = new VertexHelper();
        ImageMesh.Sliced(vh, new Rect(0, 0, 200, 100), BorderedSprite(), 2, White, true);
        var xs = Triangles(vh).Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal(new float[] { 0, 5, 193, 200 }, xs);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.75f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.1f)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, 0.5f)]
    [InlineData(FillMethod.Radial90, FillOrigin.TopRight, 1f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Radial180Bottom, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Radial180Left, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Left, 1f)]
    public void FilledCoversItsShareOfTheRectangle(FillMethod method, int origin, float amount)
    {
        // Every fill step covers an equal share of a square at these amounts.
        foreach (bool clockwise in new[] { true, false })
        {
            var vh = new VertexHelper();
            ImageMesh.Filled(vh, new Vector4(0, 0, 100, 100), new Vector4(0, 0, 1, 1), White, method, amount, origin, clockwise);
            Assert.Equal(100 * 100 * amount, Area(vh), 0);
        }
    }

    [Fact]
    public void FilledNothingDrawsNothing()
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Vector4(0, 0, 100, 100), new Vector4(0, 0, 1, 1), White, FillMethod.Radial360, 0, 0, true);
        Assert.Equal(0, vh.currentVertCount);
    }

    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    public void RadialNinetyClockwiseStartsAtTheUprightEdge(bool clockwise, int side)
    {
        // From the bottom-left corner, a clockwise quarter fill hugs the left edge, a counter-clockwise one the bottom edge.
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Vector4(0, 0, 100, 100), new Vector4(0, 0, 1, 1), White, FillMethod.Radial90, 0.25f, FillOrigin.BottomLeft, clockwise);
        var t = Triangles(vh);
        // The averaged corners show which edge the fill lies along: near the left edge X is
        // smaller than Y and the sign is -1, near the bottom edge it is 1.
        float cx = t.Average(v => v.Position.X), cy = t.Average(v => v.Position.Y);
        Assert.Equal(side, Math.Sign(cx - cy));
    }

    /// <summary>
    /// U runs from 0.2 to 0.6, so a half fill must stop at 0.2 + 0.4 * 0.5 = 0.4. Cutting the
    /// positions alone would leave 0.6 and squash the picture.
    /// </summary>
    [Fact]
    public void HorizontalFillCutsTextureCoordinatesWithTheQuad()
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Vector4(0, 0, 100, 50), new Vector4(0.2f, 0, 0.6f, 1), White, FillMethod.Horizontal, 0.5f, FillOrigin.Left, true);
        var t = Triangles(vh);
        Assert.Equal(50, t.Max(v => v.Position.X), 3);
        Assert.Equal(0.4f, t.Max(v => v.Uv0.X), 3);
    }

    /// <summary>
    /// Tiles of 32 need four columns for 100 and three rows for 70, at four vertices per tile. The
    /// last column is 100 - 96 = 4 wide, so its U stops 4 / 32 of the way across the sprite.
    /// </summary>
    [Fact]
    public void TiledRepeatsTheMiddleAtSpriteSizeAndCutsTheLastTile()
    {
        var sprite = new Sprite(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 1);
        var vh = new VertexHelper();
        ImageMesh.Tiled(vh, new Rect(0, 0, 100, 70), sprite, 1, White, true);
        Assert.Equal(4 * 3 * 4, vh.currentVertCount);
        Assert.Equal(100 * 70, Area(vh), 2);
        var outer = sprite.OuterUV;
        var last = Triangles(vh).Where(v => v.Position.X == 100).Select(v => v.Uv0.X).Distinct().Single();
        Assert.Equal(outer.X + (outer.Z - outer.X) * 4 / 32f, last, 4);
    }

    /// <summary>
    /// A 2:1 sprite in a 100 by 100 rectangle is drawn 50 high. The pivot shares out the spare 50:
    /// at 0.5 half goes below, at 0 the sprite sits on the bottom edge.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteInsideAndFollowsThePivot()
    {
        var sprite = new Sprite(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
        var dims = ImageMesh.DrawingDimensions(sprite, new Rect(-50, -50, 100, 100), new Vector2(0.5f, 0.5f), true);
        Assert.Equal(new Vector4(-50, -25, 50, 25), dims);
        dims = ImageMesh.DrawingDimensions(sprite, new Rect(0, 0, 100, 100), new Vector2(0, 0), true);
        Assert.Equal(new Vector4(0, 0, 100, 50), dims);
    }

    /// <summary>
    /// The margins are left 10, bottom 20, right 30, top 40 in a 100-pixel sprite. Drawn at 200
    /// they double, so the right edge is 200 - 60 = 140 and the top 200 - 80 = 120.
    /// </summary>
    [Fact]
    public void TransparentMarginsShrinkTheDrawnQuad()
    {
        var sprite = new Sprite(new Texture2D(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100, default, new Vector4(10, 20, 30, 40));
        var dims = ImageMesh.DrawingDimensions(sprite, new Rect(0, 0, 200, 200), default, false);
        Assert.True(Vector4.Distance(new Vector4(20, 40, 140, 120), dims) < 1e-3f, dims.ToString());
    }
}
