using BenchmarkDotNet.Attributes;
using Vireo.Game.State;

namespace Vireo.Bench;

/// <summary>
/// One frame (1/60 s) of the real gameplay scene — all fifty levels, every jeep and the whole
/// interface, with the heaviest level of a mode shown and the jeep driving on it — against the same
/// level in a scene without the other 49 (they keep only their start, bay and view). Goal: at most
/// 1.2 times the cost, and no allocation (0 B a frame). Each benchmark runs in a process of its
/// own, so the two never share the game's process-wide state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 40, invocationCount: LevelDrive.LegFrames)]
public class GamePlayFrameBenchmark
{
    private LevelDrive drive = null!;

    /// <summary>"Ground 15", "ParkingLot 15", …: the heaviest level of each mode.</summary>
    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    public static IEnumerable<string> Levels() => LevelDrive.Heaviest().Select(h => $"{h.Mode} {h.Level}");

    private void Open(bool alone)
    {
        var parts = Level.Split(' ');
        drive = new LevelDrive(Enum.Parse<Mode>(parts[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), alone);
        for (var i = 0; i < 3; i++)
        {
            drive.Leg();
        }
        drive.CheckStillDriving();
    }

    [GlobalSetup(Target = nameof(LevelAlone))]
    public void SetupAlone() => Open(alone: true);

    [GlobalSetup(Target = nameof(GamePlayScene))]
    public void SetupFull() => Open(alone: false);

    /// <summary>Each iteration is one leg of the drive (128 frames), the jeep put back on its start before it.</summary>
    [IterationSetup]
    public void NextLeg() => drive.NextLeg();

    [GlobalCleanup]
    public void Cleanup() => drive.CheckStillDriving();

    [Benchmark(Baseline = true)]
    public void LevelAlone() => drive.Frame();

    [Benchmark]
    public void GamePlayScene() => drive.Frame();
}
