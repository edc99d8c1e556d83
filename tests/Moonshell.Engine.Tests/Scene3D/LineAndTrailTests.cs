/*
 * Tests line and trail renderers by stepping the host and reading the "Cam lines" list, where each
 * segment becomes a band of two triangles. Line tests set points by index; trail tests move the
 * node between steps and let the renderer gather points itself.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Line and trail renderers: their points over frames and the camera-facing bands they draw.</summary>
public sealed class LineAndTrailTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);
    private readonly Camera _camera;

    public LineAndTrailTests()
    {
        _camera = new Node("Cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single throws when the list is absent, so this suits only frames in which something is
    /// drawn.
    /// </summary>
    private static DrawList Lines() => RenderQueue.Frame.Lists.Single(l => l.Name == "Cam lines");

    [Fact]
    public void A_line_draws_one_band_a_segment_at_its_width()
    {
        var line = new Node("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.SetPosition(2, new Vector3(2, 3, 0));
        // With three points the valid indices are 0 to 2. This write must be ignored: the two
        // segments still give four triangles.
        line.SetPosition(3, new Vector3(9, 9, 9));
        line.WidthMultiplier = 2;
        line.StartWidth = line.EndWidth = 0.25f;
        _host.Step();

        var list = Lines();
        Assert.Equal(4, list.TriangleCount);
        Assert.False(list.DepthWrite);
        // The first segment runs along x, so its band spans half a unit in y around it.
        var first = list.Vertices.Take(4).ToArray();
        // The drawn width is the multiplier times the start and end width, 2 * 0.25 = 0.5.
        Assert.Equal(0.5f, first.Max(v => v.Position.Y) - first.Min(v => v.Position.Y), 4);
        Assert.Equal(new Vector3(2, 3, 0), line.GetPosition(2));
    }

    [Fact]
    public void Shortening_a_line_forgets_its_last_points_and_one_point_draws_nothing()
    {
        var line = new Node("line").AddComponent<LineRenderer>();
        line.PositionCount = 4;
        line.SetPosition(3, Vector3.One);
        line.PositionCount = 1;
        line.PositionCount = 4;
        // Growing again must give a fresh zero point, not the one set before the line was
        // shortened.
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 1;
        _host.Step();
        Assert.DoesNotContain(RenderQueue.Frame.Lists, l => l.Name == "Cam lines");
    }

    [Fact]
    public void A_trail_records_where_its_node_went_and_forgets_points_older_than_its_time()
    {
        var trail = new Node("comet").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // Each move of 1 exceeds the minimum distance of 0.5, so each step adds a point. A
            // lifetime of 0.5 at 0.125 a step keeps four.
            trail.Transform.Position = new Vector3(i, 0, 0);
            _host.Step(0.125);
            counts.Add(trail.PointCount);
        }
        // A point each frame, each lasting four frames.
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        // After x 0 to 5 the points 2 to 5 remain, oldest at index 0, and four points make three
        // bands.
        Assert.Equal(new Vector3(2, 0, 0), trail.GetPosition(0));
        Assert.Equal(3, Lines().TriangleCount / 2);

        // Standing still adds nothing; clearing starts again from where the node is.
        _host.Step(0.125);
        // The oldest point expires while none is added, so four become three.
        Assert.Equal(3, trail.PointCount);
        trail.Clear();
        _host.Step(0.125);
        Assert.Equal(1, trail.PointCount);
    }
}
