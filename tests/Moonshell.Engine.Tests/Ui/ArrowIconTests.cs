/*
 * Builds an arrow icon in a canvas rectangle, steps one frame so that its mesh is made, and
 * measures the triangle by projecting its corners onto the expected direction, so one set of
 * checks serves the four directions.
 */
using System.Numerics;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class ArrowIconTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ArrowIcon.Direction.Right, 1, 0)]
    [InlineData(ArrowIcon.Direction.Down, 0, -1)]
    [InlineData(ArrowIcon.Direction.Left, -1, 0)]
    [InlineData(ArrowIcon.Direction.Up, 0, 1)]
    public void The_triangle_points_its_way_from_the_middle_of_its_rectangle(ArrowIcon.Direction direction, float dx, float dy)
    {
        var arrow = UiScene.Add<ArrowIcon>(_canvas.Transform, "Arrow", new Vector2(100, 50), new Vector2(40, 20));
        arrow.direction = direction;
        arrow.size = 1;
        _host.Step();

        var corners = arrow.meshVertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        Assert.Equal(3, corners.Length);
        Assert.Equal(3, arrow.meshIndices.Count);
        // The base is the shorter side (20) long; the tip lies 0.6 of it ahead of the base, centred.
        var along = new Vector2(dx, dy);
        var tip = corners.MaxBy(c => Vector2.Dot(c, along));
        var baseline = corners.Where(c => c != tip).ToArray();
        // 0.6 of 20 is 12, split evenly about the middle, so the tip lies at +6 and the base at
        // -6.
        Assert.Equal(6, Vector2.Dot(tip, along), 3);
        Assert.All(baseline, c => Assert.Equal(-6, Vector2.Dot(c, along), 3));
        Assert.Equal(20, Vector2.Distance(baseline[0], baseline[1]), 3);
        // (-dy, dx) is the perpendicular axis; zero along it puts the tip on the centre line.
        Assert.Equal(0, Vector2.Dot(tip, new Vector2(-dy, dx)), 3);
    }
}
