using BenchmarkDotNet.Running;
using Vireo.Bench;

// Runs the benchmarks of this folder: dotnet run -c Release --project bench/Bench -- --filter '*'
// The driving figures of every jeep: dotnet run -c Release --project bench/Bench -- drive-table
if (args is ["drive-table"])
{
    DriveTable.Print(Console.Out);
    return;
}
if (args is ["frame-probe", ..])
{
    FrameProbe.Print(Console.Out, alone: args is [_, "--alone"]);
    return;
}
if (args is ["headless-vs-bare"])
{
    HeadlessVsBare.Print(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(DriveTable).Assembly).Run(args);
