using System.Diagnostics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Res;

namespace Moonshell.Benchmarks;

/// <summary>
/// A one-off measurement (not a BenchmarkDotNet run): the time from process start until the scripts' entry
/// function is called, booting the sample game from its built content on a real clock, less the fixed
/// one-second splash fade. Run with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- boot-time
/// </summary>
public static class BootTimeRun
{
    public static int Run()
    {
        var sinceStart = Stopwatch.StartNew();
        var startedAt = Process.GetCurrentProcess().StartTime;
        var before = DateTime.Now - startedAt;

        var folder = Directory.CreateTempSubdirectory("moonshell-boot-");
        try
        {
            var build = Stopwatch.StartNew();
            Moonshell.ContentBuilder.ContentBuilder.Build(SampleGameSource(), Path.Combine(folder.FullName, "content"));
            build.Stop();

            using var host = new HeadlessHost();
            Log.ToConsole = false;
            pathtool.Configure(new ContentRoots { ContentFolder = Path.Combine(folder.FullName, "content"), DataFolder = Path.Combine(folder.FullName, "data") });
            LaunchScene.Register();
            LaunchScene.Prefetch();
            var boot = Stopwatch.StartNew();
            SceneManager.LoadSceneNow(zxconfig.launchscene);
            var last = boot.Elapsed;
            var frames = 0;
            while (!GameCenter.mIns.m_LuaMgr.EntryCalled && boot.Elapsed < TimeSpan.FromSeconds(30))
            {
                // Frames on the real clock, so the fade takes its real second.
                var now = boot.Elapsed;
                host.Step((now - last).TotalSeconds);
                last = now;
                frames++;
                Thread.Sleep(1);
            }
            boot.Stop();

            var total = before + sinceStart.Elapsed - build.Elapsed;
            Console.WriteLine($"process start → entry function: {total.TotalMilliseconds:F0} ms (content build of {build.Elapsed.TotalMilliseconds:F0} ms left out)");
            Console.WriteLine($"  of which the launch scene → entry function: {boot.Elapsed.TotalMilliseconds:F0} ms in {frames} frames");
            Console.WriteLine($"  less the {GameLaunch.FadeSeconds:F0} s splash fade: {(total.TotalMilliseconds - GameLaunch.FadeSeconds * 1000):F0} ms");
            return GameCenter.mIns.m_LuaMgr.EntryCalled ? 0 : 1;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    internal static string SampleGameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Moonshell.slnx")))
                return Path.Combine(dir.FullName, "content", "game");
        throw new DirectoryNotFoundException("The repository root (Moonshell.slnx) is not above the benchmark folder.");
    }
}
