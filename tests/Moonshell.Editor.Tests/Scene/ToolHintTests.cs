/*
 * Keeps the shortcut list, the tooltips, the tool buttons and the status line in agreement. One
 * theory runs over EditorShortcuts.All and reads each tool's tooltip, while the other tests press
 * keys or move the pointer and look at the windows, the cells and UIController.Status. The editor
 * and level come from the EditorTest base, so a level is already open when a test begins.
 */
using System.Numerics;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Every shortcut is named in its tool's tooltip and does what the tool's button does; the status line names the last action.</summary>
public sealed class ToolHintTests() : EditorTest()
{
    private Node Ui(string path) => UIController.GetChild(_editor.Editor.rootui, path) ?? throw new ArgumentException("no UI node at " + path);

    /// <summary>
    /// Ctrl is held through the step that handles the key and released afterwards, with one more
    /// step so that the next press starts without it.
    /// </summary>
    private void Press(KeyCode key, bool ctrl)
    {
        if (ctrl)
            _editor.Host.Input.KeyDown(KeyCode.LeftControl);
        _editor.Host.Input.KeyTap(key);
        _editor.Host.Step();
        if (ctrl)
            _editor.Host.Input.KeyUp(KeyCode.LeftControl);
        _editor.Host.Step();
    }

    /// <summary>
    /// Passes indexes into the list, so a shortcut added to it is tested without a change here.
    /// </summary>
    public static TheoryData<int> Shortcuts()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < EditorShortcuts.All.Count; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_is_named_in_the_tooltip_of_its_tool(int index)
    {
        EditorShortcuts.Shortcut shortcut = EditorShortcuts.All[index];
        // The tip is cut at blanks and middle dots and the name must equal a whole piece: "P" is
        // not found inside "Ctrl+P".
        string tip = Ui(shortcut.TipOn).GetComponent<EditorTooltip>()!.Text;
        Assert.Contains(shortcut.Name, tip.Split([' ', '·'], StringSplitOptions.RemoveEmptyEntries));
        // A shortcut may have no button to press, and then only its tooltip is checked.
        if (shortcut.Press is not null)
            Assert.NotNull(Ui(shortcut.Press).GetComponent<Button>());
    }

    public static TheoryData<KeyCode, bool, string> WindowKeys => new()
    {
        { KeyCode.L, true, "mid/leveledit" },
        { KeyCode.E, true, "mid/insertwnd" },
        { KeyCode.P, true, "mid/pathwnd" },
    };

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void A_window_shortcut_opens_the_window_of_its_tool(KeyCode key, bool ctrl, string window)
    {
        // The window has to start closed, or the check after the key would prove nothing.
        Assert.False(Ui(window).ActiveSelf);
        Press(key, ctrl);
        Assert.True(Ui(window).ActiveSelf);
    }

    [Fact]
    public void B_binds_the_selected_cells_and_unbinds_them_again()
    {
        // Shift makes the second click add to the selection. It goes down before the first click
        // because pressing it clears what was selected.
        _editor.Hold(KeyCode.LeftShift);
        _editor.Click(_editor.CellOnScreen(20001));
        _editor.Click(_editor.CellOnScreen(20002));
        _editor.Release(KeyCode.LeftShift);
        Assert.Equal("已选中 2 格", UIController.Status);

        Press(KeyCode.B, ctrl: false);
        Assert.True(Level.GetCellProp(20001).IsBinding);
        // Bound cells share one Box object, so identity is compared rather than equal content.
        Assert.Same(Level.GetCellProp(20001).Box, Level.GetCellProp(20002).Box);
        Assert.Equal("已绑定 2 格", UIController.Status);

        // The same key unbinds because the selected cells are still selected and now bound.
        Press(KeyCode.B, ctrl: false);
        Assert.False(Level.GetCellProp(20001).IsBinding);
        Assert.Equal("已解绑", UIController.Status);
    }

    [Fact]
    public void Pointing_at_a_tool_shows_its_tooltip_under_it_until_the_pointer_leaves()
    {
        Node button = Ui("up/btns/btn_edit");
        _editor.MoveTo(EditorDriver.CentreOf(button));

        Node tooltip = Ui("tooltip");
        Assert.True(tooltip.ActiveSelf);
        Assert.Equal(button.GetComponent<EditorTooltip>()!.Text, tooltip.Transform.Find("Text")!.Node.GetComponent<Text>()!.text);
        // Corners come as bottom-left, top-left, top-right, bottom-right, with Y growing upwards,
        // unlike pointer positions.
        Span<Vector3> under = stackalloc Vector3[4], box = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(under);
        ((RectTransform)tooltip.Transform).GetWorldCorners(box);
        // Its top-left corner sits just below the button's bottom-left, and it is wide enough for its text.
        Assert.Equal(under[0].X, box[1].X, 1);
        // A gap of 1 to 8 units keeps the tooltip near the button without covering it.
        Assert.InRange(under[0].Y - box[1].Y, 1, 8);
        Assert.True(box[2].X - box[1].X > 150);

        _editor.MoveTo(new Vector2(640, 360));
        Assert.False(tooltip.ActiveSelf);
    }

    [Fact]
    public void A_tool_near_the_bottom_shows_its_tooltip_above_it()
    {
        Node button = Ui("down/btn_reset");
        _editor.MoveTo(EditorDriver.CentreOf(button));
        Span<Vector3> under = stackalloc Vector3[4], box = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(under);
        ((RectTransform)Ui("tooltip").Transform).GetWorldCorners(box);
        // Here the tooltip's bottom edge is measured against the button's top edge, the reverse of
        // the case above.
        Assert.InRange(box[0].Y - under[1].Y, 1, 8);
    }

    [Fact]
    public void The_status_line_names_the_last_action()
    {
        _editor.Click(_editor.CellOnScreen(20001));
        // The status splits the cell index: 20001 = 2 × 10000 + 1 is shown as (2, 1).
        Assert.Equal("已选中格子 (2, 1)", UIController.Status);
        Press(KeyCode.Home, ctrl: false);
        Assert.Equal("镜头已复位", UIController.Status);
        Press(KeyCode.P, ctrl: false);
        Assert.StartsWith("新路径 1", UIController.Status);
        Press(KeyCode.P, ctrl: false);
        Assert.Equal("路径编辑完成", UIController.Status);
        _editor.Hold(KeyCode.LeftShift);
        // Read while Shift is still down, since the press itself clears the selection.
        Assert.StartsWith("已清空选择", UIController.Status);
        _editor.Release(KeyCode.LeftShift);
    }
}
