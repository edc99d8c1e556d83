using System.Diagnostics;
using System.Globalization;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Res;
using Moonshell.Ui.Lists;

namespace Moonshell.Benchmarks;

/// <summary>
/// A one-off measurement (not a BenchmarkDotNet run): the frame time of each of the sample game's
/// screens over 600 frames on the headless host (scripts, tweens, layout, draw lists; no GPU), as
/// median and 99th percentile, and of the hero roster scrolling 53 units a frame through 10,000 records.
/// Run with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- game-frames
/// </summary>
public static class SampleGameFramesRun
{
    private const int Frames = 600, Warm = 60;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("moonshell-frames-");
        try
        {
            Moonshell.ContentBuilder.ContentBuilder.Build(BootTimeRun.SampleGameSource(), Path.Combine(folder.FullName, "content"));
            using var host = new HeadlessHost(1280, 720);
            Log.ToConsole = false;
            pathtool.Configure(new ContentRoots { ContentFolder = Path.Combine(folder.FullName, "content"), DataFolder = Path.Combine(folder.FullName, "data") });
            Moonshell.Net.Preferences.datatool.setstring("moonshell.game.server", "");
            LaunchScene.Register();
            LaunchScene.Prefetch();
            SceneManager.LoadSceneNow(zxconfig.launchscene);
            // Package loads finish on worker threads, so the boot is stepped with a little real time between frames.
            for (var i = 0; i < 20_000 && GameScript.Eval("(require('game.ui').top() or {}).name") as string != "menu"; i++)
            {
                host.Step();
                Thread.Sleep(1);
            }
            host.StepFrames(Warm);

            Console.WriteLine($"{"screen",-28} {"median ms",10} {"p99 ms",10}");
            Report("menu", Measure(host, null));
            foreach (var screen in new[] { "roster", "story", "mail", "settings", "chooser" })
            {
                GameScript.Run($"require('game.ui').push(require('game.{screen}'))");
                host.StepFrames(Warm);
                Report(screen, Measure(host, null));
                GameScript.Run("require('game.ui').pop()");
                host.StepFrames(Warm);
            }

            GameScript.Run("require('game.roster').count = 10000");
            GameScript.Run("require('game.ui').push(require('game.roster'))");
            host.StepFrames(Warm);
            var content = Node.Find(LaunchScene.UiRootName + "/rosterwnd/frame/listpanel/list/viewport/content")!.GetComponent<TableView>()!.moveContainer!;
            Report("roster scrolling, 10,000", Measure(host, () => content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y + 53 }));
            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }


    private static double[] Measure(HeadlessHost host, Action? beforeFrame)
    {
        var times = new double[Frames];
        var clock = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame?.Invoke();
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static void Report(string name, double[] sorted) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-28} {sorted[sorted.Length / 2],10:F3} {sorted[(int)(sorted.Length * 0.99)],10:F3}"));
}
