using BenchmarkDotNet.Attributes;
using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Game.Level.Aids;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Bench;

/// <summary>
/// One frame of the game (physics, behaviours, no drawing) in Multi Story level 1 with the jeep
/// standing at its start, the wheel turned: every driving aid at work (guide lines laid along the
/// bent path, both parking sensors casting their rays, the gear displays kept in step) against the
/// same level with them off — its bare anchor. Goal: within 10 % of it, and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class DrivingAidsBenchmark
{
    private Runtime runtime = null!;

    [Params(true, false)]
    public bool AidsOn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.ResetForNewProcess();
        runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        runtime.Prefs.SetString(Keys.Modes, ModeTable.MultiStoryButton);
        runtime.Prefs.SetInt(Keys.ModeSelect3, 1);
        runtime.Start(SceneNames.GamePlay);
        var scene = runtime.CurrentScene!;
        scene.Find("InstPanel")?.SetActive(false);
        runtime.Input.SetKey("Left", true);
        if (!AidsOn)
        {
            scene.Find("DrivingAids")?.SetActive(false);
            scene.Find("SensorFront")?.SetActive(false);
            scene.Find("SensorRear")?.SetActive(false);
            if (scene.Find("GearSync")?.Get<GearSync>() is { } sync)
            {
                sync.Enabled = false;
            }
        }
        for (var i = 0; i < 120; i++)
        {
            runtime.Frame(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => runtime.Quit();
}
