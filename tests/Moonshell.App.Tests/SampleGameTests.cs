using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.App.Tests;

/// <summary>The sample game booted headless from its built content, the way the default run boots it.</summary>
public sealed class SampleGameTests : IDisposable
{
    private readonly SampleGame _game = new();
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public SampleGameTests()
    {
        Program.ApplyRoots(_game.ContentFolder, _game.DataFolder);
        LaunchScene.Register();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _game.Dispose();
    }

    private bool Logged(string text) => _log.Contains(text);

    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 20_000 && !done(); i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), _log.Text);
    }

    [Fact]
    public void The_first_window_opens_and_the_scripts_hear_the_back_key_and_touches()
    {
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        StepUntil(() => Logged("update: frame 1,"));

        var window = Node.Find(LaunchScene.UiRootName + "/mainwnd");
        Assert.NotNull(window);
        Assert.NotNull(window.Transform.Find("frame/title"));

        _host.Input.KeyTap(KeyCode.Escape);
        _host.Step();
        Assert.True(Logged("escape: back key pressed"));
        // On the menu the back key asks before leaving; a second press takes the question away.
        Assert.NotNull(Node.Find(LaunchScene.UiRootName + "/confirmdlg"));
        _host.Input.KeyTap(KeyCode.Escape);
        _host.StepFrames(30);
        Assert.Null(Node.Find(LaunchScene.UiRootName + "/confirmdlg"));

        // A touch on the menu's start button begins on UI (11); one on the empty screen edge does not (1).
        _host.Input.MousePosition = new System.Numerics.Vector2(640, 356);
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        _host.Input.SetMouseButton(0, false);
        _host.StepFrames(3);
        _host.Input.MousePosition = new System.Numerics.Vector2(10, 10);
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        _host.Input.SetMouseButton(0, false);
        _host.StepFrames(3);

        Assert.True(Logged("touch: state 11 at (640, 356)"), _log.Text);
        Assert.True(Logged("touch: state 1 at (10, 10)"), _log.Text);
        // Each touch ends where it was.
        Assert.True(Logged("touch: state 13 at (640, 356)"), _log.Text);
        Assert.True(Logged("touch: state 3 at (10, 10)"), _log.Text);
        Assert.False(Logged("Error:"), _log.Text);
    }

    /// <summary>
    /// Each stage's level is made in the level editor's format: its game file is exactly what exporting the
    /// edit file beside it writes, so a changed edit file that was not exported again is caught here.
    /// </summary>
    [Theory]
    [InlineData("edit_moonpath.json", 1, 40)]
    [InlineData("edit_mistyforest.json", 2, 45)]
    [InlineData("edit_crowsnest.json", 3, 40)]
    [InlineData("edit_moonshell.json", 4, 60)]
    public void The_shipped_stage_levels_are_the_exports_of_their_edit_files(string editFile, int id, int seconds)
    {
        using var folder = new TempFolder("moonshell-level-");
        var edit = Path.Combine(SampleGame.SourceFolder, "Levels", editFile);
        var result = Moonshell.Editor.Level.LevelExport.Run(edit, folder.Path);
        Assert.True(result.Succeeded, result.Message);
        var shipped = File.ReadAllText(Path.Combine(SampleGame.SourceFolder, "Assets", "allzclua", "levels", $"map_{id}.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(folder.Path, $"map_{id}.txt")), shipped);
        Assert.Contains($"eventtime={seconds}", shipped);

        // The editor reads every cell back onto the board (a cell index is column × 10000 + row).
        var level = Moonshell.Editor.Level.SaveTool.ImportEditLevel(Moonshell.Script.Json.jsontool.newwithstring(File.ReadAllText(edit)));
        Assert.All(level.allCell, c => Assert.True(c.posidx.X < level.width && c.posidx.Y < level.hight, $"cell {c.Idx} lies off the {level.width} × {level.hight} board"));
        Assert.Equal(id, level.ID);
    }
}
