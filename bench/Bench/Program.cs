using BenchmarkDotNet.Running;

// Runs the benchmarks of this folder: dotnet run -c Release --project bench/Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
