using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class DropdownTests : ControlsFixture
{
    readonly Dropdown _dropdown;
    readonly Text _caption;
    readonly List<int> _changes = new();

    public DropdownTests()
    {
        var background = UiTestScene.Add<Image>(CanvasRect, "Dropdown", new Vector2(0, 100), new Vector2(200, 30));
        _caption = Stretched(background.Transform, "Label", 4).Node.AddComponent<Text>();
        _caption.raycastTarget = false;
        _dropdown = background.Node.AddComponent<Dropdown>();
        _dropdown.captionText = _caption;
        _dropdown.AddOptions(["Apple", "Banana", "Cherry"]);
        _dropdown.onValueChanged.AddListener(_changes.Add);
        Host.Step();
    }

    static readonly Vector2 DropdownAt = Centre + new Vector2(0, 100);

    /// <summary>Row i of the open list: 30 high, below the dropdown's bottom edge (canvas y 85) after a 2-unit gap and padding.</summary>
    static Vector2 Row(int i) => Centre + new Vector2(0, 85 - 2 - 2 - 15 - 30 * i);

    [Fact]
    public void TheCaptionShowsTheChosenOption()
    {
        Assert.Equal("Apple", _caption.text);
        _dropdown.value = 2;
        Assert.Equal("Cherry", _caption.text);
        Assert.Equal(new[] { 2 }, _changes);
        _dropdown.value = 7;
        Assert.Equal(2, _dropdown.value);
        Assert.Single(_changes);
    }

    [Fact]
    public void AClickOpensTheListAndChoosingARowSetsTheValueAndClosesIt()
    {
        Click(DropdownAt);
        Assert.True(_dropdown.IsExpanded);
        var list = _dropdown.listNode!;
        Assert.Equal(3, _dropdown.listItems.Count);
        Host.Step();
        Click(Row(1));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(1, _dropdown.value);
        Assert.Equal("Banana", _caption.text);
        Assert.Equal(new[] { 1 }, _changes);
        Assert.True(list.IsDestroyed);
    }

    [Fact]
    public void AClickOutsideTheListClosesItWithoutAChoice()
    {
        Click(DropdownAt);
        var list = _dropdown.listNode!;
        Host.Step();
        Click(Centre + new Vector2(400, -300));
        Assert.False(_dropdown.IsExpanded);
        Assert.True(list.IsDestroyed);
        Assert.Equal(0, _dropdown.value);
        Assert.Empty(_changes);
        Assert.Null(Node.Find("Blocker"));
    }

    [Fact]
    public void ALongListIsCutToItsMaximumHeightScrollsAndStartsAtTheChosenRow()
    {
        _dropdown.ClearOptions();
        _dropdown.AddOptions(Enumerable.Range(0, 20).Select(i => "Option " + i));
        _dropdown.value = 19;
        _changes.Clear();
        Click(DropdownAt);
        var list = (RectTransform)_dropdown.listNode!.Transform;
        Assert.Equal(200, list.rect.Height, 3);
        var scroll = list.Node.GetComponent<ScrollRect>()!;
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Host.Step();
        // The bottom row of the list shows the last option, the one above it the one before.
        Click(Centre + new Vector2(0, 85 - 2 - 200 + 2 + 15 + 30));
        Assert.Equal(18, _dropdown.value);
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(new[] { 18 }, _changes);
    }

    [Fact]
    public void EscapeClosesTheOpenList()
    {
        Click(DropdownAt);
        Assert.True(_dropdown.IsExpanded);
        Host.Input.KeyTap(KeyCode.Escape);
        Host.Step();
        Assert.False(_dropdown.IsExpanded);
        Assert.Empty(_changes);
    }

    [Fact]
    public void ChoosingTheSameRowAgainReportsNothing()
    {
        Click(DropdownAt);
        Host.Step();
        Click(Row(0));
        Assert.Equal(0, _dropdown.value);
        Assert.Empty(_changes);
        Assert.False(_dropdown.IsExpanded);
    }

    [Fact]
    public void ClearingTheOptionsEmptiesTheCaptionAndAnEmptyDropdownDoesNotOpen()
    {
        _dropdown.value = 1;
        _dropdown.ClearOptions();
        Assert.Equal("", _caption.text);
        Assert.Equal(0, _dropdown.value);
        Click(DropdownAt);
        Assert.False(_dropdown.IsExpanded);
        _dropdown.AddOptions([new Dropdown.OptionData("One")]);
        Assert.Equal("One", _caption.text);
    }
}

public class TreeViewTests : ControlsFixture
{
    readonly TreeView _tree;
    readonly TreeViewNode _root, _levels, _a, _b, _readme;
    readonly List<string> _log = new();

    public TreeViewTests()
    {
        var panel = UiTestScene.Add<Image>(CanvasRect, "Tree", Vector2.Zero, new Vector2(300, 400));
        var content = Stretched(panel.Transform, "Content");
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
    static Vector2 RowAt(int i, float x = 60) => Centre + new Vector2(x, 200 - 12 - 24 * i);

    string[] Shown => _tree.rows.Select(r => r.node.text).ToArray();

    [Fact]
    public void OnlyChildrenOfExpandedNodesAreShownAndTheContentFitsTheRows()
    {
        Assert.Equal(new[] { "root", "levels", "readme.txt" }, Shown);
        _tree.Expand(_levels);
        Host.Step();
        Assert.Equal(new[] { "root", "levels", "a.json", "b.json", "readme.txt" }, Shown);
        Assert.Equal(5 * 24, _tree.content!.rect.Height, 3);
        _tree.Collapse(_root);
        Assert.Equal(new[] { "root" }, Shown);
        Assert.Equal(2, _a.level);
    }

    [Fact]
    public void ClicksAreReportedWithTheNodeAndASingleClickSelects()
    {
        Click(RowAt(2));
        Assert.Equal(new[] { "click /root/readme.txt" }, _log);
        Assert.Same(_readme, _tree.selectedNode);
        Host.StepFrames(30);

        Click(RowAt(2));
        Click(RowAt(2));
        Assert.Equal("double /root/readme.txt", _log[^1]);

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
        Assert.Empty(_log);
        Host.Step();
        Assert.Equal(5, _tree.rows.Count);
        Host.StepFrames(30);
        Click(RowAt(1));
        Click(RowAt(1));
        Assert.False(_levels.expanded);
        Assert.Equal(new[] { "click /root/levels", "double /root/levels" }, _log);
    }

    [Fact]
    public void ANodeCannotBeAddedTwiceOrUnderItself()
    {
        Assert.Throws<InvalidOperationException>(() => _root.AddChild(_a));
        var loose = new TreeViewNode("loose");
        loose.AddChild(new TreeViewNode("child"));
        Assert.Throws<InvalidOperationException>(() => loose.children[0].AddChild(loose));
    }
}
