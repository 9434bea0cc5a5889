using System.Globalization;
using Raylib_cs;
using Vireo.Desktop.Interface;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.WindowBench;

/// <summary>
/// --planning: the window's frames while a drive is planned, as a player meets it: HINT pressed
/// and then the autopilot taking the wheel, each from a pose off the level's start (so the drive is
/// planned afresh, not taken from the kept drive of the start), on the levels whose drives take
/// longest to plan. The frame never waits for the plan; the longest frame while planning is the
/// figure (goal: at most 50 ms).
/// </summary>
public static partial class Program
{
    /// <summary>The levels and jeeps whose drives the planning bench finds slowest to plan.</summary>
    private static readonly (ModeInfo Mode, int Level, int Jeep)[] SlowPlans =
    {
        (ModeTable.Ground, 13, 4),
        (ModeTable.Ground, 15, 4),
        (ModeTable.ParkingLot, 15, 4),
        (ModeTable.MultiStory, 12, 4),
        (ModeTable.MultiStory, 16, 4),
        (ModeTable.MultiStory, 17, 2),
    };

    private static void PlanningFrames(Fonts fonts)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {Environment.ProcessorCount} cores, load average {LoadAverage()}; frames while a drive is planned (HINT, then the autopilot), the jeep 1 m off its start and turned 10°"));
        Console.WriteLine();
        Console.WriteLine("| level, jeep | what | planning (s) | frames | median frame (ms) | longest frame (ms) | standing before: median / longest (ms) |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        var longest = 0.0;
        foreach (var (mode, level, jeep) in SlowPlans)
        {
            using var loop = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, level, started: r =>
            {
                r.Prefs.SetInt(Keys.JeepNumber, jeep);
                r.Prefs.SetInt(JeepCatalogue.All[jeep].ObjectName, 1);
                r.Scenes.Load(SceneNames.GamePlay);
            });
            foreach (var what in new[] { "HINT", "autopilot" })
            {
                var (seconds, times, standing) = loop.TimePlanning(what == "HINT");
                var sorted = times.Order().ToList();
                var still = standing.Order().ToList();
                longest = Math.Max(longest, sorted[^1]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {LevelNames.ModeWords(mode.Mode)} {level}, {JeepCatalogue.All[jeep].DisplayName} | {what} | {seconds:0.00} | {times.Length} | {sorted[sorted.Count / 2]:0.0} | {sorted[^1]:0.0} | {still[still.Count / 2]:0.0} / {still[^1]:0.0} |"));
            }
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame while planning: {longest:0.0} ms; load average at the end {LoadAverage()}"));
    }
}

internal sealed partial class OurLoop
{
    /// <summary>
    /// Brings the level to where a player drives (flight over, instruction panel closed), moves the
    /// jeep off its start, and asks for a drive — HINT, or the autopilot taking the wheel — with
    /// the window's pickup (no frame waits); draws frames until the plan is taken up. The planning's
    /// wall time and each frame's time, ms, and the times of the frames just before, standing without planning.
    /// </summary>
    public (double Seconds, double[] Frames, double[] Standing) TimePlanning(bool hint)
    {
        if (runtime.CurrentScene!.Find("InstPanel") is { IsShown: true })
        {
            StartDrive();
            pilot!.Disengage();
        }
        PlanPickup.For(runtime).WaitsForPlans = false;
        // 1 m to the side of the start marker (left on odd levels, right on even ones) and turned 10° the same way.
        var (_, where, _) = Autopilot.FindPlayer(runtime);
        var start = where!.Map.Start;
        var side = (runtime.Prefs.GetInt(ModeTable.ByButtonName(runtime.Prefs.GetString(Keys.Modes))!.ChosenLevelKey) % 2 == 1) ? 1f : -1f;
        var (sin, cos) = MathF.SinCos(start.Yaw);
        var at = where.Origin + new System.Numerics.Vector3(start.X + cos * side, where.Map.StartHeight + 0.05f, start.Z - sin * side);
        var script = new ScriptRunner(runtime, 60, Console.Error);
        script.Execute(ScriptParser.Parse(string.Create(CultureInfo.InvariantCulture, $"place @player {at.X:0.###} {at.Y:0.###} {at.Z:0.###} {start.Yaw * 180f / MathF.PI + side * 10f:0.###}")).Single());
        var standing = Run(60);
        var hintPath = runtime.CurrentScene.Find("HintPath")!.Get<HintPath>()!;
        var autopilot = Autopilot.Of(runtime)!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = new List<double>();
        if (hint)
        {
            script.Execute(ScriptParser.Parse("press HintButton").Single());
        }
        else
        {
            var (jeep, level, _) = Autopilot.FindPlayer(runtime);
            autopilot.Engage(jeep!, level!);
        }
        for (var i = 0; i < 60 * 30 && (hint ? hintPath.IsPlanning : autopilot.IsPlanning); i++)
        {
            frames.AddRange(Run(1));
        }
        var seconds = clock.Elapsed.TotalSeconds;
        autopilot.Disengage();
        return (seconds, frames.Count == 0 ? new[] { 0.0 } : frames.ToArray(), standing);
    }
}
