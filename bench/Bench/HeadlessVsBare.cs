using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Bench;

/// <summary>
/// Headless speed of the game against bare physics, in one run (dotnet run -c Release --project
/// bench/Bench -- headless-vs-bare). For the heaviest level of each mode: the real gameplay scene
/// opened and driven as <see cref="LevelDrive"/> drives it, on the headless runner's fixed clock
/// of 60 frames a second; then a bare Jitter2 world holding copies of the very bodies the game's
/// world holds at that moment (the shown level's floors, walls, cars, zones and the jeep), stepped
/// the same way: 50 game steps a second, each four 5 ms steps, deterministic solver, the jeep kept
/// moving. The two take turns in rounds so a change in the machine's load falls on both; the
/// figure is game seconds per wall second, and the game's share of bare (goal: at least 0.7).
/// </summary>
internal static class HeadlessVsBare
{
    private const double GameSecondsPerRound = 20;
    private const int Rounds = 9;

    public static void Print(TextWriter output)
    {
        output.WriteLine("level                     objects   game s/wall s   bare s/wall s   game/bare");
        foreach (var (mode, level, objects) in LevelDrive.Heaviest())
        {
            var drive = new LevelDrive(mode, level, alone: false);
            drive.Leg();
            var world = PhysicsWorld.For(drive.Runtime);
            var bare = Copy(world, out var bareJeep);
            var game = new List<double>();
            var bareSpeeds = new List<double>();
            for (var r = 0; r < Rounds; r++)
            {
                game.Add(GameRound(drive));
                bareSpeeds.Add(BareRound(bare, bareJeep, world.StepsPerFixedStep));
            }
            drive.CheckStillDriving();
            var g = Median(game);
            var b = Median(bareSpeeds);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{drive.Name,-24} {objects,8} {g,15:0.0} {b,15:0.0} {g / b,11:0.00}"));
        }
    }

