/*
 * Exercises the book view directly: records are bound through the scene, turns are started by
 * method, script call or swipe, and the host is stepped a known number of frames before the state
 * is read. The six entries of `pages` act as a ring around the current spread: slots 2 and 3 lie
 * open, 0 and 1 belong to the spread before, 4 and 5 to the one after. A turn curls a page through
 * two clips, and on landing rotates the ring and moves `_curindex` by 2. Positions are in the
 * book's space, with the origin at its centre.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Book view binding, turns over exact frames, curl geometry, swipes and release of its handlers.</summary>
public sealed class BookViewTests : IDisposable
{
    private readonly BookViewScene _s = new();

    public void Dispose() => _s.Dispose();

    private BookView Book => _s.Book;

    /// <summary>
    /// Compares to two decimals, because the positions have passed through square roots and
    /// rotations.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void Starting_measures_the_book_and_sizes_its_parts()
    {
        // The measured fields are read only after one frame, which lets the view start. The origin
        // is the book's centre, so a height of 600 puts the bottom edge at -300 and the gutter at
        // x = 0.
        _s.Frames(1);
        Assert.True(Book.isinit);
        Assert.Equal((400f, 600f), (Book.pageWidth, Book.pageHeight));
        Assert.Equal(new Vector3(0, -300, 0), Book.sb);
        Assert.Equal(new Vector3(0, 300, 0), Book.st);
        Assert.Equal(new Vector3(400, -300, 0), Book.ebr);
        Assert.Equal(new Vector3(-400, -300, 0), Book.ebl);
        Assert.Equal(400f, Book.radius1);
        Assert.Equal(MathF.Sqrt(400 * 400 + 600 * 600), Book.radius2, 3);
        Assert.Equal(new Vector2(800, 1400), Book.ClippingPlane!.sizeDelta);
        Assert.Equal(new Vector2(400, 840), Book.NextPageClip!.sizeDelta);
        Assert.Equal(new Vector2(400, 840), Book.ShadowL!.sizeDelta);
        Assert.Equal(new Vector2(400, 840), Book.ShadowR!.sizeDelta);
        Assert.False(Book.ShadowL.Node.ActiveSelf);
        Assert.False(Book.ShadowR.Node.ActiveSelf);
        Assert.False(Book.templatePage!.Node.ActiveSelf);
    }

    [Fact]
    public void Binding_clones_six_pages_renders_those_in_range_and_shows_the_current_spread()
    {
        _s.SetRecords(5);
        // Slot k carries record `_curindex` + k - 1. On spread 0 slots 0 and 1 would need records
        // -1 and 0, so they are not rendered, and slots 2 to 5 take records 1 to 4. Record 5 comes
        // into range only after a turn.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, _s.TakeRendered());
        Assert.Equal("001100", _s.Shown());
        for (var k = 0; k < BookView.Slots; k++)
        {
            var page = Book.pages[k]!;
            Assert.NotSame(Book.templatePage, page);
            Assert.Same(Book.Transform, page.Transform.Parent);
            Assert.Equal(k % 2 == 0 ? PageMode.Left : PageMode.Right, page.pageMode);
            Assert.Equal(Vector2.Zero, page.Rect.pivot);
            Assert.Equal(new Vector2(0.5f, 0), page.Rect.anchorMin);
        }
        Near(new Vector2(-400, -300), _s.InBook(Book.pages[2]!.Transform));
        Near(new Vector2(0, -300), _s.InBook(Book.pages[3]!.Transform));
        var id = Book.pages[2]!.m_objid;
        Assert.Same(Book.pages[2]!.Node, Moonshell.Core.GameNode.GetChildGameObject(id, null));
    }

    [Fact]
    public void Five_records_make_spreads_at_0_2_and_4_and_the_last_shows_no_right_page()
    {
        _s.SetRecords(5);
        _s.TakeRendered();
        Book.NextPage();
        Assert.True(Book.isplay);
        Book.NextPage(); // ignored while turning
        _s.Frames(10);
        Assert.False(Book.isplay);
        Assert.Equal((2, 1L), (Book._curindex, (long)_s.Eval("forward")!));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, _s.TakeRendered());
        Book.NextPage();
        _s.Frames(10);
        Assert.Equal(4, Book._curindex);
        // On spread 4 slot 2 holds record 5, while slot 3 would need record 6, which does not
        // exist, so it stays hidden.
        Assert.Equal("001000", _s.Shown());
        // There is no spread after this one, so the call starts no turn and the forward count
        // remains 2.
        Book.NextPage();
        Assert.False(Book.isplay);
        _s.Frames(10);
        Assert.Equal((4, 2L), (Book._curindex, (long)_s.Eval("forward")!));
        Book.LastPage();
        _s.Frames(10);
        Assert.Equal((2, 1L), (Book._curindex, (long)_s.Eval("backward")!));
        Assert.Equal("001100", _s.Shown());
    }

    [Fact]
    public void A_turn_lasts_its_time_to_the_frame()
    {
        _s.SetRecords(6);
        Book.NextPage();
        // The default turn is ten frames long. `_curindex` changes when the turn lands, so after
        // nine frames it still names the old spread.
        _s.Frames(9);
        Assert.True(Book.isplay);
        Assert.Equal(0, Book._curindex);
        _s.Frames(1);
        Assert.False(Book.isplay);
        Assert.Equal(2, Book._curindex);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Selecting_a_record_two_spreads_on_makes_two_turns_of_half_the_time(int record)
    {
        // Records 5 and 6 are the two sides of spread 4, so both rows must end there. The two
        // turns share the usual ten frames, five each, and the change callback fires once per
        // turn.
        _s.SetRecords(6);
        _s.Lua.Run($"ubookview.setselectitem(book, nil, {record})");
        _s.Frames(5);
        Assert.Equal((2, 1L), (Book._curindex, (long)_s.Eval("forward")!));
        _s.Frames(5);
        Assert.Equal((4, 2L), (Book._curindex, (long)_s.Eval("forward")!));
        Assert.False(Book.isplay);
        _s.Frames(10);
        Assert.Equal(2L, (long)_s.Eval("forward")!);
        _s.Lua.Run("ubookview.setselectitem(book, nil, 1)");
        _s.Frames(10);
        Assert.Equal((0, 2L), (Book._curindex, (long)_s.Eval("backward")!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void Selecting_outside_the_records_or_on_the_current_spread_does_nothing(int record)
    {
        _s.SetRecords(6);
        _s.Lua.Run($"ubookview.setselectitem(book, nil, {record})");
        // Record 2 is the right page of spread 0, which is already open, so no turn is needed to
        // show it.
        _s.Lua.Run("ubookview.setselectitem(book, nil, 2)");
        Assert.False(Book.isplay);
    }

    [Theory]
    [InlineData(true, 0, -300f)]
    [InlineData(true, 2, -240f)]
    [InlineData(false, 2, -300f)]
    [InlineData(false, 4, -240f)]
    public void Halfway_through_a_turn_the_follow_point_is_lifted_a_tenth_of_the_height_unless_the_turn_leaves_the_edge_spread(
        bool forward, int curindex, float y)
    {
        _s.Frames(1);
        // The spread is set directly because the lift depends on it. Turns between spreads 0 and 2
        // stay flat at -300 in either direction, while the other rows rise by 600 / 10 = 60 to
        // -240 at the halfway point. The x value runs from one outer edge to the other.
        Book._curindex = curindex;
        Near(new Vector2(0, y), Book.FollowPoint(0.5f, forward));
        Near(new Vector2(forward ? 400 : -400, -300), Book.FollowPoint(0, forward));
        Near(new Vector2(forward ? -400 : 400, -300), Book.FollowPoint(1, forward));
    }

    [Fact]
    public void A_follow_point_beyond_the_page_width_pulls_the_corner_onto_the_circle_around_the_gutter_bottom()
    {
        _s.Frames(1);
        // The point lies (600, 400) from the gutter bottom, a distance of about 721, which is more
        // than the page width of 400. The corner keeps that direction but is drawn in to 400, near
        // (332.82, -78.12), as a page fixed at the gutter cannot reach further. `f` still holds
        // the point as given, and a point inside the circle comes back unchanged.
        var c = Book.Calc_C_Position(new Vector3(600, 100, 0)); // 447 from the gutter bottom
        Assert.Equal(400f, Vector3.Distance(c, Book.sb), 3);
        Assert.Equal(MathF.Atan2(400, 600), MathF.Atan2(c.Y + 300, c.X), 4);
        Assert.Equal(new Vector3(600, 100, 0), Book.f);
        Assert.Equal(new Vector3(100, -250, 0), Book.Calc_C_Position(new Vector3(100, -250, 0)));
    }

    [Fact]
    public void The_fold_of_a_flat_half_turn_is_upright_at_three_quarters_of_the_width()
    {
        _s.SetRecords(6);
        // The corner at x = 400 is folded onto the gutter at x = 0, so the fold stands halfway
        // between them at x = 200. With no lift it meets the bottom edge at a right angle.
        var angle = Book.Calc_T0_T1_Angle(new Vector3(0, -300, 0), Book.ebr, out var t1);
        Assert.Equal(90f, angle, 3);
        Assert.Equal(new Vector3(200, -300, 0), t1);
        Book.RTLPage(new Vector2(0, -300));
        Near(new Vector2(200, -300), _s.InBook(Book.ClippingPlane!));
        Near(new Vector2(200, -300), _s.InBook(Book.NextPageClip!));
        Near(new Vector2(0, -300), _s.InBook(Book.pages[4]!.Transform));
        Assert.Same(Book.ClippingPlane, Book.pages[4]!.Transform.Parent);
        Assert.Same(Book.NextPageClip, Book.pages[5]!.Transform.Parent);
        Assert.Same(Book.ClippingPlane, Book.pages[3]!.Transform.Parent);
        // The flat page must come before the turning page among the clip's children, so that the
        // turning page lies over it.
        Assert.Equal(0, Book.pages[3]!.Transform.GetSiblingIndex());
        Assert.Same(Book.pages[4]!.Transform, Book.ShadowL!.Parent);
    }

    // A follow point lifted 60 above the gutter bottom, by hand: forward, the corner (400, -300) and the
    // lifted corner (0, -240) have their midpoint at (200, -270); the fold through it, perpendicular to
    // (400, -60), meets the bottom edge 4.5 short of it, at (195.5, -300), and leans 8.53° off upright.
    // Backward is the mirror image.
    [Theory]
    [InlineData(true, 195.5f, -8.531f)]
    [InlineData(false, -195.5f, 8.531f)]
    public void A_lifted_curl_rotates_both_clips_along_the_fold_and_lays_the_turning_page_from_the_corner_to_the_fold(
        bool forward, float footX, float clipDegrees)
    {
        _s.SetRecords(6);
        Book.MoveItemByIndex(2);
        _s.Frames(10);
        var lifted = new Vector2(0, -240);
        if (forward) Book.RTLPage(lifted);
        else Book.LTRPage(lifted);

        // Slot 4 is the back of the page lifted in a forward turn, and slot 1 is its mirror image
        // in a backward one.
        var turning = Book.pages[forward ? 4 : 1]!.Transform;
        Near(new Vector2(footX, -300), _s.InBook(Book.ClippingPlane!));
        Near(new Vector2(footX, -300), _s.InBook(Book.NextPageClip!));
        Assert.Equal(clipDegrees, ZDegrees(Book.ClippingPlane!), 2);
        Assert.Equal(clipDegrees, ZDegrees(Book.NextPageClip!), 2);
        // The turning page's corner is the lifted one; its bottom edge runs to the fold's foot, the
        // page being the mirror image of the flat one across the fold: twice the clip's lean.
        Near(lifted, _s.InBook(turning));
        Assert.Equal(2 * clipDegrees, ZDegrees(turning), 2);
        Assert.Same(Book.NextPageClip, Book.pages[forward ? 5 : 0]!.Transform.Parent);
        Assert.Same(Book.ClippingPlane, Book.pages[forward ? 3 : 2]!.Transform.Parent);
        Assert.Same(Book.ClippingPlane, turning.Parent);
        // The pivots put the clips on opposite sides of the fold: going forward, the revealing
        // clip starts at its left edge and the turning-over clip ends at its right edge. Both
        // therefore share the fold as their border, and going backward the sides are swapped.
        Assert.Equal(forward ? new Vector2(0, 0.12f) : new Vector2(1, 0.12f), Book.NextPageClip!.pivot);
        Assert.Equal(forward ? new Vector2(1, 0.35f) : new Vector2(0, 0.35f), Book.ClippingPlane!.pivot);
    }

    // Mid-turn frames, on the book's default ease: whatever the frame, the fold is the perpendicular
    // bisector of the book's corner and the lifted corner. Both clips stand on its foot with their upright
    // edge along it, pointing up; the turning page's bottom edge runs between the lifted corner and the foot.
    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, 5)]
    [InlineData(true, 8)]
    [InlineData(false, 2)]
    [InlineData(false, 5)]
    [InlineData(false, 8)]
    public void Every_frame_of_a_turn_folds_the_page_on_the_perpendicular_bisector_of_its_corners(bool forward, int frames)
    {
        // From the middle spread forward, or from the last one back: both turns lift their corner.
        _s.SetRecords(6);
        Book.MoveItemByIndex(forward ? 2 : 4);
        _s.Frames(10);
        if (forward) Book.NextPage();
        else Book.LastPage();
        _s.Frames(frames);
        Assert.True(Book.isplay);

        var corner = forward ? Book.ebr : Book.ebl;
        var lifted = new Vector2(Book.c.X, Book.c.Y);
        // Guards the checks below: on a flat turn the fold would be upright and the slanted case
        // would go untested.
        Assert.True(lifted.Y > -299, $"the corner is not lifted: {lifted}");
        var foot = _s.InBook(Book.ClippingPlane!);
        Assert.Equal(-300, foot.Y, 2);
        // Any point on the perpendicular bisector is equally far from both corners, so equal
        // distances place the foot on the fold.
        Assert.Equal(Vector2.Distance(foot, lifted), Vector2.Distance(foot, new Vector2(corner.X, corner.Y)), 1);
        Near(foot, _s.InBook(Book.NextPageClip!));

        var up = Axis(Book.ClippingPlane!, Vector3.UnitY);
        Assert.True(up.Y > 0.9f, $"the clip's upright edge points {up}");
        // The dot product is zero when the clip's upright edge is perpendicular to the line
        // joining the two corners, which is the direction the fold must have.
        Assert.Equal(0, Vector2.Dot(up, lifted - new Vector2(corner.X, corner.Y)), 1);
        Assert.Equal(ZDegrees(Book.ClippingPlane!), ZDegrees(Book.NextPageClip!), 2);

        var turning = Book.pages[forward ? 4 : 1]!.Transform;
        Near(lifted, _s.InBook(turning));
        // The page's x axis runs left to right. Going forward the lifted corner is the page's left
        // end, so the edge runs from it to the foot. Going backward it is the right end, so the
        // edge runs from the foot to it.
        var edge = Vector2.Normalize(forward ? foot - lifted : lifted - foot);
        var along = Axis(turning, Vector3.UnitX);
        Assert.Equal(edge.X, along.X, 3);
        Assert.Equal(edge.Y, along.Y, 3);
    }

    /// <summary>World rotation about the viewer's axis, in (−180, 180].</summary>
    private static float ZDegrees(Transform t)
    {
        // Reads the angle off the turned x axis: an axis that ends up as (0, 1) gives 90 degrees.
        var x = Axis(t, Vector3.UnitX);
        return MathF.Atan2(x.Y, x.X) * 180 / MathF.PI;
    }

    private static Vector2 Axis(Transform t, Vector3 axis)
    {
        var v = Vector3.Transform(axis, t.Rotation);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// The shadow stays at full strength up to 0.9 and then falls in a straight line: at 0.95 it is
    /// (1 - 0.95) / 0.1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.95f, 0.5f)]
    [InlineData(1f, 0f)]
    public void The_shadow_fades_out_over_the_last_tenth_of_the_turn(float a, float alpha) =>
        Assert.Equal(alpha, BookView.ShadowAlpha(a), 4);

    /// <summary>
    /// The ease gives a = 1 - (1 - t)², with t the share of the ten frames that has run. After 7
    /// frames a = 1 - 0.3² = 0.91, and the shadow is (1 - 0.91) / 0.1 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(6, 1f)]    // a = 0.84 on the default out-quad ease
    [InlineData(7, 0.9f)]  // a = 0.91
    [InlineData(8, 0.4f)]  // a = 0.96
    public void The_running_turn_fades_its_shadow_frame_by_frame(int frames, float alpha)
    {
        _s.SetRecords(6);
        Book.NextPage();
        _s.Frames(10);
        Book.NextPage();
        _s.Frames(frames);
        Assert.True(Book.isplay);
        Assert.Equal(alpha, Book.ShadowL!.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void A_forward_turn_shows_the_shadow_and_lands_the_page_flat_on_the_left()
    {
        _s.SetRecords(6);
        Book.NextPage();
        _s.Frames(10);
        Book.NextPage();
        Assert.True(Book.ShadowL!.Node.ActiveSelf);
        Assert.Equal(1f, Book.ShadowL.GetComponent<CanvasGroup>()!.alpha);
        // The page is kept before the turn lands, because landing rotates the ring and the same
        // object is then found in slot 2.
        var turning = Book.pages[4]!;
        _s.Frames(10);
        Assert.False(Book.ShadowL.Node.ActiveSelf);
        Assert.Same(turning, Book.pages[2]);
        Assert.Same(Book.Transform, turning.Transform.Parent);
        Near(new Vector2(-400, -300), _s.InBook(turning.Transform));
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, turning.Transform.Rotation)), 4);
        Assert.Equal("001100", _s.Shown());
    }

    [Fact]
    public void A_backward_turn_lands_the_left_page_flat_on_the_right()
    {
        _s.SetRecords(6);
        Book.MoveItemByIndex(4);
        _s.Frames(10);
        var turning = Book.pages[1]!;
        Book.LastPage();
        Assert.True(Book.ShadowR!.Node.ActiveSelf);
        // Going back, the spread before is shown and the spread after is hidden while the page
        // turns.
        Assert.Equal(("11", "00"), (_s.Shown()[..2], _s.Shown()[4..]));
        _s.Frames(10);
        Assert.False(Book.ShadowR.Node.ActiveSelf);
        Assert.Same(turning, Book.pages[3]);
        Assert.Same(Book.Transform, turning.Transform.Parent);
        // A page that turned backward keeps its pivot at its lower right corner. Lying flat on the
        // right it is therefore found at x = 400, where a page with pivot (0, 0) would be at x =
        // 0.
        Assert.Equal(new Vector2(1, 0), turning.Rect.pivot);
        Near(new Vector2(400, -300), _s.InBook(turning.Transform));
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, turning.Transform.Rotation)), 4);
        Assert.Equal((2, "001100"), (Book._curindex, _s.Shown()));
    }

    [Fact]
    public void The_ring_rotates_a_spread_each_way_and_pages_keep_their_side()
    {
        _s.SetRecords(6);
        var before = Book.pages.ToArray();
        // Rotating the ring moves only the array entries and leaves `_curindex` alone. The shift
        // is by two slots, so a page in an even slot stays in an even one and keeps its side.
        Book.ChangePage(true);
        Assert.Equal(new[] { before[2], before[3], before[4], before[5], before[0], before[1] }, Book.pages);
        Book.ChangePage(false);
        Assert.Equal(before, Book.pages);
        Assert.Equal(0, Book._curindex);
    }

    /// <summary>
    /// A swipe turns forward only when it starts on a right page, goes left far enough and dragging
    /// is allowed. Of the distances tried, 100 is enough and 60 is not.
    /// </summary>
    [Theory]
    [InlineData(PageMode.Right, -100f, true, 2)]
    [InlineData(PageMode.Right, -60f, true, 0)]
    [InlineData(PageMode.Left, -100f, true, 0)]
    [InlineData(PageMode.Right, -100f, false, 0)]
    public void A_swipe_left_on_a_right_page_turns_forward(PageMode side, float dx, bool canDrag, int after)
    {
        _s.SetRecords(6);
        Book.canDrag = canDrag;
        var page = Book.pages[side == PageMode.Right ? 3 : 2]!;
        var events = UiScene.EventSystem();
        var start = new Vector2(900, 300);
        page.OnBeginDrag(new PointerEventData(events) { position = start });
        page.OnDrag(new PointerEventData(events) { position = start + new Vector2(dx, 0) });
        page.OnEndDrag(new PointerEventData(events) { position = start + new Vector2(dx, 0) });
        Assert.Equal(DragDir.None, page.dragDir);
        _s.Frames(10);
        Assert.Equal(after, Book._curindex);
    }

    [Fact]
    public void A_swipe_right_on_a_left_page_turns_back()
    {
        _s.SetRecords(6);
        Book.canDrag = true;
        Book.MoveItemByIndex(2);
        _s.Frames(10);
        var page = Book.pages[2]!;
        var events = UiScene.EventSystem();
        page.OnBeginDrag(new PointerEventData(events) { position = new Vector2(300, 300) });
        page.OnDrag(new PointerEventData(events) { position = new Vector2(400, 300) });
        // The direction is read before the drag ends, because ending it resets the value to
        // `None`.
        Assert.Equal(DragDir.Right, page.dragDir);
        page.OnEndDrag(new PointerEventData(events) { position = new Vector2(400, 300) });
        _s.Frames(10);
        Assert.Equal(0, Book._curindex);
    }

    [Fact]
    public void Destroying_the_book_releases_its_callbacks()
    {
        _s.SetRecords(6);
        Assert.Equal(2, Book.HeldHandlers);
        _s.Lua.Run("ubookview.setchangelistener(book, nil, held(function() end))");
        Assert.Equal(2, Book.HeldHandlers);
        EngineObject.DestroyImmediate(Book.Node);
        Assert.Equal(0, Book.HeldHandlers);
        _s.Lua.Run("collectgarbage() collectgarbage()");
        // The weak table has noted three functions: the render callback, the first change listener
        // and its replacement. A count of zero shows that the replaced listener was released as
        // well as the two still bound when the book was destroyed.
        Assert.Equal(0L, _s.Eval("(function() local n = 0 for _ in pairs(weak) do n = n + 1 end return n end)()"));
    }
}
