/*
 * Builds the vertices and triangles for each way an image can be drawn. Image calls Simple,
 * Sliced, Tiled or Filled, and each clears the helper before adding its own geometry.
 * Straight-edged pieces go through AddQuad, which appends to what is there, while radial fills go
 * through AddWedge, which cuts the swept angle into quads. DrawingDimensions and AdjustedBorders
 * hold the shared sizing rules, and Image also uses them for hit tests, so drawing and testing
 * rely on the same numbers.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins: horizontal Left/Right, vertical Bottom/Top, radial 90 corners, radial 180 and 360 edges.</summary>
public static class FillOrigin
{
    /// <summary>
    /// The numbers overlap between methods and have meaning only beside a FillMethod. Even the two
    /// edge sets differ: 1 is left for Radial180 but right for Radial360.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// The meshes of an image's four draw modes. Rectangles are in the graphic's local space;
/// texture coordinates come as (left u, bottom v, right u, top v).
/// </summary>
public static class ImageMesh
{
    // Beyond this many tiles the tiles grow instead, keeping a mesh within reason.
    private const int MaxTiles = 16000;

    /// <summary>The drawn rectangle of a sprite: its margins trimmed and, optionally, its aspect kept.</summary>
    public static Vector4 DrawingDimensions(Sprite? sprite, Rect r, Vector2 pivot, bool preserveAspect)
    {
        if (sprite == null) return new Vector4(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        var m = sprite.Padding;
        var size = sprite.Rect.Size;
        float w = MathF.Round(size.X), h = MathF.Round(size.Y);
        // The kept part as fractions of the sprite's size. A 100-pixel width with 10 trimmed on
        // the left and 20 on the right gives 0.1 and 0.8, so a 200-unit rectangle at 0 is drawn
        // from 20 to 160. A zero size trims nothing.
        var f = new Vector4(w > 0 ? m.X / w : 0, h > 0 ? m.Y / h : 0, w > 0 ? (w - m.Z) / w : 1, h > 0 ? (h - m.W) / h : 1);
        if (preserveAspect && size.X > 0 && size.Y > 0 && r.Width > 0 && r.Height > 0)
        {
            // The side with room to spare shrinks, and the pivot decides where the gap goes. A 200
            // by 100 sprite in a 100 by 100 rectangle becomes 50 high, and pivot 0.5 moves it up
            // by 25. This comes before trimming, so the aspect kept is that of the untrimmed
            // sprite.
            float ratio = size.X / size.Y, rectRatio = r.Width / r.Height;
            if (ratio > rectRatio)
            {
                float height = r.Width / ratio;
                r = r with { Y = r.Y + (r.Height - height) * pivot.Y, Height = height };
            }
            else
            {
                float width = r.Height * ratio;
                r = r with { X = r.X + (r.Width - width) * pivot.X, Width = width };
            }
        }
        return new Vector4(r.X + r.Width * f.X, r.Y + r.Height * f.Y, r.X + r.Width * f.Z, r.Y + r.Height * f.W);
    }

    public static void Simple(VertexHelper vh, Vector4 v, Vector4 uv, Color32 color)
    {
        vh.Clear();
        AddQuad(vh, new Vector2(v.X, v.Y), new Vector2(v.Z, v.W), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    public static void Sliced(VertexHelper vh, Rect r, Sprite sprite, float pixelsPerUnit, Color32 color, bool fillCenter)
    {
        vh.Clear();
        var border = AdjustedBorders(sprite.Border / pixelsPerUnit, r);
        var padding = sprite.Padding / pixelsPerUnit;
        var outer = sprite.OuterUV;
        var inner = sprite.InnerUV;
        // Four cut lines per axis, packed as points: X values serve columns and Y values rows, so
        // cell (x, y) takes X from pos[x] and Y from pos[y]. At width 200 with borders of 10 and
        // no padding, the column cuts are 0, 10, 190 and 200.
        Span<Vector2> pos =
        [
            new(padding.X, padding.Y),
            new(border.X, border.Y),
            new(r.Width - border.Z, r.Height - border.W),
            new(r.Width - padding.Z, r.Height - padding.W),
        ];
        for (int i = 0; i < 4; i++) pos[i] += new Vector2(r.X, r.Y);
        Span<Vector2> uv = [new(outer.X, outer.Y), new(inner.X, inner.Y), new(inner.Z, inner.W), new(outer.Z, outer.W)];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                AddQuad(vh, new Vector2(pos[x].X, pos[y].Y), new Vector2(pos[x + 1].X, pos[y + 1].Y), color,
                    new Vector2(uv[x].X, uv[y].Y), new Vector2(uv[x + 1].X, uv[y + 1].Y));
            }
    }

    /// <summary>Borders shrunk in proportion where the rectangle is smaller than the two borders together.</summary>
    public static Vector4 AdjustedBorders(Vector4 border, Rect r)
    {
        // Borders of 10 and 20 in a width of 15 scale by 0.5 to 5 and 10, so they meet without
        // overlapping. Each axis is scaled alone, so corners can change shape.
        float h = border.X + border.Z, v = border.Y + border.W;
        if (r.Width < h && h > 0) { float s = r.Width / h; border.X *= s; border.Z *= s; }
        if (r.Height < v && v > 0) { float s = r.Height / v; border.Y *= s; border.W *= s; }
        return border;
    }

    /// <summary>Corners as in nine-slice; edges and centre repeat the sprite's middle at its own size.</summary>
    public static void Tiled(VertexHelper vh, Rect r, Sprite sprite, float pixelsPerUnit, Color32 color, bool fillCenter)
    {
        vh.Clear();
        var outer = sprite.OuterUV;
        var inner = sprite.InnerUV;
        var border = AdjustedBorders(sprite.Border / pixelsPerUnit, r);
        var spriteSize = sprite.Rect.Size / pixelsPerUnit;
        // Takes the sprite's own borders, not the shrunken ones, so a small rectangle does not
        // change the tile size. A 32-pixel sprite with 8-pixel borders at one pixel per unit has a
        // 16-unit tile.
        float tileW = spriteSize.X - sprite.Border.X / pixelsPerUnit - sprite.Border.Z / pixelsPerUnit;
        float tileH = spriteSize.Y - sprite.Border.Y / pixelsPerUnit - sprite.Border.W / pixelsPerUnit;
        Span<float> xs = [r.X, r.X + border.X, r.X + r.Width - border.Z, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + border.Y, r.Y + r.Height - border.W, r.Y + r.Height];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                float w = xs[x + 1] - xs[x], h = ys[y + 1] - ys[y];
                // Skips cells without area, such as the border columns of a sprite with no side
                // borders. This also keeps zero out of the step divisions below.
                if (w <= 0 || h <= 0) continue;
                // Only the middle column and row repeat; a border cell is one piece.
                float stepX = x == 1 && tileW > 0 ? tileW : w;
                float stepY = y == 1 && tileH > 0 ? tileH : h;
                // Counted for this cell alone, so the limit applies per cell and not to the whole
                // mesh.
                long tiles = (long)MathF.Ceiling(w / stepX) * (long)MathF.Ceiling(h / stepY);
                if (tiles > MaxTiles)
                {
                    // The square root shares the growth between both axes: 64000 tiles in the
                    // centre give a factor of 2, so each step doubles and about a quarter as many
                    // tiles remain.
                    float grow = MathF.Sqrt(tiles / (float)MaxTiles);
                    stepX *= grow;
                    stepY *= grow;
                }
                AddTiles(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], stepX, stepY,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    private static void AddTiles(VertexHelper vh, float x0, float y0, float x1, float y1, float stepX, float stepY,
        Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // The small tolerance stops rounding in the repeated additions from leaving a sliver of a
        // tile at the far edge.
        for (float y = y0; y < y1 - 1e-4f; y += stepY)
        {
            float yTop = Math.Min(y + stepY, y1);
            float vTop = uvMin.Y + (uvMax.Y - uvMin.Y) * (yTop - y) / stepY;
            for (float x = x0; x < x1 - 1e-4f; x += stepX)
            {
                // The last tile is cut, not squeezed: steps of 10 over a width of 25 leave a piece
                // 5 wide that shows the first half of the tile's texture.
                float xRight = Math.Min(x + stepX, x1);
                float uRight = uvMin.X + (uvMax.X - uvMin.X) * (xRight - x) / stepX;
                AddQuad(vh, new Vector2(x, y), new Vector2(xRight, yTop), color, uvMin, new Vector2(uRight, vTop));
            }
        }
    }

    /// <summary>A partial picture: a bar shrinking toward its origin, or a wedge swept about a corner, edge or centre.</summary>
    public static void Filled(VertexHelper vh, Vector4 v, Vector4 uv, Color32 color, FillMethod method, float amount, int origin, bool clockwise)
    {
        vh.Clear();
        amount = Math.Clamp(amount, 0, 1);
        // An amount of zero leaves the cleared helper empty, so nothing is drawn.
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    // Position and texture coordinate move by the same fraction, so the picture is
                    // uncovered rather than squashed. At 0.25, a bar from 0 to 200 ends at 50 and
                    // shows the left quarter of the texture; from the right it spans 150 to 200.
                    float x = v.X + (v.Z - v.X) * amount, u = uv.X + (uv.Z - uv.X) * amount;
                    if (origin == FillOrigin.Right)
                    {
                        x = v.Z - (v.Z - v.X) * amount;
                        u = uv.Z - (uv.Z - uv.X) * amount;
                        AddQuad(vh, new Vector2(x, v.Y), new Vector2(v.Z, v.W), color, new Vector2(u, uv.Y), new Vector2(uv.Z, uv.W));
                    }
                    else AddQuad(vh, new Vector2(v.X, v.Y), new Vector2(x, v.W), color, new Vector2(uv.X, uv.Y), new Vector2(u, uv.W));
                    return;
                }
            case FillMethod.Vertical:
                {
                    float y = v.Y + (v.W - v.Y) * amount, t = uv.Y + (uv.W - uv.Y) * amount;
                    if (origin == FillOrigin.Top)
                    {
                        y = v.W - (v.W - v.Y) * amount;
                        t = uv.W - (uv.W - uv.Y) * amount;
                        AddQuad(vh, new Vector2(v.X, y), new Vector2(v.Z, v.W), color, new Vector2(uv.X, t), new Vector2(uv.Z, uv.W));
                    }
                    else AddQuad(vh, new Vector2(v.X, v.Y), new Vector2(v.Z, y), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, t));
                    return;
                }
        }

        // Radial fills: a centre in the rectangle's unit square and a range of angles
        // (degrees, counter-clockwise from +x), cut into the quadrants around the centre.
        Vector2 centre;
        float start, sweep;
        switch (method)
        {
            // Each start angle opens the quarter turn that faces into the rectangle: from the top
            // left corner that is 270 to 360. The mask keeps any origin within 0 to 3, so 5 acts
            // as 1.
            case FillMethod.Radial90:
                (centre, start) = (origin & 3) switch
                {
                    FillOrigin.BottomLeft => (new Vector2(0, 0), 0f),
                    FillOrigin.TopLeft => (new Vector2(0, 1), 270f),
                    FillOrigin.TopRight => (new Vector2(1, 1), 180f),
                    _ => (new Vector2(1, 0), 90f),
                };
                sweep = 90;
                break;
            // The half turn from the left edge runs from 270 to 450, past a full circle.
            // AddWedge's second turn picks up the part above 360.
            case FillMethod.Radial180:
                (centre, start) = (origin & 3) switch
                {
                    FillOrigin.Radial180Bottom => (new Vector2(0.5f, 0), 0f),
                    FillOrigin.Radial180Left => (new Vector2(0, 0.5f), 270f),
                    FillOrigin.Radial180Top => (new Vector2(0.5f, 1), 180f),
                    _ => (new Vector2(1, 0.5f), 90f),
                };
                sweep = 180;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                start = (origin & 3) switch
                {
                    FillOrigin.Radial360Bottom => 270f,
                    FillOrigin.Radial360Right => 0f,
                    FillOrigin.Radial360Top => 90f,
                    _ => 180f,
                };
                sweep = 360;
                break;
        }
        // Whole sweeps begin at the side the fill starts from; clockwise runs down from the far end.
        float from, to;
        // A full circle begins and ends at the same side, so clockwise counts down from start:
        // from the bottom at 0.25 it covers 180 to 270. Smaller sweeps have two sides, so
        // clockwise begins at the far one: Radial90 from the bottom left at 0.5 covers 45 to 90.
        if (method == FillMethod.Radial360)
        {
            (from, to) = clockwise ? (start - 360 * amount, start) : (start, start + 360 * amount);
        }
        else
        {
            (from, to) = clockwise ? (start + sweep * (1 - amount), start + sweep) : (start, start + sweep * amount);
        }
        // AddWedge looks only at angles from 0 to 720, so a range such as -90 to 0 is moved to 270
        // to 360.
        while (from < 0) { from += 360; to += 360; }
        AddWedge(vh, v, uv, color, centre, from, to);
    }

    /// <summary>
    /// Clips the angle range against each quadrant and emits one quad per overlap. Angles are
    /// measured in a box stretched to the quadrant's extent, so 45 degrees always points at its far
    /// corner, whatever the rectangle's aspect.
    /// </summary>
    private static void AddWedge(VertexHelper vh, Vector4 v, Vector4 uv, Color32 color, Vector2 centre, float from, float to)
    {
        Span<Vector2> local = stackalloc Vector2[4];
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (int quadrant = 0; quadrant < 4; quadrant++)
        {
            // Quadrant boxes around the centre, each with axes pointing away from it.
            float q = quadrant * 90;
            Vector2 axis = quadrant switch { 0 => new(1, 1), 1 => new(-1, 1), 2 => new(-1, -1), _ => new(1, -1) };
            // Distance from the centre to the sides of the unit square. It is zero for quadrants
            // lying outside, so a centre at (0, 0) keeps only the first.
            var extent = new Vector2(axis.X > 0 ? 1 - centre.X : centre.X, axis.Y > 0 ? 1 - centre.Y : centre.Y);
            if (extent.X <= 0 || extent.Y <= 0) continue;
            bool mirrored = quadrant is 1 or 3;
            for (float turn = 0; turn <= 360; turn += 360)
            {
                float lo = Math.Max(from, q + turn), hi = Math.Min(to, q + 90 + turn);
                if (hi - lo <= 1e-4f) continue;
                float l0 = lo - q - turn, l1 = hi - q - turn;
                // In quadrants 1 and 3 the local x axis is where the global angle ends, so angles
                // are counted backwards: 0 to 30 becomes 60 to 90.
                if (mirrored) (l0, l1) = (90 - l1, 90 - l0);
                int n = 0;
                local[n++] = Vector2.Zero;
                local[n++] = EdgePoint(l0);
                // A piece that spans the diagonal needs the far corner as a point, or a straight
                // cut would slice it off.
                if (l0 < 45 && l1 > 45) local[n++] = Vector2.One;
                local[n++] = EdgePoint(l1);
                // A piece on one side of the diagonal is a triangle; repeating its last point
                // fills the four slots with a second triangle of no area.
                if (n == 3) local[n++] = local[2];
                for (int i = 0; i < 4; i++)
                {
                    // One unit point drives both position and texture coordinate, so the picture
                    // stays still while the wedge uncovers it.
                    var unit = centre + local[i] * extent * axis;
                    quad[i] = new UiVertex(
                        new Vector3(v.X + (v.Z - v.X) * unit.X, v.Y + (v.W - v.Y) * unit.Y, 0), color,
                        new Vector2(uv.X + (uv.Z - uv.X) * unit.X, uv.Y + (uv.W - uv.Y) * unit.Y));
                }
                // Wind every quad the way the plain quads wind (clockwise, y up).
                if (!mirrored) (quad[1], quad[3]) = (quad[3], quad[1]);
                vh.AddUIVertexQuad(quad);
            }
        }
    }

    // Where the ray at a local angle (0–90°, 45° through the far corner) leaves the unit box.
    private static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        // Splitting at 45 degrees keeps the tangent at 1 or below: 30 gives about (1, 0.58) and 60
        // about (0.58, 1). A single tangent would run off towards infinity near 90.
        return degrees <= 45 ? new Vector2(1, MathF.Tan(rad)) : new Vector2(MathF.Tan(MathF.PI / 2 - rad), 1);
    }

    /// <summary>An axis-aligned quad: bottom-left, top-left, top-right, bottom-right, as triangles (0, 1, 2) and (2, 3, 0).</summary>
    public static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        // Indices count from the vertices already present, which lets callers append quad after
        // quad. It does not clear the helper, so the caller must do that first.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
