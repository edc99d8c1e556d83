/*
 * Checks a tree view's visible rows, its mouse handling and its row templates. The constructor
 * builds a root with a "levels" folder of two files and a readme, expands just the root, and logs
 * click, double-click and right-click events with each node's data. Tests expand or collapse nodes
 * in code or by clicking at RowAt, step the host so the layout catches up, and then read the rows
 * back through Shown or GetRow.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class TreeViewTests : ControlsFixture
{
    private readonly TreeView _tree;
    private readonly TreeViewNode _root, _levels, _a, _b, _readme;
    private readonly List<string> _log = new();

    public TreeViewTests()
    {
        var panel = UiScene.Add<Image>(CanvasRect, "Tree", Vector2.Zero, new Vector2(300, 400));
        var content = Stretched(panel.Transform, "Content");
        // Anchored and pivoted at the panel's top edge, so the content grows downwards as rows are
        // added and row 0 stays at the top.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0));
        content.anchoredPosition = Vector2.Zero;
        _tree = panel.Node.AddComponent<TreeView>();
        _tree.content = content;
        _root = new TreeViewNode("root", "/root");
        _levels = _root.AddChild(new TreeViewNode("levels", "/root/levels"));
        _a = _levels.AddChild(new TreeViewNode("a.json", "/root/levels/a.json"));
        _b = _levels.AddChild(new TreeViewNode("b.json", "/root/levels/b.json"));
        _readme = _root.AddChild(new TreeViewNode("readme.txt", "/root/readme.txt"));
        _root.expanded = true;
        _tree.SetRoot(_root);
        _tree.onClick.AddListener(n => _log.Add("click " + n.data));
        _tree.onDoubleClick.AddListener(n => _log.Add("double " + n.data));
        _tree.onRightClick.AddListener(n => _log.Add("right " + n.data));
        Host.Step();
    }

    /// <summary>Screen centre of row i: rows are 24 high from the panel's top (canvas y 200).</summary>
    private static Vector2 RowAt(int i, float x = 60) => Centre + new Vector2(x, 200 - 12 - 24 * i);

    /// <summary>
    /// The visible rows' texts from top to bottom, which is how the tests see the effect of
    /// expanding.
    /// </summary>
    private string[] Shown => _tree.rows.Select(r => r.node.text).ToArray();

    [Fact]
    public void OnlyChildrenOfExpandedNodesAreShownAndTheContentFitsTheRows()
    {
        Assert.Equal(new[] { "root", "levels", "readme.txt" }, Shown);
        _tree.Expand(_levels);
        Host.Step();
        Assert.Equal(new[] { "root", "levels", "a.json", "b.json", "readme.txt" }, Shown);
        Assert.Equal(5 * 24, _tree.content!.rect.Height, 3);
        _tree.Collapse(_root);
        // Read without a step in between: the row list must already reflect the collapse, even if
        // the layout does not.
        Assert.Equal(new[] { "root" }, Shown);
        // Depth counts from 0 at the root and holds for a node whose row is hidden: root 0, levels
        // 1, a.json 2.
        Assert.Equal(2, _a.level);
    }

    [Fact]
    public void ClicksAreReportedWithTheNodeAndASingleClickSelects()
    {
        Click(RowAt(2));
        Assert.Equal(new[] { "click /root/readme.txt" }, _log);
        Assert.Same(_readme, _tree.selectedNode);
        // Lets enough time pass that the next click does not pair with the first as a double
        // click.
        Host.StepFrames(30);

        Click(RowAt(2));
        Click(RowAt(2));
        Assert.Equal("double /root/readme.txt", _log[^1]);

        // Button 1 is the right button. Press and release need a step each, or the press would
        // never be seen.
        Host.Input.MousePosition = RowAt(1);
        Host.Input.SetMouseButton(1, true);
        Host.Step();
        Host.Input.SetMouseButton(1, false);
        Host.Step();
        Assert.Equal("right /root/levels", _log[^1]);
    }

    [Fact]
    public void TheArrowAndADoubleClickExpandAndCollapse()
    {
        // Row 1 is at depth 1: its arrow spans x 20–36 from the row's left edge (canvas x -150).
        Click(RowAt(1, -150 + 28));
        Assert.True(_levels.expanded);
        // The arrow takes the click for itself, so no node click is reported.
        Assert.Empty(_log);
        Host.Step();
        Assert.Equal(5, _tree.rows.Count);
        // Keeps the arrow click from counting as the first half of the double click below.
        Host.StepFrames(30);
        Click(RowAt(1));
        Click(RowAt(1));
        Assert.False(_levels.expanded);
        // The second click of the pair is reported as a double click in place of another plain
        // click.
        Assert.Equal(new[] { "click /root/levels", "double /root/levels" }, _log);
    }

    [Fact]
    public void RowsCanBeCopiesOfATemplateIndentedByDepth()
    {
        var template = UiScene.Add<Image>(_tree.content!, "TreeNodeTemplate", Vector2.Zero, new Vector2(300, 30));
        template.Node.AddComponent<LayoutElement>().preferredHeight = 30;
        var arrow = UiScene.Add<Text>(template.Transform, "Arrow", Vector2.Zero, new Vector2(14, 30));
        arrow.rectTransform.SetGeometry(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, 0));
        arrow.rectTransform.anchoredPosition = new Vector2(2, 0);
        var label = Stretched(template.Transform, "Label").Node.AddComponent<Text>();
        label.rectTransform.offsetMin = new Vector2(20, 0);
        // Assigned once the template has its arrow and label, since rows are copied from it.
        _tree.rowTemplate = template.rectTransform;
        _tree.Expand(_levels);
        Host.Step();

        // The template serves only as a pattern and is hidden, so it does not show up as an extra
        // row.
        Assert.False(template.Node.ActiveSelf);
        Assert.Equal(new[] { "root", "levels", "a.json", "b.json", "readme.txt" }, Shown);
        var aRow = _tree.GetRow(_a)!;
        var aLabel = aRow.Node.GetComponentsInChildren<Text>().Single(t => t.Node.Name == "Label");
        Assert.Equal("a.json", aLabel.text);
        // Each level adds 16 to the label's own inset of 20, so a.json at depth 2 starts at 52.
        Assert.Equal(20 + 2 * 16, aLabel.rectTransform.offsetMin.X, 3);
        // A leaf keeps its copy of the arrow but inactive, so the search has to include inactive
        // nodes.
        Assert.False(aRow.Node.GetComponentsInChildren<Text>(true).Single(t => t.Node.Name == "Arrow").Node.ActiveSelf);
        Assert.Equal(5 * 30, _tree.content!.rect.Height, 3);

        // Row 1 ("levels", depth 1): its arrow sits at x 2 + 16 from the row's left edge.
        Click(Centre + new Vector2(-150 + 24, 200 - 15 - 30));
        Assert.False(_levels.expanded);
        Assert.Empty(_log);
    }

    [Fact]
    public void BuiltInRowsDrawTheirExpandersAndKeepTheirLabelsInRowsShorterThanTheText()
    {
        _tree.rowHeight = 12;
        Host.Step();

        // Looks the row up anew on each call, so the check after expanding reads the current row
        // and not one held from before.
        ArrowIcon Expander(TreeViewNode n) => _tree.GetRow(n)!.Node.GetComponentsInChildren<ArrowIcon>().Single(a => a.Node.Name == "Arrow");
        Assert.Equal(ArrowIcon.Direction.Down, Expander(_root).direction);
        Assert.Equal(ArrowIcon.Direction.Right, Expander(_levels).direction);
        // Built-in rows for leaves have no arrow at all, unlike template rows, which hide theirs.
        Assert.Empty(_tree.GetRow(_readme)!.Node.GetComponentsInChildren<ArrowIcon>());
        Assert.All(_tree.rows, r => Assert.DoesNotContain(r.Node.GetComponentsInChildren<Text>(), t => t.Node.Name == "Arrow"));
        // Vertices prove that the text is still drawn although the row is only 12 high.
        Assert.All(_tree.rows, r => Assert.NotEmpty(r.Node.GetComponentsInChildren<Text>().Single(t => t.Node.Name == "Label").meshVertices));

        _tree.Expand(_levels);
        Host.Step();
        Assert.Equal(ArrowIcon.Direction.Down, Expander(_levels).direction);
    }

    [Fact]
    public void ATemplateArrowIconTurnsWithItsNode()
    {
        var template = UiScene.Add<Image>(_tree.content!, "TreeNodeTemplate", Vector2.Zero, new Vector2(300, 30));
        UiScene.Add<ArrowIcon>(template.Transform, "Arrow", Vector2.Zero, new Vector2(14, 30));
        Stretched(template.Transform, "Label").Node.AddComponent<Text>();
        _tree.rowTemplate = template.rectTransform;
        Host.Step();

        // Includes inactive nodes, because the readme's arrow is there but switched off.
        ArrowIcon Arrow(TreeViewNode n) => _tree.GetRow(n)!.Node.GetComponentsInChildren<ArrowIcon>(true).Single();
        Assert.Equal(ArrowIcon.Direction.Down, Arrow(_root).direction);
        Assert.Equal(ArrowIcon.Direction.Right, Arrow(_levels).direction);
        Assert.False(Arrow(_readme).Node.ActiveSelf);
    }

    [Fact]
    public void ANodeCannotBeAddedTwiceOrUnderItself()
    {
        // Refused because a.json already has a parent, the levels node.
        Assert.Throws<InvalidOperationException>(() => _root.AddChild(_a));
        var loose = new TreeViewNode("loose");
        loose.AddChild(new TreeViewNode("child"));
        // The loose node has no parent, so what is refused here is the cycle: it would become a
        // child of its own child.
        Assert.Throws<InvalidOperationException>(() => loose.children[0].AddChild(loose));
    }
}
