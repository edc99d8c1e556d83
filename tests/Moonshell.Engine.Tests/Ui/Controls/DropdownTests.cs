/*
 * Drives a 200 by 30 dropdown with three options through clicks, keys and direct assignment, and
 * checks its value, caption, open list and change reports. The constructor builds it afresh for
 * each test, since xUnit creates an instance per test, so the list of reports starts empty. Clicks
 * are aimed at computed canvas positions, so the size and place given in the constructor must
 * agree with DropdownAt and Row.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class DropdownTests : ControlsFixture
{
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    /// <summary>
    /// Collects each reported value in order. Tests compare the whole list, so a repeated or
    /// needless report fails them.
    /// </summary>
    private readonly List<int> _changes = new();

    public DropdownTests()
    {
        var background = UiScene.Add<Image>(CanvasRect, "Dropdown", new Vector2(0, 100), new Vector2(200, 30));
        _caption = Stretched(background.Transform, "Label", 4).Node.AddComponent<Text>();
        // The caption lies over the background; with this off, a click there is left to the
        // background, whose node carries the Dropdown.
        _caption.raycastTarget = false;
        _dropdown = background.Node.AddComponent<Dropdown>();
        _dropdown.captionText = _caption;
        _dropdown.AddOptions(["Apple", "Banana", "Cherry"]);
        // Listening starts after the options are in, so nothing from the setup can be recorded.
        _dropdown.onValueChanged.AddListener(_changes.Add);
        Host.Step();
    }

    private static readonly Vector2 DropdownAt = Centre + new Vector2(0, 100);

    /// <summary>Row i of the open list: 30 high, below the dropdown's bottom edge (canvas y 85) after a 2-unit gap and padding.</summary>
    private static Vector2 Row(int i) => Centre + new Vector2(0, 85 - 2 - 2 - 15 - 30 * i);

    [Fact]
    public void TheCaptionShowsTheChosenOption()
    {
        Assert.Equal("Apple", _caption.text);
        _dropdown.value = 2;
        Assert.Equal("Cherry", _caption.text);
        Assert.Equal(new[] { 2 }, _changes);
        // 7 is past the last index, 2. The value stays at 2, which it already was, so no second
        // report follows.
        _dropdown.value = 7;
        Assert.Equal(2, _dropdown.value);
        Assert.Single(_changes);
    }

    [Fact]
    public void AClickOpensTheListAndChoosingARowSetsTheValueAndClosesIt()
    {
        Click(DropdownAt);
        Assert.True(_dropdown.IsExpanded);
        // Kept in a local because the node has to be examined after the dropdown has closed.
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
        // The list spans canvas x -100 to 100, so x 400 is well clear of it.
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
        // Drops the report caused by setting 19, so that only the choice made in the list is
        // counted.
        _changes.Clear();
        Click(DropdownAt);
        var list = (RectTransform)_dropdown.listNode!.Transform;
        Assert.Equal(200, list.rect.Height, 3);
        var scroll = list.Node.GetComponent<ScrollRect>()!;
        // Twenty rows of 30 need over 600 units and are cut to 200. Row 19 is the last one, so the
        // list opens scrolled to its end, which is normalised position 0.
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Host.Step();
        // The bottom row of the list shows the last option, the one above it the one before.
        Click(Centre + new Vector2(0, 85 - 2 - 200 + 2 + 15 + 30));
        // The click was at canvas y -70: the list ends at 83 - 200 = -117, padding and half a row
        // put the centre of row 19 at -100, and one row up is 18.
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
        // Row 0 is already the value, so the click closes the list without a change to report.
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
        // The value went back to 0 when the options were cleared, so the first option added is the
        // chosen one at once and the caption shows it without an assignment.
        _dropdown.AddOptions([new Dropdown.OptionData("One")]);
        Assert.Equal("One", _caption.text);
    }
}
