/*
 * Tests the Escape key while a full-screen advertisement lies over the pause menu. The game is
 * booted through its first scene with a simulated network, then sent into Ground level 1. The
 * first pause is opened and closed, the second brings the advertisement, and Escape must do
 * nothing until that is dismissed. Trace positions taken along the way separate the events of each
 * stage.
 */
using Vireo.Engine.Devices;
using Vireo.Engine.Headless;
using Vireo.Game.State;
using Vireo.Game.Tests.Menu;

namespace Vireo.Game.Tests.Level;

public sealed class PauseKeyTests
{
    /// <summary>Booted as the game boots (so the advertising manager is there, online), then into Ground level 1.</summary>
    private static SceneRunner BootedIntoALevel()
    {
        var game = GameFixture.New(fps: 50);
        // Has to be in place before Start, since the advertisements are requested during start-up.
        game.Runtime.Devices.Network = new SimulatedNetwork { Online = true };
        game.Runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        game.Runtime.Prefs.SetInt(Keys.LevelG, 1);
        game.Start(SceneNames.Boot);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 5, "the main menu");
        game.Do("load GamePlay").Frames(1);
        // Long enough for the ads asked for at start-up to have loaded.
        return game.Seconds(3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one, so that consecutive calls count as
    /// separate presses.
    /// </summary>
    private static SceneRunner Escape(SceneRunner game) => game.Key("Escape", true).Frames(1).Key("Escape", false).Frames(1);

    [Fact]
    public void WhileTheSecondPausesAdCoversTheScreen_EscapeLeavesTheLevelPaused_AndAfterItResumes()
    {
        var game = BootedIntoALevel();
        // One press pauses and the next resumes, which uses up the first pause.
        Escape(Escape(game));
        Assert.False(game.IsShown("PausePanel"));

        var mark = game.Trace.Count;
        Escape(game);
        // Banners also report "ad-shown" but do not cover the menu, so they are left out.
        game.Until(() => game.Happenings.Skip(mark).Any(h => h.StartsWith("ad-shown ", StringComparison.Ordinal) && !h.Contains("banner", StringComparison.Ordinal)),
            3, "a full-screen ad over the pause menu");
        Assert.True(game.IsShown("PausePanel"));

        var covered = game.Trace.Count;
        Escape(game);
        Assert.True(game.IsShown("PausePanel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Checks that the key press had no effect at all, not just that the panel ended up visible
        // again.
        Assert.DoesNotContain(game.Happenings.Skip(covered), h => h.StartsWith("timescale", StringComparison.Ordinal) || h.StartsWith("log PauseCalled", StringComparison.Ordinal));

        var skip = game.Find("AdSkip") != null && game.IsShown("AdSkip") ? "AdSkip" : "AdClose";
        // The button may exist before it can be pressed, so the test waits for it to be reachable.
        game.Until(() => game.IsReachable(skip), 15, "the ad's own button");
        game.Press(skip).Frames(2);
        Escape(game);
        Assert.False(game.IsShown("PausePanel"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }
}
