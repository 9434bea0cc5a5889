using System.Diagnostics;
using System.Globalization;

namespace Vireo.Bench;

/// <summary>
/// A quick look before a benchmark run: frames of each mode's heaviest level with the jeep
/// driving, the mean time, the bytes allocated per frame and the collections they caused (dotnet run -c Release --project
/// bench/Bench -- frame-probe). The figures to quote come from <see cref="GamePlayFrameBenchmark"/>.
/// </summary>
internal static class FrameProbe
{
    public static void Print(TextWriter output, bool alone)
    {
        foreach (var (mode, level, objects) in LevelDrive.Heaviest())
        {
            var drive = new LevelDrive(mode, level, alone);
            for (var i = 0; i < 5; i++)
            {
                drive.Leg();
            }
            const int legs = 20;
            long bytes = 0;
            var collections = GC.CollectionCount(0);
            var clock = new Stopwatch();
            for (var l = 0; l < legs; l++)
            {
                drive.NextLeg();
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                for (var i = 0; i < LevelDrive.LegFrames; i++)
                {
                    drive.Frame();
                }
                clock.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            collections = GC.CollectionCount(0) - collections;
            drive.CheckStillDriving();
            var metres = drive.MetresFromStart;
            const int frames = legs * LevelDrive.LegFrames;
            var ms = clock.Elapsed.TotalMilliseconds / frames;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{drive.Name,-24} {(alone ? "alone" : "in the scene"),-13} {objects,5} objects  {ms,7:0.000} ms/frame  {bytes / (double)frames,7:0.0} B/frame  {collections} GCs  (a leg drives {metres:0.0} m)"));
        }
    }
}
