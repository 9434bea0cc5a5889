using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vireo.Desktop.Interface;
using Vireo.Desktop.Rendering;
using Vireo.Desktop.Scenes;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.WindowBench;

/// <summary>
/// Frame time of the window: the bench lot (N boxes on asphalt and 20 lines of text) drawn by
/// the game's renderer and interface drawing, against a bare raylib loop that draws the same
/// boxes and text with the same lighting shader, sky and sun-shadow pass (and, beside them, the
/// renderer without sun shadows, which gives their cost); once with the parts still (the renderer merges
/// them) and once with every part moving (nothing can be merged). Optionally a scene of the
/// game. Frames are not capped (no vsync, no frame limit); a frame is timed from the start of
/// its work to the end of the buffer swap.
///
/// With --levels it draws every level of every mode instead, each from its start camera (the
/// level chosen as the main menu chooses it) for the same number of frames, one table row a
/// level, and names the slowest. --breakdown gives, a level, the frame without sun shadows and
/// without the interface, the game's update, the draw calls and the vertices of the view and of
/// the shadow map; --only TEXT keeps the levels whose name contains TEXT.
///
/// Run under a display, for example:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/WindowBench -- [--parts N] [--frames N] [--scene NAME --after S] [--levels [--breakdown] [--only TEXT]] [--drive] [--planning] [--shadow TEXELS] [--msaa]
/// </summary>
public static partial class Program
{
    /// <summary>The window's size (--size WxH).</summary>
    private static int Width = 1280;

    private static int Height = 720;
    private const int WarmUpFrames = 120;

    /// <summary>Texels a side of the sun's shadow map in both loops (0: no sun shadows).</summary>
    public static int ShadowSize = ShadowMap.DefaultSize;

    /// <summary>Share of the window's width and height the 3D view is drawn at (--scale PERCENT).</summary>
    public static float RenderScale = 1f;

    /// <summary>The game's auto render scale (--scale auto): one for the whole run, as a window keeps one from level to level.</summary>
    internal static ViewSettings? View;

    /// <summary>Parts in the bench lot (--parts).</summary>
    public static int BenchParts = 1000;

