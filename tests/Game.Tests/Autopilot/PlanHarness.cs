/*
 * Plans the drive of each selected level with two jeeps in parallel and prints one line of figures
 * per pair. It asserts nothing: a pair without a plan is printed as FAIL with the reason. Workers
 * finish in no fixed order, so results gather in a concurrent bag and are sorted before printing.
 */
using System.Collections.Concurrent;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;
using Xunit.Abstractions;

namespace Vireo.Game.Tests.Autopilot;

public sealed class PlanHarness(ITestOutputHelper output)
{
    [Fact]
    public void PlanAll()
    {
        var levels = LevelFile.LoadAll(LevelFile.DefaultFolder);
        // With PLAN_ONLY unset all levels stay; otherwise only an exact name match does, and an
        // unknown name leaves nothing to plan.
        var all = levels.Ground.Concat(levels.ParkingLot).Concat(levels.MultiStory).Where(l => Environment.GetEnvironmentVariable("PLAN_ONLY") is not { } only || l.Name == only).ToList();
        var jeeps = new[] { JeepCatalogue.All[0], JeepCatalogue.All[4] };
        var lines = new ConcurrentBag<(string, string)>();
        var total = System.Diagnostics.Stopwatch.StartNew();
        Parallel.ForEach(all.SelectMany(l => jeeps.Select(j => (l, j))), new ParallelOptions { MaxDegreeOfParallelism = 8 }, c =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Built inside the worker, so each pair has its own planner and its setup counts in
            // the printed time.
            var planner = DrivePlan.PlannerFor(c.l, c.j);
            var fp = LevelFootprint.Of(c.l);
            var plan = DrivePlan.Find(planner, fp.Start, fp.StartHeight, out var why);
            lines.Add((c.l.Name + c.j.ObjectName, $"{c.l.Name,-24} {c.j.ObjectName,-12} {sw.ElapsedMilliseconds,6} ms  {(plan == null ? "FAIL " + why : $"margin {plan.Margin:0.00} len {plan.Length:0.0} segs {plan.Segments.Count} exp {plan.Raw.Expanded}")}"));
        });
        foreach (var l in lines.OrderBy(x => x.Item1))
        {
            output.WriteLine(l.Item2);
        }
        output.WriteLine($"total {total.Elapsed.TotalSeconds:0.0} s");
    }
}
