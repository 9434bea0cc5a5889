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

    /// <summary>
    /// A stretch that weaves 0.08 m either side of a straight line 12 m long: painted as the one
    /// straight line; with a cone standing where the line would pass (the weave went round it), the
    /// line keeps to the weave there.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 3, 40)]
    public void TheHintLine_IsStraightWhereTheDriveWeaves_AndNeverThroughAnObstacle(bool cone, int fewest, int most)
    {
        var obstacles = cone ? new[] { new Vireo.Game.Level.Planning.Block(new Vector2(-1.2f, 6f), new Vector2(0.2f, 0.2f), 0, 0, 0.75f, "cone") } : Array.Empty<Vireo.Game.Level.Planning.Block>();
        var map = new Vireo.Game.Level.Planning.LevelMap
        {
            Name = "weave",
            Decks = new[] { new Vireo.Game.Level.Planning.Deck(Vector2.Zero, new Vector2(25, 25), 0, 0) },
            Obstacles = obstacles,
            Start = new Vireo.Game.Level.Planning.Pose2(0, 0, 0),
            StartHeight = 0,
            Bay = new Vireo.Game.Level.Planning.Pose2(0, 20, 0),
            BayHeight = 0,
        };
        var planner = new Vireo.Game.Level.Planning.ParkingPlanner(map, new Vireo.Game.Level.Planning.JeepShape(4.4f, 1.9f, 5.2f));
        // The weave: a metre each side in turn; with the cone, 0.08 m to the right (clear of it) while passing it.
        var points = Enumerable.Range(0, 121).Select(i =>
        {
            var z = i * 0.1f;
            var x = cone && z is > 3.3f and < 8.7f ? 0.08f : (i % 20 < 10 ? 0.08f : -0.08f);
            return new DrivePoint(new Vector2(x, z), 0f, 0f, 0f);
        }).ToList();
        var line = HintLine.Straighten(new DriveSegment(1, points), planner);
        Assert.InRange(line.Count, fewest, most);
        Assert.Equal(points[0].Position, line[0].Position);
        Assert.Equal(points[^1].Position, line[^1].Position);
        // Along every chord of the line the jeep fits.
        for (var k = 0; k + 1 < line.Count; k++)
        {
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var at = Vector2.Lerp(line[k].Position, line[k + 1].Position, t);
                Assert.True(planner.Fits(new Vireo.Game.Level.Planning.Pose2(at.X, at.Y, 0f), 0f, 0f), $"the line passes {at} through the cone");
            }
        }
    }

    /// <summary>Levels whose drives pass close to obstacles: the straightened line never takes the jeep into one.</summary>
    [Theory]
    [InlineData(ModeTable.GroundButton, 12)]
    [InlineData(ModeTable.GroundButton, 13)]
    [InlineData(ModeTable.ParkingLotButton, 15)]
    [InlineData(ModeTable.MultiStoryButton, 17)]
    public void Hint_IsStraightenedOnlyWhereTheJeepStillFits(string mode, int level)
    {
        var game = LevelFixture.Play(mode, level, jeep: 4);
        game.Frames(2);
        if (mode == ModeTable.ParkingLotButton)
        {
            game.Seconds(Vireo.Game.Level.CanvasControl.IntroSeconds + 0.3);
        }
        game.Press("OkBut").Frames(2);
        game.Press("HintButton");
        var hint = game.Get("HintPath").Get<HintPath>()!;
        Assert.Null(hint.Failure);
        var (jeep, where, _) = AP.FindPlayer(game.Runtime);
        var planner = DrivePlan.PlannerFor(where!.Map, jeep!.Settings);
        var points = DrivePlan.Find(planner, where.Map.Start, where.Map.StartHeight, out _)!.Points.ToList();
        foreach (var dash in hint.Dashes.Where(d => d.IsShown))
        {
            var at = new Vector2(dash.Position.X - where.Origin.X, dash.Position.Z - where.Origin.Z);
            var nearest = points.MinBy(p => Vector2.DistanceSquared(p.Position, at));
            Assert.True(planner.Fits(new Vireo.Game.Level.Planning.Pose2(at.X, at.Y, nearest.Yaw), nearest.Height, 0f),
                $"the jeep at the dash at {at} would touch something");
        }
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
