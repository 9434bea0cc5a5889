using BenchmarkDotNet.Attributes;
using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Game.Level;
using Vireo.Game.Platform;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Bench;

/// <summary>
/// Loading the gameplay scene as the next button or the main menu does it: the fifty level files
/// read and checked, every level, jeep, camera and panel built, the bootstrap and the start steps
/// run (goal: at most 100 ms). The second figure builds from level data read once, which shows
/// what the files cost.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class GamePlaySceneBenchmark
{
    private const string FromMemory = "GamePlay (levels read once)";

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.ResetForNewProcess();
        runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        var levels = LevelFile.LoadAll(LevelFile.DefaultFolder);
        runtime.Catalogue.Add(FromMemory, s => GamePlayScene.Build(s, levels));
        runtime.Prefs.SetString(Keys.Modes, ModeTable.MultiStoryButton);
        runtime.Prefs.SetInt(Keys.ModeSelect3, 20);
    }

    [Benchmark(Baseline = true)]
    public void LoadGamePlay()
    {
        runtime.Start(SceneNames.GamePlay);
        runtime.Frame(1 / 60.0);
    }

    [Benchmark]
    public void LoadGamePlayFromLevelsInMemory()
    {
        runtime.Start(FromMemory);
        runtime.Frame(1 / 60.0);
    }
}
