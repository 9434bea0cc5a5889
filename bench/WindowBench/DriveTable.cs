using System.Globalization;
using Raylib_cs;
using Vireo.Desktop.Interface;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.WindowBench;

/// <summary>
/// --drive: every level with the jeep driven by the autopilot from its start, the first
/// <see cref="DriveFrames"/> frames of the drive timed, one row a level; the slowest, and what the
/// game's thread allocated a frame.
/// </summary>
public static partial class Program
{
    /// <summary>Frames of the drive timed a level unless --frames says otherwise (6 s of driving).</summary>
    private const int DriveFrames = 360;

    /// <summary>"1920x1080" → (1920, 1080); null when it is not two positive whole numbers.</summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0
            ? (w, h)
            : null;
    }

    /// <summary>What each graphics setting costs while driving: the same drive at 100 % with the sun's shadows, without them, at 75 % and at 50 %; medians and the process's CPU time a frame.</summary>
    private static void DriveSettings(Fonts fonts, int frames, string? only)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, every level driven by the autopilot from its start ({frames} frames) once for each graphics setting; median ms / process CPU ms a frame; load average {LoadAverage()}"));
        Console.WriteLine();
        Console.WriteLine("| level | 100 %, shadows | 100 %, no shadows | 75 %, shadows | 50 %, shadows |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var settings = new (float Scale, int Shadow)[] { (1f, ShadowSize), (1f, 0), (0.75f, ShadowSize), (0.5f, ShadowSize) };
        var first = true;
        foreach (var mode in ModeTable.All)
        {
            for (var n = 1; n <= mode.LevelCount; n++)
            {
                var name = $"{LevelNames.ModeWords(mode.Mode)} {n.ToString(CultureInfo.InvariantCulture)}";
                if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                if (first)
                {
                    using var warm = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, n);
                    warm.StartDrive();
                    warm.Run(frames);
                    first = false;
                }
                var cells = new List<string>();
                foreach (var (scale, shadow) in settings)
                {
                    using var loop = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, n, shadowSize: shadow) { RenderScale = scale };
                    loop.StartDrive();
                    var (_, process) = CpuTimes();
                    var times = loop.Run(frames);
                    var (_, process2) = CpuTimes();
                    cells.Add(string.Create(CultureInfo.InvariantCulture, $"{times.Order().ElementAt(frames / 2):0.00} / {(process2 - process) / frames:0.0}"));
                }
                Console.WriteLine($"| {name} | {string.Join(" | ", cells)} |");
            }
        }
        Console.WriteLine($"load average at the end {LoadAverage()}");
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as the kernel gives them.</summary>
    private static string LoadAverage()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', fields.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static void Drive(Fonts fonts, int frames, bool cpu, string? only, bool sampleAllocations)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {Shadows}, render scale {(View != null ? "auto (as the game ships: steered from each frame's work time, carried from level to level)" : $"{RenderScale * 100:0} %")}, every level driven by the autopilot from its start: the first {frames} frames of the drive, after {LevelWarmUpFrames} standing; load average {LoadAverage()}"));
        Console.WriteLine();
        // CPU time a frame of the game's thread and of the whole process: figures the machine's
        // other work hardly moves, unlike the frame time. In auto, the share of frames at each step.
        var extra = (cpu ? " main thread CPU ms | process CPU ms |" : "") + (View != null ? " frames at 100 / 75 / 50 % |" : "");
        Console.WriteLine("| level | median ms | p95 ms | FPS |" + extra);
        Console.WriteLine("|---|---:|---:|---:|" + string.Concat(Enumerable.Repeat("---:|", extra.Count(c => c == '|'))));
        var slowest = ("", 0.0);
        var allocated = (Level: "", Bytes: 0L, Update: 0L, View: 0L, Interface: 0L, DrawingFrames: 0);
        var allocatingFrames = new List<string>();
        var first = true;
        foreach (var mode in ModeTable.All)
        {
            for (var n = 1; n <= mode.LevelCount; n++)
            {
                var name = $"{LevelNames.ModeWords(mode.Mode)} {n.ToString(CultureInfo.InvariantCulture)}";
                if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                if (first)
                {
                    // Once untimed: the drive's code compiled, as in a game that has run a while.
                    using var warm = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, n);
                    warm.StartDrive();
                    warm.Run(DriveFrames);
                    first = false;
                }
                using var loop = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, n) { View = View };
                if (loop.ShownLayout != LevelNames.Layout(mode.Mode, n))
                {
                    throw new InvalidOperationException($"{name}: the scene shows '{loop.ShownLayout ?? "no level"}'");
                }
                loop.StartDrive();
                var (thread, process) = CpuTimes();
                Array.Clear(loop.Allocated);
                loop.Biggest = sampler != null ? new() : null;
                Array.Clear(loop.ScaleFrames);
                loop.DrawingAllocatingFrames = 0;
                sampler?.Listening = true;
                var times = loop.Run(frames);
                sampler?.Listening = false;
                var perFrame = loop.Allocated.Sum() / frames;
                var (thread2, process2) = CpuTimes();
                if (loop.DriveProblem() is { } problem)
                {
                    throw new InvalidOperationException($"{name}: {problem}");
                }
                var sorted = times.Order().ToArray();
                var median = sorted[sorted.Length / 2];
                var p95 = sorted[(int)(sorted.Length * 0.95)];
                var row = string.Create(CultureInfo.InvariantCulture, $"| {name} | {median:0.00} | {p95:0.00} | {1000 / times.Average():0}");
                if (cpu)
                {
                    row += string.Create(CultureInfo.InvariantCulture, $" | {(thread2 - thread) / frames:0.00} | {(process2 - process) / frames:0.00}");
                }
                if (View != null)
                {
                    row += " | " + string.Join(" / ", loop.ScaleFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{100.0 * f / frames:0} %")));
                }
                Console.WriteLine(row + " |");
                if (median > slowest.Item2)
                {
                    slowest = (name, median);
                }
                if (loop.Biggest is { Count: > 0 } each)
                {
                    // Which frames allocated, the most first: a rebuild on a change shows as one frame, a leak as every frame.
                    allocatingFrames.Add(string.Create(CultureInfo.InvariantCulture, $"  {name}: {each.Count} of {frames} frames; the most: ")
                        + string.Join(", ", each.OrderByDescending(a => a.Update + a.View + a.Interface).Take(4).Select(a => string.Create(CultureInfo.InvariantCulture, $"frame {a.Frame} (update {a.Update} B, 3D view {a.View} B, interface {a.Interface} B)"))));
                }
                if (perFrame >= allocated.Bytes)
                {
                    allocated = (name, perFrame, loop.Allocated[0] / frames, loop.Allocated[1] / frames, loop.Allocated[2] / frames, loop.DrawingAllocatingFrames);
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest driving level: {slowest.Item1}, median {slowest.Item2:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {allocated.Bytes} B (the game's thread, the most of any level: {allocated.Level}; update {allocated.Update} B, 3D view {allocated.View} B, interface and present {allocated.Interface} B; {allocated.DrawingFrames} of {frames} frames allocated anything in drawing)"));
        if (sampler != null)
        {
            Console.WriteLine("allocation samples (about one a 100 KB) by type, over the timed frames:");
            foreach (var (type, samples) in sampler.Top(15))
            {
                Console.WriteLine($"  {samples} {type}");
            }
            Console.WriteLine("frames of the game's thread that allocated anything, by level:");
            foreach (var line in allocatingFrames)
            {
                Console.WriteLine(line);
            }
        }
        Console.WriteLine($"load average at the end {LoadAverage()}");
    }
}

internal sealed partial class OurLoop
{
    /// <summary>Share of the window the 3D view is drawn at.</summary>
    public float RenderScale
    {
        get => renderer.RenderScale;
        set => renderer.RenderScale = value;
    }

    private Autopilot? pilot;
    private VehicleController? jeep;
    private System.Numerics.Vector3 driveStart;

    /// <summary>
    /// Brings the level to where a player starts driving (a Parking Lot level's flight over the lot
    /// ended, its instruction panel up), draws a few frames standing, closes the panel with its OK
    /// and hands the jeep to the autopilot (its plan made before the first timed frame).
    /// </summary>
    public void StartDrive()
    {
        // A Parking Lot level opens with its flight over the car park; the instruction panel follows it.
        var flight = runtime.Prefs.GetString(Keys.Modes) == ModeTable.ParkingLot.ButtonName ? CanvasControl.IntroSeconds + 0.3 : 0.05;
        for (var t = 0.0; t < flight; t += 1.0 / 60)
        {
            runtime.Frame(1.0 / 60);
        }
        for (var i = 0; i < 60 * 10 && runtime.CurrentScene!.Find("OkBut") is not { IsShown: true }; i++)
        {
            runtime.Frame(1.0 / 60);
        }
        Run(LevelWarmUpFrames);
        new ScriptRunner(runtime, 60, Console.Error).Execute(ScriptParser.Parse("press OkBut").Single());
        var (car, level, problem) = Autopilot.FindPlayer(runtime);
        pilot = Autopilot.Of(runtime);
        if (problem != null || pilot == null)
        {
            throw new InvalidOperationException(problem ?? "the scene has no autopilot");
        }
        jeep = car!;
        driveStart = jeep.Owner.Position;
        pilot.Engage(jeep, level!);
    }

    /// <summary>Frames drawn standing before the drive.</summary>
    private const int LevelWarmUpFrames = 30;

    /// <summary>Null while the autopilot drove as it should (still driving or parked, the jeep moved); else what went wrong.</summary>
    public string? DriveProblem()
    {
        if (pilot == null || jeep == null)
        {
            return "the drive was not started";
        }
        if (pilot.State == AutopilotState.Failed)
        {
            return "the autopilot failed: " + pilot.Failure;
        }
        var moved = System.Numerics.Vector3.Distance(jeep.Owner.Position, driveStart);
        return moved < 0.5f ? string.Create(CultureInfo.InvariantCulture, $"the jeep moved only {moved:0.00} m") : null;
    }
}
