using Vireo.Game.State;
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>A scene that ends releases everything it owned: no earlier scene stays reachable and the heap stays flat.</summary>
[Collection(HeapAlone.Name)]
public sealed class SceneLoadTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(SceneNames.GamePlay, 40)]
    [InlineData(SceneNames.TestTrack, 20)]
    [InlineData("mixed", 44)]
    public void NoEndedSceneStaysReachable_AndTheHeapStaysFlat(string scene, int loads)
    {
        const int warmUp = 8;
        var figures = SceneLoads.Run(loads, scene == "mixed" ? SceneLoads.Mixed : [scene], warmUp);
        var growth = figures.GrowthPerLoad();
        output.WriteLine($"{scene}: {figures.Loads} loads, {figures.StillReachable} ended scenes reachable, heap {figures.HeapAfterWarmUp / 1e6:0.0} MB after {warmUp} loads, {figures.HeapAtEnd / 1e6:0.0} MB at the end ({growth / 1e3:0.0} kB a load, the median over every two of {figures.Heaps.Count} samples)");

        Assert.Empty(figures.Exceptions);
        Assert.Equal(0, figures.StillReachable);
        // A leaked gameplay scene is about 4 MB; a few kB a load is noise of caches settling.
        Assert.True(growth < 50_000, $"the heap grew {growth / 1e3:0.0} kB a load over {loads - warmUp} loads");
    }
}

/// <summary>A scene left while the game is frozen is let go at once, though the next scene runs no physics step.</summary>
[Collection(InProcessGame.Name)]
public sealed class FrozenSceneLoadTests
{
    [Fact]
    public void ALevelLeftFrozenForTheModeSelection_IsNotKeptByThePhysicsWorld()
    {
        var (level, runtime) = LeaveAFrozenLevel();
        SceneLoads.CollectedHeap();
        Assert.Equal(SceneNames.ModeSelection, runtime.Scenes.CurrentName);
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.False(level.IsAlive, "the level left for the mode selection is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference, Vireo.Engine.Core.Runtime) LeaveAFrozenLevel()
    {
        Vireo.Game.State.ProcessState.ResetForNewProcess();
        var runtime = Vireo.Game.Platform.GameHost.Create(new Vireo.Game.Platform.GameHostOptions { Store = new Vireo.Engine.Persistence.MemoryPreferenceStore() });
        var runner = new Vireo.Engine.Headless.SceneRunner(runtime).Start(SceneNames.GamePlay).Frames(30);
        var level = new WeakReference(runtime.CurrentScene);
        // The completion panel's next-mode button leaves the level at time scale 0.
        runtime.Time.TimeScale = 0f;
        runtime.Scenes.Load(SceneNames.ModeSelection);
        runner.Frames(10);
        return (level, runtime);
    }
}
