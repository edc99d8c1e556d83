using System.Diagnostics;
using System.Globalization;
using Moonshell.Backend.Raylib;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Ui.Lists;

namespace Moonshell.Benchmarks;

/// <summary>
/// A one-off measurement in the real desktop window (GPU drawing, the real audio device, no vsync): the time
/// from loading the launch scene to the first frame on which the menu takes input, then the frame time of each
/// of the sample game's screens over 600 unpaced frames (median and 99th percentile) and of the roster scrolling
/// 53 units a frame through 10,000 records, with a screenshot of each ("window-menu.png", …) in the folder given
/// (default "window-frames" under the current folder). Without a DISPLAY it starts an Xvfb of its own.
/// Run with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- window-frames [FOLDER]
/// </summary>
public static class WindowFramesRun
{
    private const int Frames = 600, Warm = 60;

    public static int Run(string shots)
    {
        using var xvfb = OwnDisplay.WhenNoneIsSet();
        var folder = Directory.CreateTempSubdirectory("moonshell-window-frames-");
        try
        {
            Moonshell.ContentBuilder.ContentBuilder.Build(BootTimeRun.SampleGameSource(), Path.Combine(folder.FullName, "content"));
            Log.ToConsole = false;
            pathtool.Configure(new ContentRoots { ContentFolder = Path.Combine(folder.FullName, "content"), DataFolder = Path.Combine(folder.FullName, "data") });
            Moonshell.Net.Preferences.datatool.setstring("moonshell.game.server", "");
            LaunchScene.Register();
            LaunchScene.Prefetch();
            var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Resizable = false });
            var steps = Steps(host, Path.GetFullPath(shots)).GetEnumerator();
            IDisposable? tick = null;
            var code = host.Run(() =>
            {
                SceneManager.LoadSceneNow(zxconfig.launchscene);
                tick = EngineLoop.AddSystem(FrameStage.Input, int.MaxValue, () => { if (!steps.MoveNext()) Application.Quit(); });
            });
            tick?.Dispose();
            return code;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>One step a frame: the boot, then each screen's frames, timed from one frame's start to the next.</summary>
    private static IEnumerable<int> Steps(RaylibHost host, string shots)
    {
        var boot = Stopwatch.StartNew();
        // Interactive: the menu is on top and has faded fully in, so a press lands on its buttons.
        while (!(GameScript.Eval("(require('game.ui').top() or {}).name") as string == "menu"
                 && Node.Find(LaunchScene.UiRootName + "/mainwnd")?.GetComponent<CanvasGroup>() is { interactable: true, alpha: >= 0.999f }))
        {
            if (boot.Elapsed > TimeSpan.FromSeconds(60)) yield break;
            yield return 0;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch scene → first interactive menu frame: {boot.Elapsed.TotalMilliseconds:F0} ms"));
        // Unpaced from here on, so a frame takes what its work takes rather than the 60 fps the game asks for.
        Time.TargetFrameRate = 0;
        for (var i = 0; i < Warm; i++) yield return 0;

        Console.WriteLine($"{"screen",-28} {"median ms",10} {"p99 ms",10}");
        var times = new double[Frames];
        foreach (var screen in new[] { "menu", "roster", "story", "mail", "settings", "chooser", "stage", "roster10k" })
        {
            Action? each = null;
            if (screen == "roster10k")
            {
                GameScript.Run("require('game.roster').count = 10000");
                GameScript.Run("require('game.ui').push(require('game.roster'))");
            }
            else if (screen == "stage")
                // The first stage, as the chooser's Go opens it.
                GameScript.Run("local s = require('game.stage'); s.number, s.hero = 1, require('game.heroes').make(3)[3]; require('game.ui').push(s)");
            else if (screen != "menu") GameScript.Run($"require('game.ui').push(require('game.{screen}'))");
            for (var i = 0; i < Warm; i++) yield return 0;
            if (screen == "roster10k")
            {
                var content = Node.Find(LaunchScene.UiRootName + "/rosterwnd/frame/listpanel/list/viewport/content")!.GetComponent<TableView>()!.moveContainer!;
                each = () => content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y + 53 };
            }
            var clock = Stopwatch.StartNew();
            for (var i = 0; i <= Frames; i++)
            {
                if (i > 0) times[i - 1] = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                each?.Invoke();
                yield return 0;
            }
            var shot = Path.Combine(shots, $"window-{screen}.png");
            host.RequestScreenshot(shot);
            yield return 0;
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(screen == "roster10k" ? "roster scrolling, 10,000" : screen),-28} {times[Frames / 2],10:F3} {times[(int)(Frames * 0.99)],10:F3}   {Path.GetFileName(shot)}"));
            if (screen != "menu")
            {
                GameScript.Run("require('game.ui').pop()");
                for (var i = 0; i < Warm; i++) yield return 0;
            }
        }
    }
}
