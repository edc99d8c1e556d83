/*
 * Runs Lua calls against a line renderer and two trail renderers, then compares the engine
 * components' state. Every test gets a fresh line node and a plain node without a renderer, both
 * registered as Lua names. The calls aimed at the plain node or at the unknown id 999 must pass
 * without a script error.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api.Components;

/// <summary>zlinerenderer and ztrailrenderer from Lua.</summary>
public sealed class LineRendererApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly LineRenderer _line = new Node("line").AddComponent<LineRenderer>();

    public LineRendererApiTests()
    {
        _api.Name(_line.Node, "line");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    [Fact]
    public void Points_are_counted_and_set_from_zero_and_the_width_scales()
    {
        _api.Run("""
            zlinerenderer.setvertexcount(line, nil, 2)
            zlinerenderer.setposition(line, nil, 0, 1, 2, 3)
            zlinerenderer.setposition(line, nil, 2, 9, 9, 9)
            zlinerenderer.setwidth(line, nil, 3)
            zlinerenderer.setwidth(plain, nil, 5)
            zlinerenderer.setvertexcount(999, nil, 7)
            """);
        // With a count of 2 the valid indices are 0 and 1. Index 2 is ignored and doesn't grow the
        // line, and point 1, never set, stays at zero.
        Assert.Equal([new Vector3(1, 2, 3), Vector3.Zero], _line.Positions);
        Assert.Equal(3f, _line.WidthMultiplier);
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void Trails_at_and_below_a_node_are_cleared()
    {
        var trail = new Node("trail").AddComponent<TrailRenderer>();
        var below = new Node("below").AddComponent<TrailRenderer>();
        below.Transform.SetParent(trail.Transform);
        _api.Name(trail.Node, "trail");
        // A minimum distance of 0 lets trails that don't move add a point each frame, so three
        // steps give three points.
        trail.MinVertexDistance = below.MinVertexDistance = 0;
        _api.Host.StepFrames(3);
        Assert.Equal((3, 3), (trail.PointCount, below.PointCount));

        _api.Run("ztrailrenderer.clearchildren(trail, nil); ztrailrenderer.clearchildren(999, nil)");
        Assert.Equal((0, 0), (trail.PointCount, below.PointCount));
    }
}
