/*
 * Drives the editor by mouse and keys, then calls Application.RequestClose as the window would.
 * The call returns true and sets QuitRequested when nothing is unsaved; otherwise it returns false
 * and shows closewnd, whose buttons decide what follows.
 */
using Moonshell.Editor.Panels;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Closing the window while a level has unsaved edits asks first; only "close anyway" ends the program.</summary>
public sealed class CloseQuestionTests() : EditorTest()
{
    private bool Asking => UIController.closewnd!.ActiveSelf;

    /// <summary>
    /// A single click on a cell is enough to leave the level unsaved.
    /// </summary>
    private void EditACell() => _editor.Click(_editor.CellOnScreen(20001));

    private void Answer(string button) => _editor.Click(EditorDriver.CentreOf(UIController.GetChild(UIController.closewnd, "wnd/" + button)!));

    public enum Before { Nothing, AnEdit, AnEditUndone }

    [Theory]
    [InlineData(Before.Nothing, true)]
    [InlineData(Before.AnEdit, false)]
    [InlineData(Before.AnEditUndone, true)]
    public void A_close_asks_only_while_a_level_has_unsaved_edits(Before before, bool closes)
    {
        if (before != Before.Nothing)
            EditACell();
        if (before == Before.AnEditUndone)
        {
            _editor.Hold(KeyCode.LeftControl);
            _editor.Host.Input.KeyTap(KeyCode.Z);
            // The tap needs a frame of its own while Ctrl is still down, or it would not count as
            // Ctrl+Z.
            _editor.Host.Step();
            _editor.Release(KeyCode.LeftControl);
        }

        Assert.Equal(closes, Application.RequestClose());

        Assert.Equal(closes, Application.QuitRequested);
        Assert.Equal(!closes, Asking);
    }

    [Fact]
    public void The_question_names_the_unsaved_levels_and_yes_closes()
    {
        EditACell();
        Assert.False(Application.RequestClose());
        // Lets some frames pass to show that the open question does not quit by itself.
        _editor.Host.StepFrames(3);
        Assert.False(Application.QuitRequested);
        Assert.Contains("新建关卡", UIController.GetChild(UIController.closewnd, "wnd/Text")!.GetComponent<Text>()!.text);

        Answer("btn_yes");

        Assert.True(Application.QuitRequested);
        Assert.False(Asking);
    }

    [Fact]
    public void Cancel_keeps_the_edits_and_the_next_close_asks_again()
    {
        EditACell();
        Assert.False(Application.RequestClose());

        Answer("btn_close");

        Assert.False(Asking);
        Assert.False(Application.QuitRequested);
        // Cancelling neither saves nor discards: the level is still listed as unsaved, so the next
        // request is refused again.
        Assert.Single(_editor.Editor.UnsavedLevels());
        Assert.Equal("已取消关闭", UIController.Status);
        Assert.False(Application.RequestClose());
        Assert.True(Asking);
    }
}
