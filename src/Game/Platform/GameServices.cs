using Vireo.Game.Services.Sharing;
using Vireo.Engine.Core;
using Vireo.Game.Services;
using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Platform;

/// <summary>Hangs the game's own services on a new runtime (physics, analytics sink, ad SDKs).</summary>
public static class GameServices
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        InstallAds(runtime);
        runtime.Ui.ButtonSound = GameClips.Click;
        runtime.Services.Set<IShareSheet>(new DesktopShareSheet(runtime));
    }

    /// <summary>The simulated ad network and video-ad service, and their settings (tests tune them).</summary>
    private static void InstallAds(Runtime runtime)
    {
        var settings = new AdSimulationSettings();
        var stage = new AdStage(runtime, settings);
        runtime.Services.Set(settings);
        runtime.Services.Set(stage);
        runtime.Services.Set<IAdNetwork>(new SimulatedAdNetwork(stage));
        runtime.Services.Set<IVideoAdSdk>(new SimulatedVideoAds(stage));
    }
}
