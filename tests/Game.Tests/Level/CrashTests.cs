using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>Crash hits and the proximity alarm, with the jeep moved against the cones of Ground level 1 (one at -5, 0, -16).</summary>
public sealed class CrashTests
{
    /// <summary>The jeep's nose 0.2 m into the cone: a solid contact begins.</summary>
    private const string Hit = "place @player -5 0 -17.9 0";

    /// <summary>The nose 0.3 m short of the cone: inside the alarm zone, no contact.</summary>
    private const string Near = "place @player -5 0 -18.4 0";

    private const string Clear = "place @player -5 0 -21 0";

    private static void HitOnce(Vireo.Engine.Headless.SceneRunner game) => game.Do(Hit).Frames(3).Do(Clear).Frames(3);

    /// <summary>One bump, then the second after it passes: the next touch of the cone is another crash.</summary>
    private static void Bump(Vireo.Engine.Headless.SceneRunner game) => game.Do(Hit).Frames(3).Do(Clear).Frames(3).Seconds(levelfailed.BumpSeconds);

    private static int Count(Vireo.Engine.Headless.SceneRunner game, string happening) => game.Happenings.Count(h => h == happening);

    [Fact]
    public void TwoHitsWarn_TheThirdFailsOneSecondLater()
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        Bump(game);
        Bump(game);
        Assert.Equal(2, Count(game, "device vibrate"));
        game.Seconds(1.5);
        Assert.False(game.IsShown("LevelFail"));

        game.Do(Hit).Frames(2);
        var hitTime = game.Runtime.Time.Now;
        Assert.Equal(3, Count(game, "device vibrate"));
        game.Do(Clear);
        game.Until(() => game.IsShown("LevelFail"), 2, "the level-failed panel");
        Assert.InRange(game.Runtime.Time.Now - hitTime, 0.97, 1.04);
        var tail = game.Happenings.SkipWhile(h => h != "show LevelFail").Where(h => !h.StartsWith("pref", StringComparison.Ordinal)).Take(4);
        Assert.Equal(new[] { "show LevelFail", "ad ShowLargeAdmobBanner", "ad ShowInterstitial", "timescale 0" }, tail);
        Assert.False(CompFail.TimeStart);

        // The countdown stands still from then on.
        var text = game.Text("timer");
        game.Seconds(1);
        Assert.Equal(text, game.Text("timer"));
    }

    [Fact]
    public void AFourthHitWhoseRoutineFallsDueBeforeTimeStops_RequestsASecondInterstitial()
    {
        var game = LevelFixture.Ground(1);
        Bump(game);
        Bump(game);
        // The next cone moved beside the first: the jeep's nose meets both in one step, the third and fourth hits.
        game.Do("place \"Cone 3\" -4.4 0 -16 0");
        HitOnce(game);
        Assert.Equal(4, Count(game, "device vibrate"));
        Assert.Equal(4, game.Get("Jeep Scout").Get<levelfailed>()!.Hits);
        game.Seconds(1.2);
        Assert.Equal(2, Count(game, "ad ShowInterstitial"));
        Assert.Equal(2, Count(game, "ad ShowLargeAdmobBanner"));
        Assert.Single(game.Happenings, h => h == "show LevelFail");
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void AFourthHitHalfASecondLater_WaitsOnGameTime_WhichTheFirstFailureStops()
    {
        var game = LevelFixture.Ground(1);
        Bump(game);
        Bump(game);
        HitOnce(game);
        game.Seconds(0.4);
        // Another cone, so the touch is a crash of its own and not the third bump again.
        game.Do("place \"Cone 1\" -5 0 -30 0").Do("place \"Cone 3\" -5 0 -16 0");
        HitOnce(game);
        Assert.Equal(4, Count(game, "device vibrate"));
        game.Seconds(3);
        Assert.Single(game.Happenings, h => h == "ad ShowInterstitial");
        Assert.True(game.IsShown("LevelFail"));
    }

    [Fact]
    public void OneBumpIsOneCrash_TheBouncesOfItWithinASecondCountOnce()
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        var counter = game.Get("Jeep Scout").Get<levelfailed>()!;
        var mark = game.Mark();
        // The jeep bounces off the cone and touches it again, three times in a third of a second.
        HitOnce(game);
        HitOnce(game);
        HitOnce(game);
        Assert.Equal(1, counter.Hits);
        Assert.Single(game.Since(mark), h => h == "device vibrate");
        game.Seconds(2);
        Assert.False(game.IsShown("LevelFail"));

        // A touch more than a second after the last is a crash again; the third fails the level.
        Bump(game);
        Assert.Equal(2, counter.Hits);
        HitOnce(game);
        Assert.Equal(3, counter.Hits);
        game.Until(() => game.IsShown("LevelFail"), 2, "the level-failed panel");
        Assert.Equal(3, game.Since(mark).Count(h => h == "device vibrate"));
    }

    [Fact]
    public void OneBumpSendsOneFailEventPerFlaggedMode()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, before: _ => LevelFixture.Flag(ground: 1));
        var mark = game.Mark();
        HitOnce(game);
        HitOnce(game);
        Assert.Single(game.Since(mark), h => h.StartsWith("event level_fail", StringComparison.Ordinal));
    }

    [Fact]
    public void HitsOnOtherObjectsCountNothing()
    {
        var game = LevelFixture.Ground(1);
        // Standing on the floor is no hit; nor is a cone once it is no longer tagged "GameOver".
        game.Seconds(1);
        Assert.Equal(0, Count(game, "device vibrate"));
        var mark = game.Mark();
        game.Get("Cone 1").Tag = "";
        HitOnce(game);
        Assert.DoesNotContain("device vibrate", game.Since(mark));
        Assert.Equal(0, game.Get("Jeep Scout").Get<levelfailed>()!.Hits);
    }

    [Fact]
    public void AnObstacleInTheZoneShowsTheAlarm_LeavingHidesIt_WithoutCounting()
    {
        var game = LevelFixture.Ground(1);
        Assert.False(game.IsShown("Alarm"));
        game.Do(Near).Frames(2);
        Assert.True(game.IsShown("Alarm"));
        Assert.True(game.Get("Alarm").Get<Vireo.Engine.Audio.AudioSource>()!.IsPlaying, "the alarm sounds while shown");
        Assert.Equal(0, Count(game, "device vibrate"));
        game.Do(Clear).Frames(2);
        Assert.False(game.IsShown("Alarm"));

        // Two obstacles inside, one leaves: the alarm goes off although the other is still there.
        game.Do(Near).Frames(2);
        game.Do("place \"Cone 3\" -5 0 -19.3 0").Frames(2); // the next cone moved up beside the jeep
        Assert.True(game.IsShown("Alarm"));
        game.Do("place \"Cone 1\" -5 0 -12 0").Frames(2);
        Assert.False(game.IsShown("Alarm"));
    }

    [Fact]
    public void APlayerOrUntaggedBodyInTheZone_LeavesTheAlarmAlone()
    {
        var game = LevelFixture.Ground(1);
        game.Get("Cone 1").Tag = Tags.Player;
        game.Get("Cone 2").Tag = "";
        game.Do(Near).Frames(2);
        game.Do("place @player 5 0 -18.4 0").Frames(2);
        Assert.False(game.IsShown("Alarm"));
        Assert.DoesNotContain(game.Happenings, h => h == "show Alarm");
    }
}
