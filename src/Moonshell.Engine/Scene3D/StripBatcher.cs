/*
 * Builds camera-facing quads on the CPU for one camera at a time. SceneRenderSystem asks HasWork
 * first and rents a draw list for Fill only when it says yes. For each renderer, Fill sizes the
 * shared scratch arrays with Ensure, lets Segment append four world-space vertices per pair of
 * neighbouring points, and hands the result to the list through Add. The arrays are static and
 * overwritten by the next renderer, so these steps must stay in this order and on one thread.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Draws line and trail renderers as bands facing the camera, one quad a segment, widths and colours blended
/// along them; each renderer's quads go in one call, so renderers sharing a material batch into one draw.
/// </summary>
internal static class StripBatcher
{
    private static DrawVertex[] _vertices = new DrawVertex[256];
    private static int[] _indices = [];

    /// <summary>
    /// Uses the same tests as Fill, at least two points and a visible layer, so the two must change
    /// together. Only layers are checked, not the view volume.
    /// </summary>
    public static bool HasWork(Camera cam)
    {
        foreach (var l in LineRenderer.All)
            if (l.Positions.Count > 1 && Sees(cam, l)) return true;
        foreach (var t in TrailRenderer.All)
            if (t.PointCount > 1 && Sees(cam, t)) return true;
        return false;
    }

    public static void Fill(DrawList list, Camera cam)
    {
        ParticleBatcher.PrepareBlended(list, cam);
        var eye = cam.Transform.Position;
        foreach (var line in LineRenderer.All)
        {
            var count = line.Positions.Count;
            if (count < 2 || !Sees(cam, line)) continue;
            var toWorld = line.Transform.LocalToWorldMatrix;
            var n = 0;
            Ensure(count);
            for (var i = 0; i + 1 < count; i++)
            {
                var a = line.UseWorldSpace ? line.Positions[i] : Vector3.Transform(line.Positions[i], toWorld);
                var b = line.UseWorldSpace ? line.Positions[i + 1] : Vector3.Transform(line.Positions[i + 1], toWorld);
                // Fractions go by point index, not by distance: 5 points give 0, 0.25, 0.5, 0.75
                // and 1 however unevenly they are spaced. The count is at least 2 here, so the
                // divisor is never zero.
                float ta = (float)i / (count - 1), tb = (float)(i + 1) / (count - 1);
                n = Segment(n, cam, eye, a, b, Width(line, ta), Width(line, tb), Color.Lerp(line.StartColor, line.EndColor, ta), Color.Lerp(line.StartColor, line.EndColor, tb));
            }
            Add(list, n, line.Material);
        }
        foreach (var trail in TrailRenderer.All)
        {
            var count = trail.PointCount;
            if (count < 2 || !Sees(cam, trail)) continue;
            var n = 0;
            Ensure(count);
            for (var i = 0; i + 1 < count; i++)
            {
                // Age runs from the oldest point (1) to the newest (0): the node's end is full width and colour.
                float ta = trail.GetAge(i), tb = trail.GetAge(i + 1);
                n = Segment(n, cam, eye, trail.GetPosition(i), trail.GetPosition(i + 1),
                    Lerp(trail.StartWidth, trail.EndWidth, ta), Lerp(trail.StartWidth, trail.EndWidth, tb),
                    Color.Lerp(trail.StartColor, trail.EndColor, ta), Color.Lerp(trail.StartColor, trail.EndColor, tb));
            }
            Add(list, n, trail.Material);
        }
    }

    private static bool Sees(Camera cam, Core.Component c) => (cam.CullingMask & (1 << c.Node.Layer)) != 0;

    private static float Width(LineRenderer line, float t) => Lerp(line.StartWidth, line.EndWidth, t) * line.WidthMultiplier;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static int Segment(int n, Camera cam, Vector3 eye, Vector3 a, Vector3 b, float widthA, float widthB, Color colourA, Color colourB)
    {
        var along = b - a;
        // Orthographic view rays are parallel; in perspective the ray from the eye to the
        // segment's middle stands for the whole quad.
        var view = cam.Orthographic ? cam.Transform.Forward : (a + b) * 0.5f - eye;
        var side = Vector3.Cross(along, view);
        // The cross product vanishes when both points coincide or the segment points along the
        // view; normalizing it would give NaN corners.
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : cam.Transform.Right;
        Color32 ca = colourA.ToColor32(), cb = colourB.ToColor32();
        _vertices[n++] = new DrawVertex(a - side * (widthA * 0.5f), ca, new Vector2(0, 0));
        _vertices[n++] = new DrawVertex(a + side * (widthA * 0.5f), ca, new Vector2(0, 1));
        _vertices[n++] = new DrawVertex(b + side * (widthB * 0.5f), cb, new Vector2(1, 1));
        _vertices[n++] = new DrawVertex(b - side * (widthB * 0.5f), cb, new Vector2(1, 0));
        return n;
    }

    private static void Add(DrawList list, int vertices, Material? material)
    {
        if (vertices == 0) return;
        var m = material is { IsDestroyed: false } ? material : LineMaterial;
        // Four vertices and six indices make a quad, so 8 vertices take 12 indices.
        list.AddTriangles(_vertices.AsSpan(0, vertices), _indices.AsSpan(0, vertices / 4 * 6), m.MainTexture ?? Texture2D.WhiteTexture, m);
    }

    private static Material? _lineMaterial;

    /// <summary>Plain bands of their vertex colours, for renderers without a material of their own.</summary>
    private static Material LineMaterial => _lineMaterial ??= new Material(Shader.Find(Shader.Particles)) { Name = "Default-Line" };

    /// <summary>
    /// Must run before a renderer's first Segment, since growing drops the old contents. At least
    /// doubling keeps reallocations rare: 100 points need 396 vertices, so 256 grows to 512.
    /// </summary>
    private static void Ensure(int points)
    {
        var quads = Math.Max(1, points - 1);
        if (_vertices.Length < quads * 4) _vertices = new DrawVertex[Math.Max(quads * 4, _vertices.Length * 2)];
        if (_indices.Length >= quads * 6) return;
        _indices = QuadIndices.For(Math.Max(quads, _indices.Length / 6 * 2));
    }
}
