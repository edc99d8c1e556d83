using Moonshell.Editor.Scene;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests(VirtualDisplay display)
{
    [WindowFact(input: true)]
    public void A_designer_creates_a_level_turns_a_cell_into_an_obstacle_and_saves_it_through_the_window()
    {
        display.Require();
        var xdo = new XdoTool(display);
        var folder = Directory.CreateTempSubdirectory("moonshell-editor-window-").FullName;
        try
        {
            var shot = AppWindow.ScreenshotWhile(display, 900, window =>
            {
                xdo.Click(window, 134, 700);   // new level
                xdo.Click(window, 826, 496);   // close the level window
                xdo.Click(window, 640, 360);   // the cell under the camera: column 2, row 1
                xdo.Click(window, 1133, 237);  // cell type
                xdo.Click(window, 1133, 293);  // obstacle
                xdo.Click(window, 265, 20);    // file
                xdo.Click(window, 320, 137);   // save the edit file
                xdo.Click(window, 818, 582);   // take the folder the chooser opened in
            }, EditorScene.Name, folder);

            var edit = Path.Combine(folder, "edit_新建关卡.json");
            Assert.True(File.Exists(edit), "no edit file was saved:\n" + shot.Output);
            var text = File.ReadAllText(edit);
            Assert.Contains("\"Idx\":20001,\n", text.ReplaceLineEndings("\n").Replace(" ", ""));
            Assert.Contains("\"Type\":1,", text.Replace(" ", ""));

            // The obstacle's tile (centre 387 px down, 81 px to each side) is grey round its dark marker (56 px to
            // each side), its neighbour white, and the selection frame yellow around it.
            var grey = shot.At(640 - 68, 387);
            Assert.InRange((int)grey.R, 110, 145);
            var marker = shot.At(640, 387);
            Assert.InRange((int)marker.R, 75, 105);
            var white = shot.At(640 + 164, 387);
            Assert.True(white.R > 230 && white.G > 230 && white.B > 230, $"neighbour tile is {white}");
            int yellow = shot.CountPixels(p => p.R > 220 && p.G > 180 && p.B < 60);
            Assert.True(yellow > 200, $"only {yellow} yellow pixels of the selection frame");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The close question's buttons, in window pixels from the top-left.
    private const int CloseAnyway = 623, CloseCancel = 765, CloseButtons = 406;

    /// <summary>A new level with one cell clicked: an edit that has not been saved.</summary>
    private static void MakeAnUnsavedEdit(XdoTool xdo, string window)
    {
        xdo.Click(window, 134, 700);   // new level
        xdo.Click(window, 826, 496);   // close the level window
        xdo.Click(window, 640, 360);   // a cell of the board
    }

    [WindowFact(input: true)]
    public void Closing_the_window_on_unsaved_edits_asks_and_leaves_it_open()
    {
        display.Require();
        var xdo = new XdoTool(display);
        using var folder = new TempFolder("moonshell-editor-close-");
        var shot = AppWindow.ScreenshotWhile(display, 600, window =>
        {
            MakeAnUnsavedEdit(xdo, window);
            WindowManagerClose.Request(display, window);
        }, EditorScene.Name, folder.Path);

        // The window lived on to its screenshot, which shows the question over the dimmed board.
        int closeAnyway = shot.CountPixels((CloseAnyway - 60, CloseButtons - 12, 120, 24), p => p.R > 150 && p.G < 100 && p.B < 100);
        Assert.True(closeAnyway > 1500, $"only {closeAnyway} pixels of the close-anyway button:\n{shot.Output}");
        var board = shot.At(640 - 164, 387);
        Assert.True(board.R < 160, $"the board behind the question is not dimmed: {board}");
    }

    [WindowFact(input: true)]
    public void Closing_asks_again_after_a_cancel_and_close_anyway_ends_the_program()
    {
        display.Require();
        var xdo = new XdoTool(display);
        using var folder = new TempFolder("moonshell-editor-close-");
        using var data = new TempFolder("moonshell-editor-close-data-");
        using var app = AppProcess.Start(["editor", folder.Path, "--data", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        var window = xdo.WaitForWindow("Moonshell");
        MakeAnUnsavedEdit(xdo, window);

        WindowManagerClose.Request(display, window);
        Thread.Sleep(1000);
        Assert.False(app.HasExited, "the window closed without asking:\n" + app.Out + app.Err);
        xdo.Click(window, CloseCancel, CloseButtons);
        // Where the close-anyway button was is board again: the question does not come back by itself.
        xdo.Click(window, CloseAnyway, CloseButtons);
        Thread.Sleep(1000);
        Assert.False(app.HasExited, "the window closed after the question was cancelled:\n" + app.Out + app.Err);

        WindowManagerClose.Request(display, window);
        Thread.Sleep(1000);
        Assert.False(app.HasExited);
        xdo.Click(window, CloseAnyway, CloseButtons);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
