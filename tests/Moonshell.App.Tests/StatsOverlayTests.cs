using System.Text.RegularExpressions;
using Moonshell.Core;
using Moonshell.Dev;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.App.Tests;

/// <summary>The --stats corner over the booted sample game, frame by frame on the fake clock.</summary>
public sealed class StatsOverlayTests : IDisposable
{
    private readonly SampleGame _game = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Log.CloseFile();
        _game.Dispose();
    }

    private static readonly Regex Line = new(
        @"^Info: stats: (?<frames>\d+) frames, frame (?<median>[\d.]+) ms median, (?<worst>[\d.]+) ms worst, (?<draws>\d+) draw calls, (?<batches>\d+) batches, Lua (?<lua>\d+) KB, (?<nodes>\d+) nodes$",
        RegexOptions.Multiline);

    [Fact]
    public void Once_a_second_the_corner_text_changes_and_one_log_line_gives_the_figures()
    {
        using var host = new HeadlessHost();
        Program.ApplyRoots(_game.ContentFolder, _game.DataFolder);
        LaunchScene.Register();
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        // The boot loads on worker threads: the real clock lets them finish, the frames stay on the fake one.
        for (var i = 0; i < 20_000 && !_log.Contains("update: frame 1,"); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(_log.Contains("update: frame 1,"), _log.Text);

        var overlay = StatsOverlay.Install();
        host.Step();
        Assert.Equal("", overlay.ShownText);
        host.StepFrames(58);
        Assert.Empty(Line.Matches(_log.Text));
        host.Step();
        var first = Assert.Single(Line.Matches(_log.Text));
        Assert.Equal(first.Value["Info: ".Length..], overlay.ShownText);
        Assert.Equal("60", first.Groups["frames"].Value);
        Assert.Equal("16.67", first.Groups["median"].Value);
        Assert.Equal("16.67", first.Groups["worst"].Value);
        Assert.True(int.Parse(first.Groups["draws"].Value) >= int.Parse(first.Groups["batches"].Value), first.Value);
        Assert.True(int.Parse(first.Groups["batches"].Value) > 0, first.Value);
        Assert.True(int.Parse(first.Groups["lua"].Value) > 0, first.Value);
        Assert.True(int.Parse(first.Groups["nodes"].Value) > 1, first.Value);

        // A slow frame shows as the next second's worst, and the corner follows the log.
        host.Step(0.25);
        host.StepFrames(45);
        var lines = Line.Matches(_log.Text);
        Assert.Equal(2, lines.Count);
        Assert.Equal("250.00", lines[1].Groups["worst"].Value);
        Assert.Equal(lines[1].Value["Info: ".Length..], overlay.ShownText);

        // The corner takes no input: nothing in it is a raycast target, and it has no raycaster.
        Assert.All(overlay.Node.GetComponentsInChildren<Graphic>(), g => Assert.False(g.raycastTarget));
        Assert.Null(overlay.Node.GetComponent<GraphicRaycaster>());
    }
}