    public static int Main(string[] args)
    {
        if (args is ["--bare-window"])
        {
            // The cold start's yardstick: a bare raylib window opened, drawn once and closed.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return 0;
        }
        var parts = 1000;
        var frames = 400;
        var scenes = new List<string>();
        var aids = false;
        var after = 3.0;
        var levels = false;
        var msaa = false;
        var framesGiven = false;
        var breakdown = false;
        var phases = false;
        var drive = false;
        var planning = false;
        var alloc = false;
        var settings = false;
        string? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--parts" when i + 1 < args.Length:
                    parts = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    framesGiven = true;
                    break;
                case "--shadow" when i + 1 < args.Length:
                    ShadowSize = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--msaa":
                    msaa = true;
                    break;
                case "--levels":
                    levels = true;
                    break;
                case "--breakdown":
                    breakdown = true;
                    break;
                case "--phases":
                    phases = true;
                    break;
                case "--drive":
                    drive = true;
                    break;
                case "--planning":
                    planning = true;
                    break;
                case "--alloc":
                    alloc = true;
                    break;
                case "--settings":
                    settings = true;
                    break;
                case "--scale" when i + 1 < args.Length && args[i + 1] == "auto":
                    // As the game ships: the render scale steered from each frame's work time.
                    View = new ViewSettings();
                    i++;
                    break;
                case "--scale" when i + 1 < args.Length:
                    RenderScale = int.Parse(args[++i], CultureInfo.InvariantCulture) / 100f;
                    break;
                case "--size" when i + 1 < args.Length && ParseSize(args[++i]) is { } size:
                    (Width, Height) = size;
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--scene" when i + 1 < args.Length:
                    scenes.Add(args[++i]);
                    break;
                case "--after" when i + 1 < args.Length:
                    after = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--aids":
                    aids = true;
                    break;
                default:
                    Console.Error.WriteLine($"WindowBench: unknown argument '{args[i]}' (--parts N, --frames N, --scene NAME, --after S, --levels, --drive [--alloc|--settings], --planning, --size WxH, --scale PERCENT|auto, --breakdown, --phases, --only TEXT, --aids, --shadow TEXELS, --msaa)");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("WindowBench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (msaa)
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }
        Raylib.InitWindow(Width, Height, "Vireo window bench");
        Raylib.SetTargetFPS(0);
        Smoothing = msaa ? "4× multisampling" : "no multisampling";
        try
        {
            using var fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            if (planning)
            {
                PlanningFrames(fonts);
                return 0;
            }
            if (drive)
            {
                if (settings)
                {
                    DriveSettings(fonts, framesGiven ? frames : DriveFrames, only);
                    return 0;
                }
                Drive(fonts, framesGiven ? frames : DriveFrames, phases, only, alloc);
                return 0;
            }
            if (levels)
            {
                Levels(fonts, framesGiven ? frames : LevelFrames, breakdown, phases, only);
                return 0;
            }
            Console.WriteLine($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {Shadows}, {parts} parts, {frames} frames a case in {Rounds} interleaved rounds after {WarmUpFrames} of warm-up");
            Console.WriteLine();
            Console.WriteLine("| case | mean ms | median ms | p95 ms | FPS |");
            Console.WriteLine("|---|---:|---:|---:|---:|");

            if (aids)
            {
                // A Multi Story level driven with every aid at work (guide lines bending, both
                // sensors casting and beeping, the gear displays kept in step) against the same
                // level with them switched off, in interleaved rounds.
                var (on, off) = Pair(AidsLoop(fonts, true), AidsLoop(fonts, false), frames);
                Row("Multi Story level 1, every aid on", on);
                Row("Multi Story level 1, aids off", off);
                Console.WriteLine();
                Console.WriteLine($"aids on / off: {Ratio(on, off)}");
                return 0;
            }

            BenchParts = parts;
            var still = Interleave(frames, new OurLoop(WindowScenes.Bench, fonts, 0), new BareLoop(fonts, parts, moving: false), new OurLoop(WindowScenes.Bench, fonts, 0, shadowSize: 0));
            var moving = Interleave(frames, new OurLoop(WindowScenes.BenchMoving, fonts, 0), new BareLoop(fonts, parts, moving: true), new OurLoop(WindowScenes.BenchMoving, fonts, 0, shadowSize: 0));
            var (ourStill, bareStill) = (still[0], still[1]);
            var (ourMoving, bareMoving) = (moving[0], moving[1]);
            Row("renderer, still parts (merged)", ourStill);
            Row("bare raylib, still parts (one DrawCube each)", bareStill);
            Row("renderer, still parts, no sun shadows", still[2]);
            Row("renderer, moving parts (one DrawMesh each)", ourMoving);
            Row("bare raylib, moving parts (one DrawMesh each)", bareMoving);
            Row("renderer, moving parts, no sun shadows", moving[2]);
            foreach (var scene in scenes)
            {
                using var loop = new OurLoop(scene, fonts, after);
                loop.Run(WarmUpFrames);
                var times = loop.Run(frames);
                Row($"renderer, scene {scene} after {after.ToString(CultureInfo.InvariantCulture)} s ({loop.DrawCalls} 3D draw calls)", times);
            }
            Console.WriteLine();
            Console.WriteLine($"renderer / bare, still:  {Ratio(ourStill, bareStill)}");
            Console.WriteLine($"renderer / bare, moving: {Ratio(ourMoving, bareMoving)}");
            if (ShadowSize > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sun shadows ({ShadowSize}²) cost, still: {Median(ourStill) - Median(still[2]):0.00} ms by median; moving: {Median(ourMoving) - Median(moving[2]):0.00} ms"));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static string Shadows => (ShadowSize > 0 ? $"sun shadow map {ShadowSize}²" : "no sun shadows") + ", " + Smoothing;

    private static string Smoothing = "";

    /// <summary>Frames timed a level unless --frames says otherwise.</summary>
    private const int LevelFrames = 240;

    /// <summary>Frames drawn before a level is timed: the scene settles, meshes are merged and uploaded.</summary>
    private const int LevelWarmUpFrames = 30;

    /// <summary>Every level of every mode from its start camera, the same number of frames each; one row a level, then the slowest.</summary>
    private static void Levels(Fonts fonts, int frames, bool breakdown, bool phases, string? only)
    {
        Console.WriteLine($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer: {GlRenderer()}, {Shadows}, every level from its start camera, {frames} frames a level after {LevelWarmUpFrames} of warm-up");
        Console.WriteLine();
        if (phases)
        {
            // Each phase waited for to its end (glFinish), so the software GL's own overlap of
            // vertex and pixel work across phases is lost: the sum is a little above the frame.
            // The last two columns are CPU time, which the machine's other work hardly changes: the
            // game's thread (the software GL's vertex work runs on it) and the whole process (its
            // pixel threads too), a frame.
            Console.WriteLine("| level | frame ms | update ms | walk ms | shadow map ms | 3D view ms | interface ms | present ms | shadow map's still / moving parts redrawn | main thread CPU ms | process CPU ms |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        else if (breakdown)
        {
            // Where a level's frame goes: its draw calls and vertices (view and shadow map), the
            // frame without sun shadows and the frame without the interface drawn over it.
            Console.WriteLine("| level | median ms | no sun shadows ms | no interface ms | game update ms | draw calls | of which merged in view | view vertices | shadow vertices |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        else
        {
            Console.WriteLine("| level | mean ms | median ms | p95 ms | FPS |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
        }
        var slowest = ("", 0.0);
        foreach (var mode in ModeTable.All)
        {
            for (var n = 1; n <= mode.LevelCount; n++)
            {
                var name = $"{LevelNames.ModeWords(mode.Mode)} {n.ToString(CultureInfo.InvariantCulture)}";
                if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                using var loop = new OurLoop(SceneNames.GamePlay, fonts, 0, mode, n);
                var shown = loop.ShownLayout;
                if (shown != LevelNames.Layout(mode.Mode, n))
                {
                    throw new InvalidOperationException($"{name}: the scene shows '{shown ?? "no level"}'");
                }
                loop.Run(LevelWarmUpFrames);
                var times = loop.Run(frames);
                var median = Median(times);
                if (phases)
                {
                    var (thread, process) = CpuTimes();
                    loop.Run(frames);
                    var (thread2, process2) = CpuTimes();
                    loop.TimePhases = true;
                    loop.Run(LevelWarmUpFrames);
                    var p = loop.RunPhases(frames);
                    loop.TimePhases = false;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {median:0.00} | {p[0]:0.00} | {p[1]:0.00} | {p[2]:0.00} | {p[3]:0.00} | {p[4]:0.00} | {p[5]:0.00} | {loop.StillRedrawn} / {loop.MovingRedrawn} of {frames} | {(thread2 - thread) / frames:0.00} | {(process2 - process) / frames:0.00} |"));
                }
                else if (breakdown)
                {
                    var (calls, merged, view, shadow) = (loop.DrawCalls, loop.MergedDraws, loop.MainVertices, loop.ShadowVertices);
                    loop.ShadowSize = 0;
                    loop.Run(LevelWarmUpFrames);
                    var noShadow = Median(loop.Run(frames));
                    loop.ShadowSize = ShadowSize;
                    loop.DrawInterface = false;
                    loop.Run(LevelWarmUpFrames);
                    var noUi = Median(loop.Run(frames));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {median:0.00} | {noShadow:0.00} | {noUi:0.00} | {loop.UpdateMs:0.00} | {calls} | {merged} | {view} | {shadow} |"));
                }
                else
                {
                    Row(name, times);
                }
                if (median > slowest.Item2)
                {
                    slowest = (name, median);
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest level: {slowest.Item1}, median {slowest.Item2:0.00} ms"));
    }

    /// <summary>Rounds the two loops take turns in, so a change in the machine's load falls on both.</summary>
    private const int Rounds = 8;

    /// <summary>Multi Story level 1 two seconds in, standing at its start with the wheel turned; with the aids or without them.</summary>
    private static OurLoop AidsLoop(Fonts fonts, bool on) => new(SceneNames.GamePlay, fonts, 2.0, ModeTable.MultiStory, 1, runtime =>
    {
        var scene = runtime.CurrentScene!;
        scene.Find("InstPanel")?.SetActive(false);
        runtime.Input.SetKey("Left", true);
        if (!on)
        {
            scene.Find("DrivingAids")?.SetActive(false);
            scene.Find("SensorFront")?.SetActive(false);
            scene.Find("SensorRear")?.SetActive(false);
            if (scene.Find("GearSync")?.Get<Vireo.Game.Level.Aids.GearSync>() is { } sync)
            {
                sync.Enabled = false;
            }
        }
    });

    private static (double[] Ours, double[] Bare) Pair(IFrameLoop ours, IFrameLoop bare, int frames)
    {
        var times = Interleave(frames, ours, bare);
        return (times[0], times[1]);
    }

    /// <summary>Warms every loop up, then lets them take turns for <paramref name="frames"/> frames each; the frame times of each.</summary>
    private static double[][] Interleave(int frames, params IFrameLoop[] loops)
    {
        try
        {
            foreach (var l in loops)
            {
                l.Run(WarmUpFrames);
            }
            var times = loops.Select(_ => new List<double>()).ToArray();
            for (var r = 0; r < Rounds; r++)
            {
                for (var i = 0; i < loops.Length; i++)
                {
                    times[i].AddRange(loops[i].Run(frames / Rounds));
                }
            }
            return times.Select(t => t.ToArray()).ToArray();
        }
        finally
        {
            foreach (var l in loops)
            {
                l.Dispose();
            }
        }
    }

    private static string Ratio(double[] ours, double[] bare) =>
        string.Create(CultureInfo.InvariantCulture, $"{Mean(ours) / Mean(bare):0.00}x by mean frame time, {Median(ours) / Median(bare):0.00}x by median");

    private static double Median(double[] ms) => ms.OrderBy(v => v).ElementAt(ms.Length / 2);

    private static void Row(string name, double[] ms)
    {
        var sorted = ms.OrderBy(v => v).ToArray();
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var mean = Mean(ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {mean:0.00} | {median:0.00} | {p95:0.00} | {1000 / mean:0} |"));
    }

    private static double Mean(double[] ms) => ms.Average();

    /// <summary>CPU time so far of this thread and of the whole process, ms.</summary>
    private static (double Thread, double Process) CpuTimes()
    {
        var usage = new RUsage();
        _ = GetRUsage(1 /* RUSAGE_THREAD */, ref usage);
        var thread = (usage.UserSec + usage.SystemSec) * 1000.0 + (usage.UserMicro + usage.SystemMicro) / 1000.0;
        return (thread, System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec;
        public long UserMicro;
        public long SystemSec;
        public long SystemMicro;
        // The rest of struct rusage (14 longs), unread.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, ref RUsage usage);

    private static string GlRenderer()
    {
        // GL_RENDERER: which GL draws (llvmpipe is software).
        var p = GetString(0x1F01);
        return p == IntPtr.Zero ? "unknown" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(p) ?? "unknown";
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(int name);
}

/// <summary>A loop the bench times: draws frames, gives the time of each.</summary>
internal interface IFrameLoop : IDisposable
{
    double[] Run(int frames);
}

/// <summary>A scene of the runtime drawn as the window draws it: runtime frame, 3D view, interface.</summary>
internal sealed partial class OurLoop : IFrameLoop
{
    private readonly Runtime runtime;
    private readonly SceneRenderer renderer;
    private readonly UiRenderer ui;
    private readonly Stopwatch clock = new();

    public OurLoop(string scene, Fonts fonts, double settleSeconds, ModeInfo? mode = null, int level = 1, Action<Runtime>? started = null, int? shadowSize = null)
    {
        renderer = new SceneRenderer { Bodies = new RigidBodyPoses(), ShadowSize = shadowSize ?? Program.ShadowSize, RenderScale = Program.RenderScale };
        ProcessState.ResetForNewProcess();
        runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new Vireo.Engine.Persistence.MemoryPreferenceStore() });
        new WindowScenes { BenchParts = Program.BenchParts }.AddTo(runtime.Catalogue);
        // The level chosen as the main menu chooses it (Ground level 1 unless told), so "GamePlay" shows it.
        mode ??= ModeTable.Ground;
        runtime.Prefs.SetString(Keys.Modes, mode.ButtonName);
        runtime.Prefs.SetInt(mode.ChosenLevelKey, level);
        ui = new UiRenderer(fonts);
        runtime.Start(scene);
        started?.Invoke(runtime);
        for (var t = 0.0; t < settleSeconds; t += 1.0 / 60)
        {
            runtime.Frame(1.0 / 60);
        }
    }

    public int DrawCalls => renderer.DrawCalls;

    public int MergedDraws => renderer.MergedDraws;

    public int MainVertices => renderer.MainVertices;

    /// <summary>The game's own update of the last frame (before anything is drawn), ms.</summary>
    public double UpdateMs { get; private set; }

    public int ShadowVertices => renderer.ShadowVertices;

    /// <summary>Texels a side of the renderer's sun shadow map (0: none).</summary>
    public int ShadowSize
    {
        get => renderer.ShadowSize;
        set => renderer.ShadowSize = value;
    }

    /// <summary>False leaves the interface out of the frame (the breakdown's "no interface" figure).</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>The name of the level layout the scene shows, or null.</summary>
    public string? ShownLayout => Vireo.Game.Level.Gameply_Menu.instance is { } b
        ? b.GroundLevels.Concat(b.ParkingLevels).Concat(b.MultyStoryLevels).FirstOrDefault(l => l.IsShown)?.Name
        : null;

    /// <summary>
    /// True waits for the GPU at the end of every phase of a frame and notes when each ended
    /// (<see cref="RunPhases"/>); off, the frame runs as the game's does.
    /// </summary>
    public bool TimePhases
    {
        get => renderer.PhaseEnded != null;
        set => renderer.PhaseEnded = value ? p => Mark(1 + (int)p) : null;
    }

    /// <summary>Where each phase of the frame being drawn ended, ms from its start: update, walk, shadow map, 3D view, interface, present.</summary>
    private readonly double[] marks = new double[6];

    private void Mark(int phase)
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        marks[phase] = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Frames of <see cref="RunPhases"/> that drew the still parts into the shadow map again.</summary>
    public int StillRedrawn { get; private set; }

    /// <summary>Frames of <see cref="RunPhases"/> that drew the shadow map's moving parts again.</summary>
    public int MovingRedrawn { get; private set; }

    /// <summary>Draws <paramref name="frames"/> frames with <see cref="TimePhases"/> on; the median time of each phase, ms.</summary>
    public double[] RunPhases(int frames)
    {
        var each = Enumerable.Range(0, marks.Length).Select(_ => new double[frames]).ToArray();
        for (var f = 0; f < frames; f++)
        {
            Run(1);
            StillRedrawn += renderer.StillShadowDrawn ? 1 : 0;
            MovingRedrawn += renderer.MovingShadowDrawn ? 1 : 0;
            for (var p = 0; p < marks.Length; p++)
            {
                each[p][f] = marks[p] - (p == 0 ? 0 : marks[p - 1]);
            }
        }
        return each.Select(t => t.OrderBy(v => v).ElementAt(frames / 2)).ToArray();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Draws <paramref name="frames"/> frames; the time of each, ms.</summary>
    public double[] Run(int frames)
    {
        var times = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            View?.FrameStarted();
            runtime.Frame(1.0 / 60);
            UpdateMs = clock.Elapsed.TotalMilliseconds;
            marks[0] = UpdateMs;
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            var map = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            View?.Apply(runtime, renderer, scripted: false);
            ScaleFrames[Array.IndexOf(RenderScaleGovernor.Steps, renderer.RenderScale) is var step and >= 0 ? step : 0]++;
            renderer.Draw(runtime, map.WindowWidth, map.WindowHeight);
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            if (DrawInterface)
            {
                ui.Draw(runtime, map);
            }
            View?.FrameDrawn();
            if (TimePhases)
            {
                Mark(4);
            }
            Raylib.EndDrawing();
            times[f] = clock.Elapsed.TotalMilliseconds;
            marks[5] = times[f];
            var a3 = GC.GetAllocatedBytesForCurrentThread();
            Allocated[0] += a1 - a0;
            Allocated[1] += a2 - a1;
            Allocated[2] += a3 - a2;
            if (a3 - a1 > 0)
            {
                DrawingAllocatingFrames++;
            }
            if (Biggest != null && (a3 - a0) > 0)
            {
                Biggest.Add((f, a1 - a0, a2 - a1, a3 - a2));
            }
        }
        return times;
    }

    /// <summary>The auto render scale's governor, fed as the game's window feeds it; null draws at <see cref="RenderScale"/>.</summary>
    public ViewSettings? View { get; init; }

    /// <summary>Frames run so far at each of the render scale's steps (100 %, 75 %, 50 %).</summary>
    public int[] ScaleFrames { get; } = new int[RenderScaleGovernor.Steps.Length];

    /// <summary>Bytes the game's thread allocated in the frames run so far: the game's update, the 3D view, the interface and the present.</summary>
    public long[] Allocated { get; } = new long[3];

    /// <summary>When set, each frame that allocated anything: its number in the run, and the bytes of the update, the 3D view and the interface.</summary>
    public List<(int Frame, long Update, long View, long Interface)>? Biggest { get; set; }

    /// <summary>Frames run so far whose drawing (3D view, interface, present) allocated anything.</summary>
    public int DrawingAllocatingFrames { get; set; }

    public void Dispose()
    {
        runtime.Quit();
        renderer.Dispose();
    }
}

/// <summary>The bench lot with raylib calls only: the camera, sun and parts of the bench scene, the same shader and font.</summary>
internal sealed unsafe class BareLoop : IFrameLoop
{
    private readonly Fonts fonts;
    private readonly bool moving;
    private readonly Camera3D camera;
    private readonly CameraView view;
    private readonly SceneLighting light;
    private readonly Vector3 eye;
    private readonly LightingShader shader = new();
    private readonly ShadowMap? shadow = Program.ShadowSize > 0 ? new ShadowMap(Program.ShadowSize) : null;
    private readonly Vector3 forward;
    private readonly int matModel;
    private readonly int matNormal;
    private readonly Mesh cube;
    private Material material;
    private readonly Vector3[] positions;
    private readonly Color[] colors;
    private readonly Vector3 size = new(0.8f, 1f, 0.8f);
    private readonly string[] lines = Enumerable.Range(0, 20).Select(WindowScenes.BenchLine).ToArray();
    private readonly Stopwatch clock = new();
    private float t;

    public BareLoop(Fonts fonts, int parts, bool moving)
    {
        this.fonts = fonts;
        this.moving = moving;
        // Camera and light read from the scene itself, so both loops look at the same thing.
        var catalogue = new SceneCatalogue();
        new WindowScenes { BenchParts = parts }.AddTo(catalogue);
        var runtime = new Runtime(catalogue);
        runtime.Start(WindowScenes.Bench);
        var camObject = runtime.CurrentScene!.Find("Camera")!;
        view = camObject.Get<CameraView>()!;
        light = runtime.CurrentScene.Find("Sun")!.Get<SceneLighting>()!;
        eye = camObject.Position;
        forward = Vector3.Transform(Vector3.UnitZ, camObject.Rotation);
        var up = Vector3.Transform(MathUtil.Up, camObject.Rotation);
        camera = new Camera3D(eye, eye + forward, up, view.FieldOfView, CameraProjection.Perspective);

        matModel = Raylib.GetShaderLocation(shader.Shader, "matModel");
        matNormal = Raylib.GetShaderLocation(shader.Shader, "matNormal");
        cube = Raylib.GenMeshCube(1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var rows = (int)MathF.Ceiling(MathF.Sqrt(parts));
        positions = new Vector3[parts];
        colors = new Color[parts];
        for (var i = 0; i < parts; i++)
        {
            positions[i] = WindowScenes.BenchPosition(i, rows);
            var c = WindowScenes.BenchColor(i);
            colors[i] = new Color(c.R, c.G, c.B, (byte)255);
        }
    }

    private static Vector3 V(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public double[] Run(int frames)
    {
        var times = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            clock.Restart();
            t += 1f / 60;
            if (moving)
            {
                for (var i = 0; i < positions.Length; i++)
                {
                    positions[i].Y = WindowScenes.BenchBob(i, t);
                }
            }
            Raylib.BeginDrawing();
            var sun = Vector3.Normalize(light.SunDirection);
            if (shadow != null)
            {
                shadow.Fit(eye, forward, sun);
                shadow.Begin();
                DrawParts(shadow.DepthMaterial);
                shadow.End();
            }
            var horizon = SceneRenderer.DrawSky(camera, forward, sun, view.Sky, true, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.SetClipPlanes(Math.Max(0.01, view.Near), Math.Max(view.Near + 1, view.Far));
            Raylib.BeginMode3D(camera);
            shader.SetScene(sun, V(light.SunColor), V(light.Ambient), horizon, eye, light.Fog ? 1.6f / Math.Max(50f, view.Far) : 0f);
            shader.SetShadow(shadow);
            shader.SetPart(0, 0, false, Vector3.One);
            DrawParts(material);
            Raylib.EndMode3D();
            for (var i = 0; i < lines.Length; i++)
            {
                fonts.Draw(lines[i], new Vector2(10, 10 + i * 26), WindowScenes.BenchFontSize, false, Color.White);
            }
            Raylib.EndDrawing();
            times[f] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>The ground and the boxes with <paramref name="m"/>'s shader: batched cubes when still, one mesh each when moving.</summary>
    private void DrawParts(Material m)
    {
        if (!moving)
        {
            Raylib.BeginShaderMode(m.Shader);
            if (m.Shader.Id == shader.Shader.Id)
            {
                Raylib.SetShaderValueMatrix(shader.Shader, matModel, Matrix4x4.Identity);
                Raylib.SetShaderValueMatrix(shader.Shader, matNormal, Matrix4x4.Identity);
            }
            Raylib.DrawCube(Vector3.Zero, 120, 0.1f, 120, Color.Gray);
            for (var i = 0; i < positions.Length; i++)
            {
                Raylib.DrawCubeV(positions[i], size, colors[i]);
            }
            Raylib.EndShaderMode();
            return;
        }
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Color.Gray;
        Raylib.DrawMesh(cube, m, Matrix4x4.Transpose(Matrix4x4.CreateScale(120, 0.1f, 120)));
        for (var i = 0; i < positions.Length; i++)
        {
            m.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
            Raylib.DrawMesh(cube, m, Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(positions[i])));
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        shadow?.Dispose();
        shader.Dispose();
    }
}
