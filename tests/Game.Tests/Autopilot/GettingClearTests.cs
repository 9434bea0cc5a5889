using System.Numerics;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Autopilot;

/// <summary>
/// A jeep too close to something to plan from (touching it, centimetres from it, parked between
/// cars) first gets clear with a short straight move, forward or back, whichever is free; a jeep
/// with no such move is boxed in, and says so; after a touch it backs off that way first.
/// </summary>
public sealed class GettingClearTests
{
    private static readonly JeepShape Jeep = new(Length: 4.4f, Width: 1.9f, MinTurnRadius: 5.2f, CentreAhead: 1.3f);

    /// <summary>An open car park, the bay ahead at (0, 12), and the jeep's surroundings.</summary>
    private static ParkingPlanner Lot(params Block[] obstacles) => new(new LevelMap
    {
        Name = "test",
        Decks = new[] { new Deck(Vector2.Zero, new Vector2(25, 25), 0, 0) },
        Obstacles = obstacles,
        Start = new Pose2(0, -15, 0),
        StartHeight = 0,
        Bay = new Pose2(0, 12, 0),
        BayHeight = 0,
    }, Jeep);

    private static Block Wall(float z) => new(new Vector2(-8, z), new Vector2(3, 0.2f), 0, 0, 2, "wall");

    /// <summary>A wall across the ends of the jeep and the car on its right only.</summary>
    private static Block ShortWall(float z) => new(new Vector2(-9, z), new Vector2(2f, 0.2f), 0, 0, 2, "wall");

    private static Block Car(float x, float z) => new(new Vector2(x, z), new Vector2(0.95f, 2.2f), 0, 0, 1.5f, "car");

    /// <summary>The jeep stands at (−8, 0) facing +z: its nose at z 2.2, its tail at z −2.2.</summary>
    private static readonly Pose2 At = new(-8, 0, 0);

    public static TheoryData<string, Block[], int> Spots => new()
    {
        // Where it stands, what stands round it, which way it must first move (+1 forward, −1 back).
        { "nose against a wall", new[] { Wall(2.2f + 0.2f) }, -1 },
        { "2 cm short of a wall", new[] { Wall(2.2f + 0.02f + 0.2f) }, -1 },
        { "tail against a wall", new[] { Wall(-2.2f - 0.2f) }, 1 },
        { "3 cm from the cars either side, a wall behind", new[] { Car(-8 - 0.95f - 0.95f - 0.03f, 0), Car(-8 + 0.95f + 0.95f + 0.03f, 0), Wall(-2.2f - 0.25f) }, 1 },
    };

    /// <summary>A spot no straight move gets out of: a car 9 cm off its right, walls 3 m off the nose and 1.5 m off the tail.</summary>
    private static readonly Block[] BesideACarBetweenWalls = { Car(-8 - 1.9f - 0.09f, 0), ShortWall(2.2f + 3f + 0.2f), ShortWall(-2.2f - 1.5f - 0.2f) };

    [Theory]
    [MemberData(nameof(Spots))]
    public void TooCloseToPlanFrom_TheDriveBeginsWithAShortStraightMoveTheFreeWay_AndReachesTheBay(string spot, Block[] round, int way)
    {
        var planner = Lot(round);
        Assert.False(planner.Fits(At, 0, DrivePlan.Margins[^1].Margin), spot + ": it should stand too close to plan from");
        var plan = DrivePlan.Find(planner, At, 0, out var why);
        Assert.True(plan != null, $"{spot}: {why}");
        Assert.Equal(way, MathF.Sign(plan!.WayOut));
        Assert.InRange(MathF.Abs(plan.WayOut), 0.01f, DrivePlan.WayOutReach(planner));
        Assert.Equal(way, plan.Segments[0].Direction);
        Assert.All(plan.Segments[0].Points, p => Assert.Equal(0f, p.Curvature));
        Assert.True(planner.Fits(End(plan), 0, DrivePlan.Margins[^1].Margin), $"{spot}: still too close after the move");
    }

    private static Pose2 End(DrivePlan plan)
    {
        var p = plan.Segments[0].Points[^1];
        return new Pose2(p.Position.X, p.Position.Y, p.Yaw);
    }

    [Fact]
    public void WhereNoStraightMoveGetsClear_ItTurnsOutOnFullLock_AwayFromTheCar()
    {
        var planner = Lot(BesideACarBetweenWalls);
        var plan = DrivePlan.Find(planner, At, 0, out var why);
        Assert.True(plan != null, why);
        var first = plan!.Segments[0].Points;
        Assert.All(first, p => Assert.Equal(1f / Jeep.MinTurnRadius, MathF.Abs(p.Curvature), 4));
        Assert.True(planner.Fits(End(plan), 0, DrivePlan.Margins[^1].Margin), "still too close after the move");
        // Away from the car on its right: it ends further left (+x), having touched nothing.
        Assert.True(End(plan).X > At.X, $"ends at {End(plan)}");
    }

    [Fact]
    public void LeftTouchingABarrier_TheAutopilotBacksOffItFirst_AndParksWithNoCrashOfItsOwn()
    {
        // Ground Level 2, the largest jeep driven nose first into the barrier beside its start lane.
        var game = LevelFixture.Play(ModeTable.GroundButton, 2, jeep: 4, fps: 60);
        game.Frames(2).Press("OkBut");
        game.Do("place @player 9.45 0 -328 -90").Frames(20).Do("key Up down").Frames(60).Do("key Up up").Frames(60);
        var (jeep, level, _) = AP.FindPlayer(game.Runtime);
        var crashes = jeep!.Owner.Get<levelfailed>()!;
        Assert.True(crashes.Hits >= 1, "it drove into the barrier");
        var hits = crashes.Hits;
        var pilot = AP.Of(game.Runtime)!;
        pilot.Engage(jeep, level!);
        Assert.True(pilot.Plan is { WayOut: < 0 }, $"backs off first (way out {pilot.Plan?.WayOut})");
        game.Until(() => pilot.State != AutopilotState.Driving, 150, "the autopilot done");
        Assert.Equal(AutopilotState.Parked, pilot.State);
        Assert.Equal(hits, crashes.Hits);
    }

    [Fact]
    public void BoxedIn_NoDrive_AndTheReasonSaysSo()
    {
        // Walls 2 cm off the nose and the tail, cars 3 cm off either side.
        var planner = Lot(Wall(2.2f + 0.02f + 0.2f), Wall(-2.2f - 0.02f - 0.2f), Car(-8 - 1.9f - 0.03f, 0), Car(-8 + 1.9f + 0.03f, 0));
        Assert.Null(DrivePlan.Find(planner, At, 0, out var why));
        Assert.Equal("boxed in: no way out within 5.4 m", why);
    }

    [Fact]
    public void AfterATouch_ItBacksOffThatWayFirst_EvenWithRoomToPlan()
    {
        // Room all round, but it just touched something ahead: it backs 0.3 m at least, then plans.
        var planner = Lot();
        var plan = DrivePlan.Find(planner, At, 0, out var why, CancellationToken.None, backOff: -1);
        Assert.True(plan != null, why);
        Assert.InRange(plan!.WayOut, -DrivePlan.WayOutReach(planner), -DrivePlan.BackOffDistance + 1e-3f);
        // Untouched, the same spot plans straight away.
        Assert.Equal(0f, DrivePlan.Find(planner, At, 0, out _)!.WayOut);
    }
}
