using Vireo.Engine.Core;
using Vireo.Game.Services.Ads;
using Vireo.Simulation.Ads;

namespace Vireo.Simulation;

/// <summary>The platform services of the desktop build and the tests: the simulated ad network and video ads.</summary>
public static class SimulatedServices
{
    /// <summary>
    /// Hangs the simulated ad network and video-ad service on a runtime, with the stage they share and
    /// their settings (tests tune them). Pass it as <c>GameHostOptions.PlatformServices</c>.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = new AdSimulationSettings();
        var stage = new AdStage(runtime, settings);
        runtime.Services.Set(settings);
        runtime.Services.Set(stage);
        runtime.Services.Set<IAdNetwork>(new SimulatedAdNetwork(stage));
        runtime.Services.Set<IVideoAdSdk>(new SimulatedVideoAds(stage));
    }
}
