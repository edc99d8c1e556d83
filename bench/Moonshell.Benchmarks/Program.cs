using BenchmarkDotNet.Running;

// Run one group with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- --filter '*Frame*'
// The boot time is a one-off measurement: dotnet run -c Release --project bench/Moonshell.Benchmarks -- boot-time
if (args is ["boot-time"]) return Moonshell.Benchmarks.BootTimeRun.Run();
// The sample game's frame times per screen: dotnet run -c Release --project bench/Moonshell.Benchmarks -- game-frames
if (args is ["game-frames"]) return Moonshell.Benchmarks.SampleGameFramesRun.Run();
// The same in the real window (an Xvfb of its own without a DISPLAY), with a screenshot of each screen in FOLDER:
// dotnet run -c Release --project bench/Moonshell.Benchmarks -- window-frames [FOLDER]
if (args is ["window-frames"]) return Moonshell.Benchmarks.WindowFramesRun.Run("window-frames");
if (args is ["window-frames", var shots]) return Moonshell.Benchmarks.WindowFramesRun.Run(shots);
// Whole processes in the window beside LÖVE 11.4: dotnet run -c Release --project bench/Moonshell.Benchmarks -- peer-runs
if (args is ["peer-runs"]) return Moonshell.Benchmarks.PeerRuns.Run();
// One of its processes, with the window's anti-aliasing (scenes default to none, as LÖVE; the game to its own default):
// ... -- window-scene empty|sprites|empty-600 [--msaa 0|4], ... -- window-game [--msaa 0|4]
if (args is ["window-scene", var scene, ..]) return Moonshell.Benchmarks.PeerRuns.WindowScene(scene, Moonshell.Benchmarks.PeerRuns.MsaaOption(args, 0));
if (args is ["window-game", ..]) return Moonshell.Benchmarks.PeerRuns.WindowGame(Moonshell.Benchmarks.PeerRuns.MsaaOption(args, new Moonshell.Backend.Raylib.RaylibHostOptions().Msaa));
// The sprite scene's frame in the real window: dotnet run -c Release --project bench/Moonshell.Benchmarks -- sprite-frames [--msaa 0|4]
if (args is ["sprite-frames", ..]) return Moonshell.Benchmarks.SpriteFramesRun.Run(msaa: args is not [_, "--msaa", "0"]);
return Program.RunBenchmarks(args);

public partial class Program
{
    // Apart from the one-off runs, so a run that times its own start does not load the benchmark library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
