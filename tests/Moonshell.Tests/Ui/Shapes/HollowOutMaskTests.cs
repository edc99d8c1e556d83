/*
 * Tests a mask that covers its rectangle except for a hole around a target, and lets touches on
 * that target through. The constructor builds the target, the mask above it and two child
 * rectangles, one for the touch area and one for the hole. SetTargetObj places both rectangles,
 * RefreshView turns the hole rectangle into corners, and the next host step rebuilds the mesh, so
 * tests of the cut hole keep to that order. Touches are checked through the event system.
 */
using System.Numerics;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui.Shapes;

/// <summary>Counts full redraw requests, to see when the hole really moved.</summary>
public sealed class CountingHollowOutMask : HollowOutMask
{
    /// <summary>
    /// Requests made during set-up count too, so tests compare with a value noted earlier and not
    /// with a fixed number.
    /// </summary>
    public int AllDirty { get; private set; }

    public override void SetAllDirty()
    {
        // The request is still passed on to the base class, so counting leaves the redraw itself
        // unchanged.
        AllDirty++;
        base.SetAllDirty();
    }
}

public sealed class HollowOutMaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();
    private readonly EventSystem _events = UiScene.EventSystem();
    private readonly Image _target;
    private readonly CountingHollowOutMask _mask;
    private readonly RectTransform _circle, _touch;

    public HollowOutMaskTests()
    {
        _target = UiScene.Add<Image>(_canvas.Transform, "Target", new Vector2(100, 50), new Vector2(40, 40));
        // Added after the target, the mask lies above it and comes first in the list of hits.
        _mask = UiScene.Add<CountingHollowOutMask>(_canvas.Transform, "Mask", Vector2.Zero, new Vector2(400, 300));
        // Both child rectangles start far from the target and one unit in size, so matching
        // positions and sizes later prove that SetTargetObj set them.
        _circle = UiScene.Add<RectTransform>(_mask.Transform, "Circle", new Vector2(-300, 0), new Vector2(1, 1));
        _touch = UiScene.Add<RectTransform>(_mask.Transform, "Touch", new Vector2(300, 0), new Vector2(1, 1));
        _mask.rectholleffect = _touch;
        _mask.SetRecthollcircle(_circle);
    }

    public void Dispose() => _host.Dispose();

    private List<string> HitsAt(Vector2 canvasPoint)
    {
        // The step comes first so that pending changes are settled before the hit test. The point
        // is an offset from the centre of the canvas.
        _host.Step();
        return UiScene.HitsAt(_events, UiScene.ScreenCentre + canvasPoint);
    }

    [Fact]
    public void Without_a_hole_it_covers_its_whole_rectangle_and_catches_every_touch()
    {
        _host.Step();
        Assert.Equal(4, _mask.meshVertices.Count);
        Assert.Equal(["Mask", "Target"], HitsAt(new Vector2(100, 50)));
    }

    [Fact]
    public void Placing_on_a_target_sizes_the_touch_rectangle_as_the_target_and_the_hole_a_margin_larger()
    {
        _host.Step();
        _mask.SetTargetObj(_target.rectTransform);
        Assert.Same(_target.rectTransform, _mask.targetrect);
        var at = _target.Transform.Position;
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(_touch.Position.X, _touch.Position.Y));
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(_circle.Position.X, _circle.Position.Y));
        Assert.Equal(0, _touch.LocalPosition.Z);
        Assert.Equal(new Vector2(40, 40), _touch.sizeDelta);
        Assert.Equal(new Vector2(60, 60), _circle.sizeDelta);

        _target.rectTransform.sizeDelta = new Vector2(200, 50);
        _mask.SetTargetObj(_target.rectTransform);
        // The axes are worked out separately: 200 gains a fifth and becomes 240, while 50 gains
        // half and becomes 75.
        Assert.Equal(240, _circle.sizeDelta.X, 3);
        Assert.Equal(75, _circle.sizeDelta.Y, 3);
    }

    // Below 100 an axis gets half its length again, from 100 on a fifth.
    [Theory]
    [InlineData(99.5f, 149.25f)]
    [InlineData(100f, 120f)]
    [InlineData(100.5f, 120.6f)]
    public void The_hole_margin_changes_at_exactly_100(float length, float hole)
    {
        // Only the width varies; the height of 40 gives 60 in each row. The hole gets smaller at
        // the limit, from 149.25 at a width of 99.5 to 120 at 100.
        _target.rectTransform.sizeDelta = new Vector2(length, 40);
        _mask.SetTargetObj(_target.rectTransform);
        Assert.Equal(hole, _circle.sizeDelta.X, 3);
        Assert.Equal(60, _circle.sizeDelta.Y, 3);
    }

    [Fact]
    public void Refreshing_cuts_the_hole_as_a_frame_of_eight_triangles_around_it()
    {
        _mask.SetTargetObj(_target.rectTransform);
        _host.Step();
        Assert.Equal(4, _mask.meshVertices.Count); // placed, not cut yet

        _mask.RefreshView();
        _host.Step();
        // The target is 40 square around (100, 50), so its hole is 60 square: 100 - 30 = 70 and 50
        // - 30 = 20, up to 130 and 80.
        Assert.Equal(new Vector3(70, 20, 0), _mask.targetMin);
        Assert.Equal(new Vector3(130, 80, 0), _mask.targetMax);
        // The mask's outer corners come first, clockwise from the top left, followed by the hole's
        // corners in the same order. The indices below rely on this.
        Assert.Equal(
            [new(-200, 150), new(200, 150), new(200, -150), new(-200, -150), new(70, 80), new(130, 80), new(130, 20), new(70, 20)],
            _mask.meshVertices.Select(v => new Vector2(v.Position.X, v.Position.Y)));
        // Each side of the frame is two triangles. The top one, for instance, is 4, 0, 1 and 4, 1,
        // 5, between outer corners 0 and 1 and hole corners 4 and 5.
        Assert.Equal([4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4], _mask.meshIndices);
    }

    [Fact]
    public void A_touch_on_the_target_passes_through_unless_strike_is_off()
    {
        _mask.SetTargetObj(_target.rectTransform);
        _mask.RefreshView();
        // Across, the target runs from 80 to 120 and the hole from 70 to 130, so the point at 125
        // further down lies between the two edges.
        Assert.Equal(["Target"], HitsAt(new Vector2(100, 50)));
        Assert.Equal(["Mask"], HitsAt(new Vector2(-100, 0)));
        // In the hole's margin but off the target, the mask still catches it.
        Assert.Equal(["Mask"], HitsAt(new Vector2(125, 50)));

        _mask.SetStrike(false);
        Assert.Equal(["Mask", "Target"], HitsAt(new Vector2(100, 50)));
    }

    [Fact]
    public void Refreshing_without_a_hole_rectangle_covers_everything_again()
    {
        _mask.SetTargetObj(_target.rectTransform);
        _mask.RefreshView();
        _host.Step();
        Assert.Equal(8, _mask.meshVertices.Count);

        // With no hole rectangle, the refresh sets the corners to zero, and the mesh goes back to
        // a plain quad of four vertices.
        _mask.SetRecthollcircle(null);
        _mask.RefreshView();
        _host.Step();
        Assert.Equal(Vector3.Zero, _mask.targetMin);
        Assert.Equal(4, _mask.meshVertices.Count);
    }

    [Fact]
    public void Only_corners_that_changed_redraw()
    {
        _mask.SetTargetObj(_target.rectTransform);
        _mask.RefreshView();
        // The count is taken after the first cut. Placing and refreshing again gives the same
        // corners and so must not add to it.
        int after = _mask.AllDirty;
        _mask.SetTargetObj(_target.rectTransform);
        _mask.RefreshView();
        Assert.Equal(after, _mask.AllDirty);

        _target.rectTransform.anchoredPosition = new Vector2(0, 0);
        _mask.SetTargetObj(_target.rectTransform);
        Assert.Equal(after, _mask.AllDirty); // the hole moves only when refreshed
        _mask.RefreshView();
        // Both corners have moved, yet one refresh makes a single request. The hole is now 60
        // square around the origin, hence the -30.
        Assert.Equal(after + 1, _mask.AllDirty);
        Assert.Equal(new Vector3(-30, -30, 0), _mask.targetMin);
    }
}
