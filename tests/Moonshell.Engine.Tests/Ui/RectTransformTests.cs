/*
 * Checks how a RectTransform turns anchors, pivot, size and anchored position into a rectangle and
 * a local position, and how those values react to resizing, reparenting and copying. Tests mostly
 * hang a child under a shared 400 by 300 parent and compare with figures worked out by hand. The
 * rectangle is relative to the pivot, while the local position is the pivot's place in the
 * parent's space. The closely related world corners, hit tests and relative bounds are covered as
 * well.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _parent;

    public RectTransformTests()
    {
        // The parent's pivot is at its centre, so its edges lie at -200 and 200 in X and -150 and
        // 150 in Y. Most expected numbers start from these.
        _parent = new Node("Parent").AddComponent<RectTransform>();
        _parent.sizeDelta = new Vector2(400, 300);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The anchored position is measured from the anchors to the pivot, so it is set last, once the
    /// parent and the geometry are in place.
    /// </summary>
    private RectTransform Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var rt = new Node("Child").AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        rt.SetGeometry(anchorMin, anchorMax, pivot, sizeDelta);
        rt.anchoredPosition = anchored;
        return rt;
    }

    /// <summary>
    /// The columns are anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rect and
    /// expected local position. Size is the anchor span plus sizeDelta, and the local position is
    /// the anchor point plus the anchored position. In the third case the anchor is at (200, -150),
    /// and adding (-5, 30) gives (195, -120).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Cases => new()
    {
        // point anchor at the parent's centre, centred pivot
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new Rect(-50, -25, 100, 50), new(10, 20) },
        // top-left corner anchor, top-left pivot: parent rect is (-200, -150, 400, 300)
        { new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -20), new Rect(0, -50, 100, 50), new(-190, 130) },
        // bottom-right anchor, pivot at the right edge's middle
        { new(1, 0), new(1, 0), new(1, 0.5f), new(80, 40), new(-5, 30), new Rect(-80, -20, 80, 40), new(195, -120) },
        // stretched both ways, 20 less in width and 10 more in height than the parent
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, 10), new(3, 4), new Rect(-190, -155, 380, 310), new(3, 4) },
        // stretched horizontally along the top, pivot top-left
        { new(0, 1), new(1, 1), new(0, 1), new(0, 60), new(0, 0), new Rect(0, -60, 400, 60), new(-200, 150) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectAndLocalPositionFollowAnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 anchored,
        Rect expectedRect, Vector2 expectedLocal)
    {
        var rt = Child(aMin, aMax, pivot, size, anchored);
        Assert.Equal(expectedRect, rt.rect);
        Assert.Equal(new Vector3(expectedLocal, 0), rt.LocalPosition);
        Assert.Equal(anchored, rt.anchoredPosition);
    }

    /// <summary>
    /// With stretched anchors, sizeDelta is offsetMax - offsetMin = (-40, -60), and the anchored
    /// position is offsetMin plus half of that: 10 - 20 and 20 - 30. Reading both offsets back
    /// shows that setting the second corner leaves the first in place.
    /// </summary>
    [Fact]
    public void OffsetsAreTheCornersRelativeToTheirAnchors()
    {
        var rt = Child(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.anchoredPosition);
        Assert.Equal(new Rect(-180, -120, 360, 240), rt.rect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    public static TheoryData<Vector2, Vector2, Vector2> Reparented => new()
    {
        // stretched across the right half, pivot at the lower left (a book's page)
        { new Vector2(0.5f, 0), Vector2.One, Vector2.Zero },
        // stretched over everything, centred pivot
        { Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f) },
        // a point anchor: the size never hung on the parent
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Reparented))]
    public void A_rect_moved_to_another_parent_with_its_world_place_kept_keeps_its_size_and_corners(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = Child(anchorMin, anchorMax, pivot, new Vector2(-10, -20), new Vector2(5, 6));
        var other = new Node("Other").AddComponent<RectTransform>();
        other.SetParent(_parent, false);
        // The size is far from 400 by 300, so a stretched child has to get a new sizeDelta to stay
        // the same. In the first case the width is 200 - 10 = 190, and half of 802 is 401, so
        // sizeDelta.X must become -211.
        other.sizeDelta = new Vector2(802, 1342);
        other.LocalPosition = new Vector3(30, -40, 0);
        var before = rt.rect;
        // The rect's lower left corner in world space, noted before the move. Comparing it as well
        // as the rect catches a child that keeps its size but shifts.
        var corner = rt.TransformPoint(new Vector3(before.X, before.Y, 0));

        rt.SetParent(other, true);

        Assert.Equal(before, rt.rect);
        Assert.Equal(corner, rt.TransformPoint(new Vector3(rt.rect.X, rt.rect.Y, 0)));
    }

    /// <summary>
    /// The parent's top right corner moves to (300, 250), so the corner child goes to (290, 240)
    /// with its anchored position unchanged. The stretched child grows to 580 by 480, and the
    /// grandchild at its lower right follows to (290, -240), so the change has to reach two levels
    /// down.
    /// </summary>
    [Fact]
    public void ChildrenKeepTheirAnchoredPlaceWhenTheParentResizes()
    {
        var corner = Child(Vector2.One, Vector2.One, Vector2.One, new Vector2(50, 50), new Vector2(-10, -10));
        var stretched = Child(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20, -20), Vector2.Zero);
        var grandchild = new Node("Grandchild").AddComponent<RectTransform>();
        grandchild.SetParent(stretched, false);
        grandchild.SetGeometry(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(10, 10));

        _parent.sizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector3(290, 240, 0), corner.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
        Assert.Equal(new Rect(-290, -240, 580, 480), stretched.rect);
        Assert.Equal(new Vector3(290, -240, 0), grandchild.LocalPosition);
    }

    [Fact]
    public void ChangingThePivotKeepsTheAnchoredPositionAndMovesTheRect()
    {
        var rt = Child(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(20, 0));
        // The pivot stays where it is in the parent and the rectangle shifts around it: its lower
        // left goes from (-50, -50) to (0, 0).
        rt.pivot = Vector2.Zero;
        Assert.Equal(new Vector2(20, 0), rt.anchoredPosition);
        Assert.Equal(new Rect(0, 0, 100, 100), rt.rect);
    }

    /// <summary>
    /// The child's centre is at 640 + 10 * 2 = 660, 360. Its width is 100 * 0.5 * 2 = 100 and its
    /// height 50 * 1 * 2 = 100, so it spans 610 to 710 and 310 to 410. Index 0 is the lower left
    /// corner and index 2 the upper right.
    /// </summary>
    [Fact]
    public void WorldCornersComposeNestedScaleAndTranslation()
    {
        _parent.LocalPosition = new Vector3(640, 360, 0);
        _parent.LocalScale = new Vector3(2, 2, 1);
        var rt = Child(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(10, 0));
        rt.LocalScale = new Vector3(0.5f, 1, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(640 + 20 - 50, 360 - 50, 0), corners[0]);
        Assert.Equal(new Vector3(640 + 20 + 50, 360 + 50, 0), corners[2]);

        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(665, 380)));
        // X = 715 lies 5 beyond the right edge at 710.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(715, 380)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(670, 385), null, out var local));
        // The point is (10, 25) from the centre in world units. Dividing by the combined scale of
        // 1 in X and 2 in Y gives (10, 12.5).
        Assert.Equal(new Vector2(10, 12.5f), local);
    }

    /// <summary>
    /// The rect itself covers 0 to 100 in X and -30 to 30 in Y. The inner one, centred 50 above it,
    /// reaches up to 60 and so sets the upper bound. The parent's scale of 3 must not show, because
    /// the bounds are in the parent's own space.
    /// </summary>
    [Fact]
    public void RelativeBoundsCoverTheRectAndItsChildrenInTheOtherSpace()
    {
        var a = Child(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 60), new Vector2(50, 0));
        var inner = new Node("Inner").AddComponent<RectTransform>();
        inner.SetParent(a, false);
        inner.sizeDelta = new Vector2(20, 20);
        inner.anchoredPosition = new Vector2(0, 50);
        _parent.LocalScale = new Vector3(3, 3, 1);

        var bounds = RectTransformUtility.CalculateRelativeRectTransformBounds(_parent, a);
        Assert.Equal(new Vector3(0, -30, 0), bounds.min);
        Assert.Equal(new Vector3(100, 60, 0), bounds.max);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndInsetFromAnEdge()
    {
        var rt = Child(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The anchors span half the parent, 200 wide, so a width of 150 needs a sizeDelta of -50.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        Assert.Equal(150, rt.rect.Width);
        Assert.Equal(-50, rt.sizeDelta.X);

        rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 40);
        Assert.Equal(40, rt.rect.Height);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetLocalCorners(corners);
        // Corner 1 is the upper left, relative to the pivot; adding the local position brings it
        // into the parent's space, where the top edge is at 150.
        float top = rt.LocalPosition.Y + corners[1].Y;
        Assert.Equal(150 - 10, top, 3);
    }

    /// <summary>
    /// A node has one transform, so adding a RectTransform has to take the plain one's place and
    /// carry over its local position, Z included. A reference to the earlier transform is no longer
    /// the node's.
    /// </summary>
    [Fact]
    public void AddingARectTransformReplacesThePlainOne()
    {
        var node = new Node("Plain");
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rt = node.AddComponent<RectTransform>();
        Assert.Same(rt, node.Transform);
        Assert.Equal(new Vector3(1, 2, 3), rt.LocalPosition);
    }

    /// <summary>
    /// The new parent's upper left corner is at (-500, 400), so the same anchored position of (10,
    /// -10) lands at (-490, 390).
    /// </summary>
    [Fact]
    public void ReparentingWithoutKeepingTheWorldPositionKeepsTheAnchoredPosition()
    {
        var rt = Child(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, 50), new Vector2(10, -10));
        var other = new Node("Other").AddComponent<RectTransform>();
        other.sizeDelta = new Vector2(1000, 800);
        rt.SetParent(other, false);
        Assert.Equal(new Vector2(10, -10), rt.anchoredPosition);
        Assert.Equal(new Vector3(-490, 390, 0), rt.LocalPosition);
    }

    /// <summary>
    /// The child's pivot is at (-190, 140) in the world. Seen from the new parent's upper left
    /// corner at (-500, 400), that is (310, -260), which becomes the anchored position.
    /// </summary>
    [Fact]
    public void ReparentingThatKeepsTheWorldPositionRecomputesTheAnchoredPosition()
    {
        var rt = Child(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, 50), new Vector2(10, -10));
        var world = rt.Position;
        var other = new Node("Other").AddComponent<RectTransform>();
        other.sizeDelta = new Vector2(1000, 800);
        rt.SetParent(other, true);
        Assert.Equal(world, rt.Position);
        Assert.Equal(new Vector2(-190 + 500, 140 - 400), rt.anchoredPosition);
    }

    /// <summary>
    /// The anchor is the parent's upper right corner at (200, 150), so a local position of (150,
    /// 100) is (-50, -50) from it.
    /// </summary>
    [Fact]
    public void SettingTheLocalPositionMovesTheAnchoredPosition()
    {
        var rt = Child(Vector2.One, Vector2.One, Vector2.One, new Vector2(50, 50), Vector2.Zero);
        rt.LocalPosition = new Vector3(150, 100, 0);
        Assert.Equal(new Vector2(-50, -50), rt.anchoredPosition);
    }

    [Fact]
    public void CopiesKeepTheRectangleAndTheGraphicsSettings()
    {
        var rt = Child(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(-20, 40), new Vector2(10, -5));
        var image = rt.Node.AddComponent<Image>();
        image.color = Color.Red;
        image.type = ImageType.Filled;
        image.fillAmount = 0.25f;
        var label = new Node("Label");
        label.AddComponent<RectTransform>().SetParent(rt, false);
        label.AddComponent<Text>().text = "copied";

        // The copy goes under the same parent without keeping its world place, so equal anchors
        // and offsets must also give an equal local position. The label is a child node, so its
        // text shows that the copy includes descendants.
        var copy = Node.Instantiate(rt.Node, _parent, false);
        var crt = (RectTransform)copy.Transform;
        Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition),
            (crt.anchorMin, crt.anchorMax, crt.pivot, crt.sizeDelta, crt.anchoredPosition));
        Assert.Equal(rt.LocalPosition, crt.LocalPosition);
        var cimage = copy.GetComponent<Image>()!;
        Assert.Equal((Color.Red, ImageType.Filled, 0.25f), (cimage.color, cimage.type, cimage.fillAmount));
        Assert.Equal("copied", copy.GetComponentInChildren<Text>()!.text);
    }
}