    /// <summary>
    /// The first minute of a fresh process (headless-vs-bare --fresh): Multi Story level 20 opened
    /// and driven for 60 game seconds from the process's start, code compiled as it goes, timed as a
    /// whole; then the bare copy of its bodies, warmed, for the same game time. Run it as its own
    /// process: what it measures is how warm the runtime's settings make the start.
    /// </summary>
    public static void PrintFresh(TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var drive = new LevelDrive(Vireo.Game.State.Mode.MultiStory, 20, alone: false);
        var built = clock.Elapsed.TotalSeconds;
        var legs = (int)Math.Ceiling(60.0 * 60 / LevelDrive.LegFrames);
        var gameSeconds = legs * LevelDrive.LegFrames / 60.0;
        // CPU time of the whole process (the compiler's own threads too) as well as the wall clock:
        // on a machine busy with other work the wall clock says more about the others.
        var cpu = ProcessCpuSeconds();
        var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        clock.Restart();
        var legEnds = new double[legs];
        for (var l = 0; l < legs; l++)
        {
            drive.Leg();
            legEnds[l] = clock.Elapsed.TotalSeconds;
        }
        var wall = clock.Elapsed.TotalSeconds;
        var gameCpu = ProcessCpuSeconds() - cpu;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods;
        jitTime = System.Runtime.JitInfo.GetCompilationTime() - jitTime;
        drive.CheckStillDriving();
        var world = PhysicsWorld.For(drive.Runtime);
        var bare = Copy(world, out var bareJeep);
        BareRound(bare, bareJeep, world.StepsPerFixedStep);
        var bareWall = new List<double>();
        var bareCpu = new List<double>();
        for (var r = 0; r < 3; r++)
        {
            cpu = ProcessCpuSeconds();
            bareWall.Add(BareRound(bare, bareJeep, world.StepsPerFixedStep));
            bareCpu.Add(GameSecondsPerRound / (ProcessCpuSeconds() - cpu));
        }
        var b = Median(bareWall);
        var bc = Median(bareCpu);
        // The game's own processes run with tiered compilation off (src/Desktop/Desktop.csproj); this
        // bench's process has the runtime's default unless DOTNET_TieredCompilation=0 is set.
        var tiered = !AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var on) || on;
        tiered &= Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0";
        output.WriteLine($"tiered compilation {(tiered ? "on (the runtime's default; the game runs with it off: set DOTNET_TieredCompilation=0)" : "off, as the game runs")}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fresh process, {drive.Name}: built in {built:0.00} s; 60 game s driven in {wall:0.00} s, {gameCpu:0.00} CPU s; game s a wall s {gameSeconds / wall:0.0}, bare Jitter2 warmed {b:0.0}, game/bare {gameSeconds / wall / b:0.00}; by CPU time {gameSeconds / gameCpu:0.0} against {bc:0.0}, game/bare {gameSeconds / gameCpu / bc:0.00}"));
        // What the drive still compiled as it went (the rest of its code was precompiled or compiled while the level was built).
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compiled while driving: {jitMethods} methods, {jitTime.TotalMilliseconds:0} ms"));
        // Where the minute's time went: its first legs against the pace of its last third.
        var legTimes = legEnds.Select((e, i) => e - (i == 0 ? 0 : legEnds[i - 1])).ToArray();
        var settled = Median(legTimes[(legs * 2 / 3)..].ToList());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"legs of {LevelDrive.LegFrames / 60.0:0.00} game s: first {legTimes[0] * 1000:0} ms, second {legTimes[1] * 1000:0} ms, third {legTimes[2] * 1000:0} ms, the last third's median {settled * 1000:0.0} ms; the minute at that pace {legs * settled:0.00} s"));
    }

    /// <summary>Runs this command again in a fresh process with tiered compilation off, as the game runs; its exit code.</summary>
    public static int RunFreshProcess(string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(typeof(HeadlessVsBare).Assembly.Location);
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DOTNET_TieredCompilation"] = "0";
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static double ProcessCpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    private static double GameRound(LevelDrive drive)
    {
        var legs = (int)Math.Ceiling(GameSecondsPerRound * 60 / LevelDrive.LegFrames);
        var clock = Stopwatch.StartNew();
        for (var l = 0; l < legs; l++)
        {
            drive.Leg();
        }
        return legs * LevelDrive.LegFrames / 60.0 / clock.Elapsed.TotalSeconds;
    }

    private static double BareRound(World bare, JBody jeep, int stepsPerFixedStep)
    {
        var steps = (int)(GameSecondsPerRound * 50);
        var dt = 0.02f / stepsPerFixedStep;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            // Back and forth, a few metres each way, as the drive does: never asleep.
            jeep.Velocity = new Vector3(0, jeep.Velocity.Y, (i / 50 % 2 == 0 ? 1f : -1f) * 3f);
            jeep.SetActivationState(true);
            for (var s = 0; s < stepsPerFixedStep; s++)
            {
                bare.Step(dt, false);
            }
        }
        return steps / 50.0 / clock.Elapsed.TotalSeconds;
    }

    /// <summary>A bare world with a copy of every body of the game's world, in its pose; the dynamic one is the jeep.</summary>
    private static World Copy(PhysicsWorld game, out JBody jeep)
    {
        var from = game.Library;
        var bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = from.SubstepCount, AllowDeactivation = true, Gravity = from.Gravity };
        JBody? dynamic = null;
        foreach (var b in from.RigidBodies)
        {
            if (b == from.NullBody)
            {
                continue;
            }
            var copy = bare.CreateRigidBody();
            foreach (var s in b.Shapes)
            {
                copy.AddShape(Clone(s), MassInertiaUpdateMode.Preserve);
            }
            copy.Position = b.Position;
            copy.Orientation = b.Orientation;
            copy.Friction = b.Friction;
            if (b.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(b.Mass);
                copy.EnableCcd = b.EnableCcd;
                dynamic = copy;
            }
            else
            {
                copy.MotionType = b.MotionType;
            }
        }
        jeep = dynamic ?? throw new InvalidOperationException("the game's world holds no moving body");
        bare.Step(0.005f, false);
        return bare;
    }

    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        CylinderShape cylinder => new CylinderShape(cylinder.Height, cylinder.Radius),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no copy for the shape {s.GetType().Name}"),
    };

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
