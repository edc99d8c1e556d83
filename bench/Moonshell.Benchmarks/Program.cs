using BenchmarkDotNet.Running;

// Run one group with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- --filter '*Frame*'
// The boot time is a one-off measurement: dotnet run -c Release --project bench/Moonshell.Benchmarks -- boot-time
if (args is ["boot-time"]) return Moonshell.Benchmarks.BootTimeRun.Run();
// The sample game's frame times per screen: dotnet run -c Release --project bench/Moonshell.Benchmarks -- game-frames
if (args is ["game-frames"]) return Moonshell.Benchmarks.SampleGameFramesRun.Run();
// The same in the real window (an Xvfb of its own without a DISPLAY): dotnet run -c Release --project bench/Moonshell.Benchmarks -- window-frames
if (args is ["window-frames"]) return Moonshell.Benchmarks.WindowFramesRun.Run();
// The sprite scene's frame in the real window: dotnet run -c Release --project bench/Moonshell.Benchmarks -- sprite-frames [--msaa 0|4]
if (args is ["sprite-frames", ..]) return Moonshell.Benchmarks.SpriteFramesRun.Run(msaa: args is not [_, "--msaa", "0"]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
