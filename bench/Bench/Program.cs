using BenchmarkDotNet.Running;
using Vireo.Bench;

// Runs the benchmarks of this folder: dotnet run -c Release --project bench/Bench -- --filter '*'
// The driving figures of every jeep: dotnet run -c Release --project bench/Bench -- drive-table
// Game seconds per wall second of an autopilot drive: dotnet run -c Release --project bench/Bench -- autopark
// How long the autopilot takes to plan, over the proof's poses: dotnet run -c Release --project bench/Bench -- planning
// The autopilot from 20 seeded free places per level and jeep: dotnet run -c Release --project bench/Bench -- autopark-sweep
if (args is ["autopark-sweep", ..])
{
    return AutoparkSweep.Run(Console.Out, args[1..]);
}
if (args is ["proof-script", var level, var jeep, var pose])
{
    return ProofScripts.Print(Console.Out, level, int.Parse(jeep, System.Globalization.CultureInfo.InvariantCulture), pose);
}
if (args is ["planning"])
{
    PlanningBench.Print(Console.Out);
    return 0;
}
if (args is ["autopark"])
{
    AutoparkBench.Print(Console.Out);
    return 0;
}
// The robustness campaign at full length: dotnet run -c Release --project bench/Bench -- robustness
if (args is ["drive-table"])
{
    DriveTable.Print(Console.Out);
    return 0;
}
if (args is ["robustness", ..])
{
    return Robustness.Run(Console.Out, args[1..]);
}
if (args is ["frame-probe", ..])
{
    FrameProbe.Print(Console.Out, alone: args is [_, "--alone"]);
    return 0;
}
if (args is ["headless-vs-bare", "--fresh"])
{
    // Measured as the game runs: tiered compilation off (the game's runtime settings), in a
    // process of its own started for it unless the caller chose the setting.
    if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") is null)
    {
        return HeadlessVsBare.RunFreshProcess(args);
    }
    HeadlessVsBare.PrintFresh(Console.Out);
    return 0;
}
if (args is ["headless-vs-bare"])
{
    HeadlessVsBare.Print(Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(DriveTable).Assembly).Run(args);
return 0;
