/*
 * Exercises the layout system: vertical, horizontal and grid groups, the size fitter, layout
 * priorities, and the way layout combines with scrolling and mesh building. Tests build a small
 * tree under one canvas, trigger a layout, then measure where the children ended up relative to
 * their group. Some force the layout at once with LayoutRebuilder, which checks the arithmetic
 * alone; others advance the headless host by a frame, which also checks that a changed property or
 * hierarchy schedules its own rebuild. Expected numbers are sums of padding, spacing and child
 * sizes, so changing a size in a setup means recalculating them.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Layout;

/// <summary>Counts the layout passes that reach it.</summary>
internal sealed class CountingElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Raised once per calculation call and not reset, so a test compares totals from before and
    /// after a step.
    /// </summary>
    public int Horizontal, Vertical;
    public void CalculateLayoutInputHorizontal() => Horizontal++;
    public void CalculateLayoutInputVertical() => Vertical++;
    /// <summary>
    /// A negative value means that this element has no say on the property. With a preferred size
    /// of 10 and nothing else, it takes up space in a group without being flexible.
    /// </summary>
    public float minWidth => -1;
    public float preferredWidth => 10;
    public float flexibleWidth => -1;
    public float minHeight => -1;
    public float preferredHeight => 10;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}

public class LayoutGroupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test gets its own host and canvas. Field
    /// initialisers run in textual order; keep the host above the canvas so that it exists first.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    private RectTransform Group(Vector2 size) => UiScene.Rect(_canvas.Transform, "Group", Vector2.Zero, size);

    /// <summary>
    /// Adds a 10 by 10 rect whose LayoutElement carries the given sizes on one axis, vertical
    /// unless horizontal is true. The other axis keeps the component's defaults. The element is
    /// returned so that a test can change a size later and see whether the group follows.
    /// </summary>
    private static LayoutElement Child(RectTransform parent, string name, float minSize = -1, float preferred = -1, float flexible = -1, bool horizontal = false)
    {
        var rt = UiScene.Rect(parent, name, Vector2.Zero, new Vector2(10, 10));
        var e = rt.Node.AddComponent<LayoutElement>();
        if (horizontal) { e.minWidth = minSize; e.preferredWidth = preferred; e.flexibleWidth = flexible; }
        else { e.minHeight = minSize; e.preferredHeight = preferred; e.flexibleHeight = flexible; }
        return e;
    }

    /// <summary>Distance from the group's top edge to the child's top edge.</summary>
    private static float Top(RectTransform group, Transform child)
    {
        var rt = (RectTransform)child;
        // Y grows upwards, so the child's top is subtracted from the group's to get a distance
        // that grows downwards. A rect is relative to its own pivot: with the group's top at 200,
        // a child pivot at 170 and 20 units above that pivot, the result is 10. This holds for
        // direct, unscaled children.
        return group.rect.YMax - (rt.LocalPosition.Y + rt.rect.YMax);
    }

    private static float Left(RectTransform group, Transform child)
    {
        var rt = (RectTransform)child;
        // X already grows to the right, so this is the child's left edge minus the group's, both
        // in the group's space.
        return rt.LocalPosition.X + rt.rect.X - group.rect.X;
    }

    /// <summary>
    /// The full sum is 10 + 40 + 5 + 40 + 5 + 40 + 10 = 150. Dropping a child removes its 40 and
    /// one gap of 5, leaving 105, and the children after it move up into its slot.
    /// </summary>
    [Theory]
    // Three children 40 high under margins 10 + 10 and spacing 5.
    [InlineData("", 150f, new[] { 10f, 55f, 100f })]
    // An inactive child and one that ignores layout are not counted, nor spaced.
    [InlineData("inactive:1", 105f, new[] { 10f, 55f })]
    [InlineData("ignore:1", 105f, new[] { 10f, 55f })]
    // A hidden first child adds no gap.
    [InlineData("inactive:0", 105f, new[] { 10f, 55f })]
    public void AVerticalGroupStacksItsChildrenAndReportsTheirSum(string hidden, float preferredHeight, float[] tops)
    {
        var group = Group(new Vector2(300, 400));
        var v = group.Node.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 10, 10);
        v.spacing = 5;
        // The group is 400 high and its content needs at most 150. Forced expansion would share
        // out the surplus and shift the expected tops.
        v.childForceExpandHeight = false;
        var children = Enumerable.Range(0, 3).Select(i => Child(group, "C" + i, preferred: 40)).ToArray();
        if (hidden.Length > 0)
        {
            // The case text is a kind and a child index joined by a colon, so "ignore:1" makes the
            // second child ignore layout.
            var (what, index) = (hidden.Split(':')[0], int.Parse(hidden.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            if (what == "inactive") children[index].Node.SetActive(false);
            else children[index].ignoreLayout = true;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // The group's own figure and the one that LayoutUtility gathers from the node's components
        // must agree.
        Assert.Equal(preferredHeight, v.preferredHeight, 3);
        Assert.Equal(preferredHeight, LayoutUtility.GetPreferredHeight(group), 3);
        var laidOut = children.Where(c => c.Node.ActiveSelf && !c.ignoreLayout).ToArray();
        Assert.Equal(tops, laidOut.Select(c => Top(group, c.Transform)).ToArray());
        // Left and right padding are 0, so children are stretched from 10 to the full width of
        // 300, while their height is the preferred 40.
        foreach (var c in laidOut) Assert.Equal((300f, 40f), (((RectTransform)c.Transform).rect.Width, ((RectTransform)c.Transform).rect.Height));
    }

    /// <summary>
    /// At width 150 the group is halfway between its total minimum of 100 and total preferred 200,
    /// so each child gets 50 + (100 - 50) * 0.5 = 75. At 300 the surplus is 100, which goes to B
    /// alone.
    /// </summary>
    [Theory]
    // min 50 / preferred 100 each; B is flexible 1, A not: surplus over the preferred goes to B.
    [InlineData(300f, 100f, 200f)]
    // Between the minimums (100) and the preferred sizes (200) both grow alike.
    [InlineData(150f, 75f, 75f)]
    [InlineData(200f, 100f, 100f)]
    // Below the minimums they keep their minimums and overflow.
    [InlineData(80f, 50f, 50f)]
    public void AHorizontalGroupGivesMinimumsThenPreferredThenFlexibleShares(float width, float a, float b)
    {
        var group = Group(new Vector2(width, 50));
        var h = group.Node.AddComponent<HorizontalLayoutGroup>();
        h.childForceExpandWidth = false;
        var ca = Child(group, "A", 50, 100, 0, horizontal: true);
        var cb = Child(group, "B", 50, 100, 1, horizontal: true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(a, ((RectTransform)ca.Transform).rect.Width, 3);
        Assert.Equal(b, ((RectTransform)cb.Transform).rect.Width, 3);
        Assert.Equal(0, Left(group, ca.Transform), 3);
        Assert.Equal(a, Left(group, cb.Transform), 3);
        // The group reports the sums of its children: 50 + 50, 100 + 100 and 0 + 1. They do not
        // depend on the width it was given.
        Assert.Equal((100f, 200f, 1f), (h.minWidth, h.preferredWidth, h.flexibleWidth));
    }

    /// <summary>
    /// Two children 100 wide leave 300 - 200 = 100 spare, and a child 30 high leaves 100 - 30 = 70.
    /// Centre alignment puts half of that before the child, 50 and 35; lower right puts it all
    /// there.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 35f)]
    [InlineData(TextAnchor.LowerRight, 100f, 70f)]
    public void ChildrenThatDoNotFillTheGroupFollowTheAlignment(TextAnchor alignment, float left, float top)
    {
        var group = Group(new Vector2(300, 100));
        var h = group.Node.AddComponent<HorizontalLayoutGroup>();
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        // With height not controlled, the group reads the child's height from its rect, so the 30
        // set below must survive. Width is still controlled, so the 10 set with it is replaced by
        // the preferred 100.
        h.childControlHeight = false;
        h.childAlignment = alignment;
        var first = Child(group, "A", preferred: 100, horizontal: true);
        Child(group, "B", preferred: 100, horizontal: true);
        ((RectTransform)first.Transform).sizeDelta = new Vector2(10, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(left, Left(group, first.Transform), 3);
        Assert.Equal(top, Top(group, first.Transform), 3);
        Assert.Equal(30, ((RectTransform)first.Transform).rect.Height, 3);
    }

    [Fact]
    public void WithChildSizesNotControlledChildrenKeepTheirSizeAndForceExpandSpreadsThem()
    {
        var group = Group(new Vector2(300, 100));
        var h = group.Node.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = false;
        h.childControlHeight = false;
        // These are plain rects without a LayoutElement, so the group has just their own widths of
        // 50 and 70 to work from.
        var a = UiScene.Rect(group, "A", Vector2.Zero, new Vector2(50, 20));
        var b = UiScene.Rect(group, "B", Vector2.Zero, new Vector2(70, 20));
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // Each gets half of the 180 left over on top of its own width; it sits at its slot's start.
        Assert.Equal((50f, 70f), (a.rect.Width, b.rect.Width));
        Assert.Equal(0, Left(group, a), 3);
        Assert.Equal(50 + 90, Left(group, b), 3);
    }

    /// <summary>
    /// A line of n cells measures 50n + 10(n - 1), so rows give 170 for three, 230 for four and 110
    /// for two. With two columns, probe 3 is row 1, column 1, at 60, 60. The corner cases count
    /// from the block of used cells and not from the 180 by 400 group: upper right starts at 60,
    /// and lower left starts in the fourth row at 3 * 60 = 180.
    /// </summary>
    [Theory]
    // Flexible: three 50-wide cells with spacing 10 fit 180; seven children make three rows.
    [InlineData(GridConstraint.Flexible, 1, GridCorner.UpperLeft, GridAxis.Horizontal, 4, 60f, 60f, 170f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, 3, 60f, 60f, 230f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, GridAxis.Horizontal, 0, 60f, 0f, 230f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.LowerLeft, GridAxis.Horizontal, 0, 0f, 180f, 230f)]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, 3, 60f, 60f, 110f)]
    public void AGridFillsCellsFromItsStartCorner(GridConstraint constraint, int count, GridCorner corner, GridAxis axis, int probe, float left, float top, float preferredHeight)
    {
        var group = Group(new Vector2(180, 400));
        var grid = group.Node.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.startCorner = corner;
        grid.startAxis = axis;
        // The size of 5 by 5 differs from the cell size, so the size check shows that the grid
        // overrides it.
        var children = Enumerable.Range(0, 7).Select(i => UiScene.Rect(group, "Cell" + i, Vector2.Zero, new Vector2(5, 5))).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(left, Left(group, children[probe]), 3);
        Assert.Equal(top, Top(group, children[probe]), 3);
        Assert.Equal(new Vector2(50, 50), children[probe].rect.Size);
        Assert.Equal(preferredHeight, grid.preferredHeight, 3);
    }

    [Fact]
    public void TheHighestPriorityElementWinsAndAmongEqualsTheLargestValue()
    {
        var rt = UiScene.Rect(_canvas.Transform, "Element", Vector2.Zero, new Vector2(10, 10));
        var text = rt.Node.AddComponent<Text>();
        text.text = "A fairly long line of text";
        float textWidth = text.preferredWidth;
        // The text must be clearly wider than the 20 set below, or the later comparisons could not
        // tell which component won.
        Assert.True(textWidth > 50);
        Assert.Equal(textWidth, LayoutUtility.GetPreferredWidth(rt), 3);
        var element = rt.Node.AddComponent<LayoutElement>();
        // The new element wins although its value is smaller, because its default priority is
        // above that of the text.
        element.preferredWidth = 20;
        Assert.Equal(20, LayoutUtility.GetPreferredWidth(rt), 3);
        // At equal priority the larger value wins, so the text's width comes back.
        element.layoutPriority = 0;
        Assert.Equal(textWidth, LayoutUtility.GetPreferredWidth(rt), 3);
        // A preferred width of -1 drops out of the contest, but the preferred size is not allowed
        // below the minimum, so 500 comes from minWidth.
        element.preferredWidth = -1;
        element.minWidth = 500;
        element.layoutPriority = 1;
        Assert.Equal(500, LayoutUtility.GetPreferredWidth(rt), 3);
        // A disabled element is passed over, whatever its priority.
        element.Enabled = false;
        Assert.Equal(textWidth, LayoutUtility.GetPreferredWidth(rt), 3);
    }

    /// <summary>
    /// The steps expect 10 + 3 * 40 + 2 * 5 + 10 = 150, then 60 more for the taller child, then 45
    /// less when the last child and its gap go. No rebuild is requested by hand, so the setters and
    /// SetActive must mark the layout dirty themselves. The width stays 300 because horizontalFit
    /// is not set.
    /// </summary>
    [Fact]
    public void AFitterSizesItsRectToTheVerticalGroupItCarriesAndFollowsChangesOnTheNextFrame()
    {
        var group = Group(new Vector2(300, 10));
        var v = group.Node.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 10, 10);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        var fitter = group.Node.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var children = Enumerable.Range(0, 3).Select(i => Child(group, "C" + i, preferred: 40)).ToArray();
        _host.Step();
        Assert.Equal(150, group.rect.Height, 3);
        Assert.Equal(300, group.rect.Width, 3);

        children[1].preferredHeight = 100;
        _host.Step();
        Assert.Equal(210, group.rect.Height, 3);
        Assert.Equal(10 + 40 + 5, Top(group, children[1].Transform), 3);

        children[2].Node.SetActive(false);
        _host.Step();
        Assert.Equal(165, group.rect.Height, 3);
    }

    /// <summary>
    /// The empty group asks for nothing, so the height of 200 comes from the element's minimum,
    /// even when fitting to the preferred size. No component gives a minimum width, so fitting that
    /// axis collapses it to 0.
    /// </summary>
    [Fact]
    public void AFitterOverAnEmptyGroupTakesTheMinimumThatALayoutElementSets()
    {
        var group = Group(new Vector2(300, 10));
        group.Node.AddComponent<VerticalLayoutGroup>();
        group.Node.AddComponent<LayoutElement>().minHeight = 200;
        var fitter = group.Node.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        _host.Step();
        Assert.Equal(200, group.rect.Height, 3);
        fitter.verticalFit = FitMode.MinSize;
        fitter.horizontalFit = FitMode.MinSize;
        _host.Step();
        Assert.Equal((0f, 200f), (group.rect.Width, group.rect.Height));
    }

    [Fact]
    public void TextsInAGroupAreSizedByTheirPreferredSize()
    {
        var group = Group(new Vector2(600, 100));
        var h = group.Node.AddComponent<HorizontalLayoutGroup>();
        h.childForceExpandWidth = false;
        var text = UiScene.Add<Text>(group, "Label", Vector2.Zero, new Vector2(10, 10));
        text.text = "Hello, layout";
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        _host.Step();
        Assert.Equal(text.preferredWidth, text.rectTransform.rect.Width, 3);
        // The label starts 10 wide; this guards against a preferred width near zero, which would
        // satisfy the equality above without measuring the text.
        Assert.True(text.rectTransform.rect.Width > 40);
        float before = text.rectTransform.rect.Width;
        text.text = "Hello, layout, and a good deal more";
        _host.Step();
        Assert.True(text.rectTransform.rect.Width > before);
    }

    /// <summary>
    /// Two property changes and two explicit marks, one on the group and one on its child, must
    /// merge into a single pass, so the counters rise by one and not by four. The five idle frames
    /// then show that a finished rebuild leaves nothing queued.
    /// </summary>
    [Fact]
    public void LayoutRunsOncePerFrameForDirtyRootsAndNotAtAllWhenNothingChanged()
    {
        var group = Group(new Vector2(300, 300));
        var v = group.Node.AddComponent<VerticalLayoutGroup>();
        var counter = UiScene.Rect(group, "Counted", Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<CountingElement>();
        _host.Step();
        Assert.Equal((1, 1), (counter.Horizontal, counter.Vertical));
        v.spacing = 3;
        v.padding = new RectOffset(1, 1, 1, 1);
        LayoutRebuilder.MarkLayoutForRebuild(group);
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)counter.Transform);
        _host.Step();
        Assert.Equal((2, 2), (counter.Horizontal, counter.Vertical));
        _host.StepFrames(5);
        Assert.Equal((2, 2), (counter.Horizontal, counter.Vertical));
    }

    /// <summary>
    /// The inner group's height is set by the outer one, so a change in the leaf has to travel up
    /// two levels. Rebuilding the inner group alone would raise its preferred height to 70 but
    /// leave its rect at 30.
    /// </summary>
    [Fact]
    public void NestedGroupsRebuildFromTheOutermostGroup()
    {
        var outer = Group(new Vector2(300, 300));
        var v = outer.Node.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var inner = UiScene.Rect(outer, "Inner", Vector2.Zero, new Vector2(10, 10));
        var h = inner.Node.AddComponent<HorizontalLayoutGroup>();
        // Otherwise the inner group would be flexible and take all the outer group's height.
        h.childForceExpandHeight = false;
        var leaf = Child(inner, "Leaf", preferred: 30);
        _host.Step();
        Assert.Equal(30, inner.rect.Height, 3);
        leaf.preferredHeight = 70;
        _host.Step();
        Assert.Equal(70, inner.rect.Height, 3);
        Assert.Equal(70, v.preferredHeight, 3);
        Assert.Equal(70, h.preferredHeight, 3);
    }

    /// <summary>
    /// The image starts at 10 by 10 and layout makes it 300 by 40. A mesh built before layout would
    /// reach just 5, 5 from the centre instead of 150, 20.
    /// </summary>
    [Fact]
    public void LayoutSettlesBeforeGraphicsRebuildSoAMeshIsBuiltForItsFinalRectangle()
    {
        var group = Group(new Vector2(300, 300));
        var v = group.Node.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var image = UiScene.Add<Image>(group, "Row", Vector2.Zero, new Vector2(10, 10));
        image.Node.AddComponent<LayoutElement>().preferredHeight = 40;
        _host.Step();
        Assert.Equal(new Moonshell.Engine.Rendering.Rect(-150, -20, 300, 40), image.rectTransform.rect);
        float right = image.MeshVertices.Max(p => p.Position.X), top = image.MeshVertices.Max(p => p.Position.Y);
        Assert.Equal((150f, 20f), (right, top));
    }

    [Fact]
    public void MovingAScrollRectsContentDoesNotRebuildItsLayout()
    {
        var view = UiScene.Rect(_canvas.Transform, "View", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiScene.Rect(view, "Content", Vector2.Zero, new Vector2(200, 10));
        // Anchored along the view's top edge with the pivot at its top, the content grows
        // downwards when the fitter makes it taller, and a positive anchored Y scrolls it up.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 10));
        content.anchoredPosition = Vector2.Zero;
        content.Node.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        var counter = UiScene.Rect(content, "Counted", Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<CountingElement>();
        // With the counter's preferred 10 this makes 50 rows and a content height of 500. The view
        // shows 200, so the scroll range is 300, which is the final anchored Y at position 0, the
        // bottom.
        for (int i = 0; i < 49; i++) Child(content, "Row" + i, preferred: 10);
        _host.Step();
        int passes = counter.Horizontal;
        scroll.verticalNormalizedPosition = 0.5f;
        _host.StepFrames(3);
        scroll.verticalNormalizedPosition = 0f;
        // Several frames are stepped so that a rebuild queued for a later frame would still be
        // counted.
        _host.StepFrames(3);
        Assert.Equal(passes, counter.Horizontal);
        Assert.Equal(300, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ANormalisedPositionSetInTheFrameChildrenWereAddedSeesTheirLayout()
    {
        var view = UiScene.Rect(_canvas.Transform, "View", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiScene.Rect(view, "Content", Vector2.Zero, new Vector2(200, 10));
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 10));
        content.anchoredPosition = Vector2.Zero;
        content.Node.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        _host.Step();
        for (int i = 0; i < 40; i++) Child(content, "Row" + i, preferred: 10);
        // No frame runs between adding the rows and this line, so the setter itself has to bring
        // the layout up to date. With 40 rows the content is 400 high and the bottom lies at 400 -
        // 200 = 200; using the old height would give another place.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(400, content.rect.Height, 3);
        Assert.Equal(200, content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// Heights of 10 and 20 differ, so a top tells which children lie above: with B first, A starts
    /// at 20. C is added and moved to the front before a frame runs, which pushes B to 10, and
    /// destroying C brings B back to 0.
    /// </summary>
    [Fact]
    public void ReorderingAddingAndRemovingChildrenLaysTheGroupOutAgain()
    {
        var group = Group(new Vector2(300, 300));
        var v = group.Node.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var a = Child(group, "A", preferred: 10);
        var b = Child(group, "B", preferred: 20);
        _host.Step();
        Assert.Equal((0f, 10f), (Top(group, a.Transform), Top(group, b.Transform)));
        b.Transform.SetAsFirstSibling();
        _host.Step();
        Assert.Equal((20f, 0f), (Top(group, a.Transform), Top(group, b.Transform)));
        var c = Child(group, "C", preferred: 10).Transform;
        c.SetAsFirstSibling();
        _host.Step();
        Assert.Equal(10f, Top(group, b.Transform));
        EngineObject.DestroyImmediate(c.Node);
        _host.Step();
        Assert.Equal(0f, Top(group, b.Transform));
    }
}
