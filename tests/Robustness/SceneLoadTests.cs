using Vireo.Game.State;
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>A scene that ends releases everything it owned: no earlier scene stays reachable and the heap stays flat.</summary>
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
        var growth = figures.GrowthPerLoad(warmUp);
        output.WriteLine($"{scene}: {figures.Loads} loads, {figures.StillReachable} ended scenes reachable, heap {figures.HeapAfterWarmUp / 1e6:0.0} MB after {warmUp} loads, {figures.HeapAtEnd / 1e6:0.0} MB at the end ({growth / 1e3:0.0} kB a load)");

        Assert.Empty(figures.Exceptions);
        Assert.Equal(0, figures.StillReachable);
        // A leaked gameplay scene is about 4 MB; a few kB a load is noise of caches settling.
        Assert.True(growth < 50_000, $"the heap grew {growth / 1e3:0.0} kB a load over {loads - warmUp} loads");
    }
}
