using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>Parked means inside the lines, facing the way the bay is parked; the jeep's own parts never empty the bar.</summary>
public sealed class BayRuleTests
{
    /// <summary>Puts the driven jeep in a bay: <paramref name="across"/> and <paramref name="along"/> metres off its centre (bay axes), turned <paramref name="turn"/> degrees off its heading.</summary>
    private static void PlaceInBay(SceneRunner game, string bay, float across, float along, float turn)
    {
        var area = game.Goal(bay).Bay.Area!.Value;
        var f = area.Forward;
        var side = new Vector2(f.Y, -f.X);
        var p = new Vector2(area.Center.X, area.Center.Z) + side * across + f * along;
        string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        game.Do($"place @player {N(p.X)} {N(area.Center.Y)} {N(p.Y)} {N(area.Yaw + turn)}");
    }

    public static TheoryData<string, int, float, float, float, bool> Poses => new()
    {
        // Ground level 1: a wide bay (5.0 × 7.5 m), open behind; the Scout is 1.72 × 3.75 m.
        { ModeTable.GroundButton, 1, 0f, 0f, 0f, true },
        { ModeTable.GroundButton, 1, 0f, 0f, 18f, true },        // a little askew still counts
        { ModeTable.GroundButton, 1, 0f, 0f, -18f, true },
        { ModeTable.GroundButton, 1, 0f, 0f, 24f, false },       // past the 20° the bay allows (28° would let it count)
        { ModeTable.GroundButton, 1, 0f, 0f, -24f, false },
        { ModeTable.GroundButton, 1, 0f, 0f, 90f, false },       // sideways: inside the paint, across the bay
        { ModeTable.GroundButton, 1, 0f, 0f, 35f, false },       // askew, as after hitting a neighbour
        { ModeTable.GroundButton, 1, 0f, 0f, 180f, false },      // facing out of a bay entered forward
        { ModeTable.GroundButton, 1, 0f, 2.2f, 0f, false },      // nose over the far line, still on the zone
        { ModeTable.GroundButton, 1, 0f, 1.9f, 0f, true },       // nose on the far line, within 0.1 m
        { ModeTable.GroundButton, 1, 0f, 2.03f, 0f, false },     // nose 0.155 m over: more than a wheel on the paint
        // Parking Lot level 6: a narrow reverse-in bay (2.5 × 5.4 m, open in front).
        { ModeTable.ParkingLotButton, 6, 0f, 0f, 0f, true },        // reversed in: facing the bay's heading
        { ModeTable.ParkingLotButton, 6, 0f, 0f, 180f, false },     // driven in nose first
        { ModeTable.ParkingLotButton, 6, 0.6f, 0f, 0f, false },     // across the side line, over the zone
        { ModeTable.ParkingLotButton, 6, 0.3f, 0f, 0f, true },      // 0.3 m off centre: within the lines
        { ModeTable.ParkingLotButton, 6, 0.45f, 0f, 0f, true },     // a wheel 0.06 m over the side line
        { ModeTable.ParkingLotButton, 6, 0.55f, 0f, 0f, false },    // 0.16 m over it
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheBarFillsAndCoinsComeOnlyWhileTheJeepIsParkedInsideTheLines(string mode, int level, float across, float along, float turn, bool parked)
    {
        var game = LevelFixture.Play(mode, level);
        var bay = $"{LevelNames.Layout(ModeTable.ByButtonName(mode)!.Mode, level)} Bay";
        game.Runtime.Prefs.SetInt(Keys.TotalCoins, 100);
        // First parked, so the bar is up; then moved to the pose under test.
        PlaceInBay(game, bay, 0, 0, 0);
        game.Frames(20);
        Assert.True(game.IsShown("_barCompletion"));
        var coins = game.Coins();

        PlaceInBay(game, bay, across, along, turn);
        game.Frames(20);
        var jeep = game.Get("@player");
        Assert.Equal(parked, game.Goal(bay).Bay.IsParked(jeep));
        if (parked)
        {
            Assert.True(game.IsShown("_barCompletion"));
            Assert.Equal(coins + 20, game.Coins());
        }
        else
        {
            Assert.False(game.IsShown("_barCompletion"), "the bar empties for a jeep that is not parked");
            Assert.True(game.IsShown("yellow"));
            Assert.Equal(0f, game.Fill());
            Assert.Equal(coins, game.Coins());
        }
    }

    [Fact]
    public void AJeepStandingAskewAcrossTheBay_NeverCompletesTheLevel()
    {
        var game = LevelFixture.Ground(1);
        PlaceInBay(game, "Ground Level 1 Bay", 0.5f, 0.5f, 40f);
        game.Seconds(8);
        Assert.False(game.IsShown("_levelCompletePanel"));
        Assert.DoesNotContain(game.Happenings, h => h.StartsWith("pref UnlockGround", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRearLeavingTheZone_WhileTheBodyStaysInIt_DoesNotEmptyTheBar()
    {
        // The Scout's rear ("Player2") sits 1.575 m behind its centre: with the centre 1.575 m up
        // the bay the rear is on the zone; back on the bay's centre the rear has left it, the body not.
        var game = LevelFixture.Ground(1);
        var rear = game.Get("@player").Find("Rear")!;
        Assert.Equal(Tags.Player2, rear.Tag);
        PlaceInBay(game, "Ground Level 1 Bay", 0, 1.575f, 0);
        game.Frames(30);
        var fill = game.Fill();
        Assert.True(fill > 0.1f);

        PlaceInBay(game, "Ground Level 1 Bay", 0, 0, 0);
        game.Frames(5);
        Assert.True(game.IsShown("_barCompletion"), "the rear's exit emptied the bar");
        Assert.Equal(fill + 5 * CompletionBar.FillPerStep, game.Fill(), 3);
        game.Until(() => game.IsShown("_levelCompletePanel"), 5, "the completion panel");
    }

    [Fact]
    public void TheBayTellsItsPaintedRectangleHeadingAndOpenEnds_WhereTheLevelStands()
    {
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 6);
        var goal = game.Goal("Parking Lot Level 6 Bay");
        var area = goal.Bay.Area!.Value;
        var lines = game.Get("Parking Lot Level 6 Bay Lines");
        Assert.Equal(lines.Position.X, area.Center.X, 3);
        Assert.Equal(lines.Position.Z, area.Center.Z, 3);
        Assert.Equal(180f, area.Yaw);
        Assert.Equal((2.5f, 5.4f, false), (area.Width, area.Length, area.OpenBothEnds));
        Assert.Equal(LevelSlots.Of(Mode.ParkingLot, 6) + new Vector3(7.8f, 0, 9.75f), area.Center);
    }
}
