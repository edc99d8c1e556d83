using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Moonshell.Backend.Raylib;
using Moonshell.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Ui;

namespace Moonshell.Benchmarks;

/// <summary>
/// Whole processes in the real window, side by side with LÖVE 11.4 (bench/peer), as medians of 5 alternating
/// runs on one Xvfb: a frame drawing nothing, 2,000 textured sprites with 200 short texts, process start to the
/// first drawn frame, and peak memory over the run; then the sample game's boot (start to the scripts' entry,
/// with its stages) and its peak memory over 600 frames against an empty scene's.
/// Run with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- peer-runs
/// One of our own processes: ... -- window-scene empty|sprites [--msaa 0|4], or ... -- window-game [--msaa 0|4]
/// </summary>
public static class PeerRuns
{
    private const int Rounds = 5, Frames = 600, Warm = 60;

    public static int Run()
    {
        using var xvfb = OwnDisplay.WhenNoneIsSet();
        return RunAll();
    }

    private static int RunAll()
    {
        var self = typeof(PeerRuns).Assembly.Location;
        var peer = Path.Combine(Path.GetDirectoryName(BootTimeRun.SampleGameSource())!, "..", "bench", "peer");
        var results = new Dictionary<string, List<double>>();
        void Add(string key, double value) => (results.TryGetValue(key, out var list) ? list : results[key] = new()).Add(value);

        // Each of our starts leaves the profile the next start of its kind is made ready from (StartupProfile),
        // as a second start of the program has it: one start of each kind first, not measured.
        foreach (var what in new[] { "window-scene empty", "window-scene sprites", "window-game", "window-scene empty-600" })
            Measure("dotnet", $"\"{self}\" {what}");
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var scene in new[] { "empty", "sprites" })
            {
                foreach (var (side, file, args) in new[] { ("ours", "dotnet", $"\"{self}\" window-scene {scene}"), ("love", "love", $"\"{peer}\" {scene}") })
                {
                    var run = Measure(file, args);
                    foreach (var (key, value) in run) Add($"{scene} {side} {key}", value);
                }
            }
            // The boot against an empty scene's first frame both ways: each at the game's default anti-aliasing
            // (4×) and each at none.
            foreach (var what in new[] { "window-game", "window-scene empty --msaa 4", "window-game --msaa 0", "window-scene empty-600" })
            {
                var run = Measure("dotnet", $"\"{self}\" {what}");
                foreach (var (key, value) in run) Add($"{what} {key}", value);
            }
        }

        Console.WriteLine($"{"measure",-52} {"median",10}   all {Rounds} runs");
        foreach (var (key, values) in results.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var sorted = values.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{key,-52} {sorted[sorted.Length / 2],10:F1}   {string.Join(", ", values.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))}"));
        }
        double Median(string key) => results.TryGetValue(key, out var v) ? v.Order().ElementAt(v.Count / 2) : double.NaN;
        foreach (var (msaa, game, empty) in new[] { (4, "window-game", "window-scene empty --msaa 4"), (0, "window-game --msaa 0", "empty ours") })
        {
            var beyond = Median($"{game} entry ms") - GameLaunch.FadeSeconds * 1000;
            var first = Median($"{empty} first-frame ms");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"boot beyond the fade against an empty scene's first frame, both at msaa {msaa}: {beyond:F0} ms against {first:F0} ms, {beyond / first:F2}×"));
        }
        return 0;
    }

    /// <summary>
    /// One process: milliseconds from its start to each "name" line it prints (a line "name-ms X" gives X
    /// itself), and its peak resident memory in MB as GNU time reports it.
    /// </summary>
    private static List<(string, double)> Measure(string file, string args)
    {
        var info = new ProcessStartInfo("/usr/bin/time", $"-f \"peak-kb %M\" {file} {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var values = new List<(string, double)>();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length == 1 && parts[0] is "first-frame" or "entry" or "first-window")
                values.Add((parts[0] + " ms", clock.Elapsed.TotalMilliseconds));
            else if (parts.Length == 2 && parts[0].EndsWith("-ms", StringComparison.Ordinal)
                     && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                values.Add((parts[0][..^3] + " ms", ms));
        }
        process.WaitForExit();
        foreach (var line in errors.Result.Split('\n'))
        {
            if (line.StartsWith("peak-kb ", StringComparison.Ordinal))
                values.Add(("peak MB", double.Parse(line[8..], CultureInfo.InvariantCulture) / 1024));
        }
        if (values.Count < 2)
            Console.Error.WriteLine($"{file} {args} gave nothing to measure:\n{errors.Result}");
        return values;
    }

    /// <summary>The window's anti-aliasing a command line asks for with "--msaa 0|4", else <paramref name="otherwise"/>.</summary>
    public static int MsaaOption(string[] args, int otherwise)
    {
        var at = Array.IndexOf(args, "--msaa");
        return at >= 0 && at + 1 < args.Length ? (args[at + 1] == "4" ? 4 : 0) : otherwise;
    }

    /// <summary>Our side of a peer scene: "empty" draws nothing, "sprites" the canvas; "empty-600" runs 600 paced frames.</summary>
    public static int WindowScene(string scene, int msaa)
    {
        // As the program's own window runs do.
        StartupProfile.Begin("window-scene-" + scene);
        var paced = scene == "empty-600";
        SceneManager.Register("peer", _ =>
        {
            if (scene == "sprites") SpriteCanvas.Build();
        });
        var ticks = Ticks(paced ? null : Frames).GetEnumerator();
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Resizable = false, Msaa = msaa });
        IDisposable? tick = null;
        var code = host.Run(() =>
        {
            if (!paced) Time.TargetFrameRate = 0;
            SceneManager.LoadSceneNow("peer");
            tick = EngineLoop.AddSystem(FrameStage.Input, int.MaxValue, () => { if (!ticks.MoveNext()) Application.Quit(); });
        });
        tick?.Dispose();
        return code;
    }

    /// <summary>The sample game in the window at its own pace: its boot stages, then 600 frames.</summary>
    public static int WindowGame(int msaa)
    {
        var started = Process.GetCurrentProcess().StartTime;
        StartupProfile.Begin("window-game");
        var folder = Directory.CreateTempSubdirectory("moonshell-peer-game-");
        try
        {
            // Built content is what an installed game has; its build is no part of the boot.
            var building = Stopwatch.StartNew();
            Moonshell.ContentBuilder.ContentBuilder.Build(BootTimeRun.SampleGameSource(), Path.Combine(folder.FullName, "content"));
            var build = building.Elapsed;
            Log.ToConsole = false;
            pathtool.Configure(new ContentRoots { ContentFolder = Path.Combine(folder.FullName, "content"), DataFolder = Path.Combine(folder.FullName, "data") });
            Moonshell.Net.Preferences.datatool.setstring("moonshell.game.server", "");
            LaunchScene.Register();
            LaunchScene.Prefetch();
            var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Resizable = false, Msaa = msaa });
            IDisposable? tick = null;
            var frames = 0;
            bool entry = false, window = false;
            string Since() => ((DateTime.Now - started - build).TotalMilliseconds).ToString("F1", CultureInfo.InvariantCulture);
            // Each step of the game start as it begins: the fade (once the splash is in), the version data,
            // every manager's launch step, the scripts.
            GameLaunch.StepStarted += step =>
            {
                Console.WriteLine($"{step}-ms {Since()}");
                if (step != "scripts") return;
                // The environment is made once the script packages are open, just before the entry script
                // runs and the entry function is called.
                var lua = GameCenter.mIns.m_LuaMgr;
                var make = lua.EnvironmentFactory;
                lua.EnvironmentFactory = () =>
                {
                    Console.WriteLine("packages-open-ms " + Since());
                    var env = make();
                    Console.WriteLine("entry-ms " + Since());
                    return env;
                };
            };
            var code = host.Run(() =>
            {
                Console.WriteLine("window-open-ms " + Since());
                SceneManager.LoadSceneNow(zxconfig.launchscene);
                Console.WriteLine("scene-built-ms " + Since());
                tick = EngineLoop.AddSystem(FrameStage.Input, int.MaxValue, () =>
                {
                    frames++;
                    if (frames == 2) Console.WriteLine("first-frame-ms " + Since());
                    if (!entry && GameCenter.mIns.m_LuaMgr.EntryCalled)
                    {
                        entry = true;
                        Console.WriteLine("entry-returned-ms " + Since());
                    }
                    if (entry && !window && Node.Find(LaunchScene.UiRootName + "/mainwnd") is not null)
                    {
                        window = true;
                        Console.WriteLine("first-window-ms " + Since());
                    }
                    if (frames == Frames) Application.Quit();
                });
            });
            tick?.Dispose();
            return code;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static IEnumerable<int> Ticks(int? measured)
    {
        yield return 0;
        Console.WriteLine("first-frame");
        if (measured is not { } count)
        {
            for (var i = 0; i < Frames; i++) yield return 0;
            yield break;
        }
        for (var i = 0; i < Warm; i++) yield return 0;
        var times = new double[count];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i <= count; i++)
        {
            if (i > 0) times[i - 1] = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            yield return 0;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median-ms {times[count / 2]:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99-ms {times[(int)(count * 0.99)]:F3}"));
    }
}
