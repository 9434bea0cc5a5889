using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Game.Tests;

/// <summary>A fresh "process" of the game for one test: statics at their start values, an in-memory save.</summary>
public static class GameFixture
{
    public static SceneRunner New(IPreferenceStore? store = null, int fps = 60)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = store ?? new MemoryPreferenceStore() });
        return new SceneRunner(runtime, fps);
    }
}
