/*
 * Boots the real game headless over simulated services and an in-memory preference store, walks to
 * the level list by pressing named buttons, then drives EscapeButtons against the live interface.
 * Both tests start from Menu(), which resets process-wide state before it builds the host and
 * returns once the main menu is the current scene. One test backs out panel by panel until there
 * is nothing left to press; the other puts an interstitial over the list.
 */
using Vireo.Desktop.Input;
using Vireo.Engine.Devices;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Desktop.Tests.Units;

/// <summary>Escape in the real menus: it backs out of a panel, and does nothing while a full-screen ad is up.</summary>
[Collection(InProcessGame.Name)]
public sealed class EscapeInTheGameTests
{
    private static SceneRunner Menu()
    {
        // Has to come before GameHost.Create: state kept for the whole process would otherwise
        // carry over from a test that ran earlier.
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        runtime.Devices.Network = new SimulatedNetwork { Online = true };
        var runner = new SceneRunner(runtime);
        runner.Start(SceneNames.Boot);
        runner.Until(() => runner.SceneName == SceneNames.MainMenu, 5, "the main menu");
        return runner;
    }

    [Fact]
    public void Escape_BacksOutOfEachMenuPanel_ToTheMainPanel()
    {
        var r = Menu();
        r.Press("Play").Press("SelectBtn").Press(ModeTable.GroundButton);
        Assert.True(r.IsShown("GroundLevelPanel"));

        // No frame runs between a press and its checks, so the panels have to switch inside the
        // press itself.
        Assert.True(EscapeButtons.Press(r.Runtime.Ui));
        Assert.True(r.IsShown("ModePanel"));
        Assert.False(r.IsShown("GroundLevelPanel"));
        Assert.True(EscapeButtons.Press(r.Runtime.Ui));
        Assert.True(r.IsShown("JeepPanel"));
        Assert.True(EscapeButtons.Press(r.Runtime.Ui));
        Assert.True(r.IsShown("MainPanel"));
        Assert.False(r.IsShown("JeepPanel"));
        // Nothing to back out of on the main panel: Escape leaves it alone.
        Assert.False(EscapeButtons.Press(r.Runtime.Ui));
        Assert.True(r.IsShown("MainPanel"));
    }

    [Fact]
    public void WhileAFullScreenAdIsUp_EscapeDoesNothing_AndAfterItClosesItBacksOutAgain()
    {
        var r = Menu();
        r.Press("Play").Press("SelectBtn").Press(ModeTable.GroundButton);
        // Let the ads load, then ask for an interstitial over the level list.
        r.Seconds(3);
        // Taken before the ad is asked for; the checks below skip this many happenings, so an
        // earlier event cannot satisfy them.
        var mark = r.Trace.Count;
        Ads_Manager.Call(r.Runtime, nameof(Ads_Manager.ShowInterstitial));
        r.Until(() => r.Happenings.Skip(mark).Contains("ad-shown interstitial"), 5, "the interstitial on screen");

        // The level list is still open under the ad, so it is the ad that must hold Escape back,
        // not a lack of panels to leave.
        Assert.Null(EscapeButtons.Find(r.Runtime.Ui));
        Assert.False(EscapeButtons.Press(r.Runtime.Ui));
        r.Frames(2);
        Assert.True(r.IsShown("GroundLevelPanel"));

        r.Press("AdClose").Frames(2);
        Assert.Contains("ad-hidden interstitial", r.Happenings.Skip(mark));
        Assert.True(EscapeButtons.Press(r.Runtime.Ui));
        Assert.True(r.IsShown("ModePanel"));
    }
}
