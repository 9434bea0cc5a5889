using System.Diagnostics;
using System.Globalization;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Bench;

/// <summary>
/// How long the autopilot takes to plan a drive, over the poses the autopark proof drives from:
/// every level's start with every jeep, and the start shifted 1 m and turned 10° with the smallest
/// and the largest jeep. One plan at a time (each searches its margins side by side, on as many
/// cores as there are margins); the median, the slowest, and the ten slowest by name.
/// dotnet run -c Release --project bench/Bench -- planning
/// </summary>
public static class PlanningBench
{
    public static void Print(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        var levels = LevelFile.LoadAll(LevelFile.DefaultFolder);
        var all = levels.Ground.Concat(levels.ParkingLot).Concat(levels.MultiStory).ToList();
        var jeeps = JeepCatalogue.All;
        var small = jeeps.OrderBy(j => j.Length * j.Width).First();
        var large = jeeps.OrderByDescending(j => j.Length * j.Width).First();
        var cases = new List<(string Name, LevelMap Map, JeepSettings Jeep, Pose2 From, float Height)>();
        foreach (var level in all)
        {
            var map = LevelFootprint.Of(level);
            foreach (var j in jeeps)
            {
                cases.Add(($"{level.Name}, {j.ObjectName}", map, j, map.Start, map.StartHeight));
            }
            foreach (var j in new[] { small, large })
            {
                var side = level.Number % 2 == 1 ? 1f : -1f;
                var (s, co) = MathF.SinCos(map.Start.Yaw);
                var at = map.Start.Position + new System.Numerics.Vector2(co, -s) * side;
                cases.Add(($"{level.Name}, {j.ObjectName}, shifted", map, j, new Pose2(at.X, at.Y, map.Start.Yaw + side * 10f * MathF.PI / 180f), map.StartHeight));
            }
        }
        // Once untimed: the code compiled and the turning tables made, as in a game that has run a while.
        DrivePlan.Find(DrivePlan.PlannerFor(cases[0].Map, cases[0].Jeep), cases[0].From, cases[0].Height, out _);
        var times = new List<(string Name, double Seconds, bool Found, string Why)>();
        var cpu = new List<double>();
        foreach (var k in cases)
        {
            var planner = DrivePlan.PlannerFor(k.Map, k.Jeep);
            var clock = Stopwatch.StartNew();
            var plan = DrivePlan.Find(planner, k.From, k.Height, out var why);
            times.Add((k.Name, clock.Elapsed.TotalSeconds, plan != null, why));
            cpu.Add(Unshared(planner, k.From, k.Height));
        }
        var sorted = times.Select(t => t.Seconds).OrderBy(t => t).ToList();
        o.WriteLine(string.Format(c, "{0} plans on {1} cores: median {2:0.000} s, 90th percentile {3:0.000} s, max {4:0.000} s, {5} without a drive",
            times.Count, Environment.ProcessorCount, sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.9)], sorted[^1], times.Count(t => !t.Found)));
        var cpuSorted = cpu.OrderBy(t => t).ToList();
        o.WriteLine(string.Format(c, "the same plans as a machine of its own would make them (each margin's processor time alone, the slowest margin needed): median {0:0.000} s, max {1:0.000} s ({2})",
            cpuSorted[cpuSorted.Count / 2], cpuSorted[^1], times[cpu.IndexOf(cpuSorted[^1])].Name));
        foreach (var t in times.OrderByDescending(t => t.Seconds).Take(10))
        {
            o.WriteLine(string.Format(c, "  {0}: {1:0.000} s{2}", t.Name, t.Seconds, t.Found ? "" : " (no drive: " + t.Why + ")"));
        }
    }

    /// <summary>
    /// The time a plan takes on a machine with a core free for each margin: the margins one after
    /// the other on this thread alone, each timed by the processor time it used (a busy machine
    /// stretches the wall clock, not that), the slowest of those it needs — up to the roomiest that
    /// finds a drive — being the plan's time.
    /// </summary>
    private static double Unshared(ParkingPlanner planner, Pose2 from, float height)
    {
        var worst = 0.0;
        foreach (var (m, steps) in DrivePlan.Margins)
        {
            var before = ThreadCpu();
            var r = planner.Plan(from, height, m, steps);
            worst = Math.Max(worst, ThreadCpu() - before);
            if (r.Found)
            {
                break;
            }
        }
        return worst;
    }

    /// <summary>Processor time of the calling thread, seconds (Linux: /proc/thread-self/stat, in clock ticks of 10 ms; elsewhere the process's).</summary>
    private static double ThreadCpu()
    {
        try
        {
            var f = File.ReadAllText("/proc/thread-self/stat");
            var rest = f[(f.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }
    }
}
