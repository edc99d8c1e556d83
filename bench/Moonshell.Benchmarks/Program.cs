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
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
