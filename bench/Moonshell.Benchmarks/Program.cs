using BenchmarkDotNet.Running;

// Run one group with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
