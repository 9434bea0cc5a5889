/*
 * Plays levels through the buttons a player presses and checks the painted hint path and the
 * autopilot's demonstration drive. The tests dismiss the opening panel, press the hint or show-me
 * button, then advance game time and look at panels, pilot state, coins and stored progress. A
 * demonstration ends by starting the level again, so a pilot fetched before that belongs to the
 * finished run and must be looked up anew.
 */
using System.Numerics;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Autopilot;

/// <summary>The autopilot as a player meets it in the level: the HINT button's path and "Show me" on the fail panels.</summary>
public sealed class HintAndShowMeTests
{
    [Fact]
    public void Hint_PaintsTheDriveFromTheJeepToTheBay_ForSixSeconds()
    {
        var game = LevelFixture.Ground(9);
        game.Press("OkBut").Frames(2);
        game.Press("HintButton");
        var hint = game.Get("HintPath").Get<HintPath>()!;
        Assert.Null(hint.Failure);
        // A minimum count keeps an empty or stubby path from passing the checks that follow.
        Assert.True(hint.DashCount > 20, $"{hint.DashCount} dashes");
        var shown = hint.Dashes.Where(d => d.IsShown).ToList();
        Assert.Equal(hint.DashCount, shown.Count);
        var jeep = game.Get("@player").Position;
        var bay = game.Get("Ground Level 9 Bay").Position;
        // The dashes lie in driving order, so the first is held against the jeep and the last
        // against the bay.
        Assert.True(Vector3.Distance(shown[0].Position, jeep) < 1.5f, $"the path starts {Vector3.Distance(shown[0].Position, jeep):0.0} m from the jeep");
        Assert.True(Vector3.Distance(shown[^1].Position, bay) < 1.5f, $"the path ends {Vector3.Distance(shown[^1].Position, bay):0.0} m from the bay");
        // Ground level 9 is reversed into: part of the path is painted in the reverse colour.
        Assert.Contains(shown, d => d.Get<Vireo.Engine.Visuals.ShapeVisual>()!.Color == HintPath.Reverse);
        // Looks half a second before and half a second after the end of ShowSeconds.
        game.Seconds(HintPath.ShowSeconds - 0.5);
        Assert.True(hint.Dashes[0].IsShown);
        game.Seconds(1);
        Assert.DoesNotContain(hint.Dashes, d => d.IsShown);
    }

    [Fact]
    public void ShowMe_AfterTheThirdCrash_DrivesTheLevelOnceWhileThePlayerWatches_ThenStartsItAgainForThePlayer()
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut").Frames(2);
        game.CrashOut();
        // Read after the crashes, so the later comparison covers the demonstration alone.
        var coins = game.Coins();
        game.Press("LevelFail/ShowMe").Frames(2);
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
        var pilot = AP.Of(game.Runtime)!;
        Assert.True(pilot.IsShowing);
        Assert.True(game.IsShown("ShowMeNotice"));
        // The pilot is already marked as showing before it drives, so the test has to wait for the
        // Driving state.
        game.Until(() => pilot.State == AutopilotState.Driving, 2, "the autopilot taking the wheel");
        Assert.False(game.IsShown("InstPanel"));
        game.Until(() => pilot.State == AutopilotState.Parked, 60, "the jeep parked by the autopilot");
        // Showing the way earns nothing and completes nothing.
        Assert.Equal(coins, game.Coins());
        Assert.False(game.IsShown("_levelCompletePanel"));
        // No unlock may be stored, although the jeep has reached the bay.
        Assert.Equal(0, game.Runtime.Prefs.GetInt(Keys.UnlockGround));
        game.Seconds(AP.ShowMeEndSeconds + 0.5);
        var fresh = AP.Of(game.Runtime)!;
        // A different pilot object shows that the level was started afresh and not just handed
        // back to the player.
        Assert.NotSame(pilot, fresh);
        Assert.False(fresh.IsShowing);
        Assert.Equal(AutopilotState.Off, fresh.State);
        Assert.True(game.IsShown("InstPanel"));
        Assert.False(game.IsShown("ShowMeNotice"));
    }

    [Fact]
    public void ShowMe_OnTheTimeUpNotice_ShowsTheLevelToo()
    {
        var game = LevelFixture.Ground(2);
        game.Press("OkBut");
        // So little time runs out within the three frames below, which spares the test the level's
        // whole time limit.
        game.Get("Ground Level 2 Bay").Get<Vireo.Game.Level.CompFail>()!.timeRemaining = 0.01f;
        game.Frames(3);
        Assert.True(game.IsShown("FailPanel"), "the time-up notice");
        // The path names the panel because the crash panel has a ShowMe button too.
        game.Press("FailPanel/ShowMe").Frames(2);
        Assert.True(AP.Of(game.Runtime)!.IsShowing, "showing");
    }
}
