using System.Numerics;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Tests.Level;

public class ParkingPlannerTests
{
    private static readonly JeepShape Jeep = new(Length: 4.4f, Width: 1.9f, MinTurnRadius: 5.2f);

    private static LevelMap Open(Pose2 bay, params Block[] obstacles) => new()
    {
        Name = "test",
        Decks = new[] { new Deck(Vector2.Zero, new Vector2(25, 25), 0, 0) },
        Obstacles = obstacles,
        Start = new Pose2(0, -15, 0),
        StartHeight = 0,
        Bay = bay,
        BayHeight = 0,
    };

    private static Block Car(float x, float z, float yaw = 0) => new(new Vector2(x, z), new Vector2(0.95f, 2.2f), yaw, 0, 1.5f, "car");

    [Fact]
    public void AStraightDrive_NeedsNoTurnOrReversal()
    {
        var r = new ParkingPlanner(Open(new Pose2(0, 5, 0)), Jeep).Plan(0.35f);
        Assert.True(r.Found, r.Failure);
        Assert.Equal(0, r.Reversals);
        Assert.InRange(r.Length, 19f, 21.5f);
    }

    [Fact]
    public void ABaySideOnToTheStart_IsReachedByTurning()
    {
        // Across the start's path, side on: a straight line cannot reach it.
        var r = new ParkingPlanner(Open(new Pose2(12, -15, MathF.PI / 2), new Block(new Vector2(6, -15), new Vector2(0.3f, 4), 0, 0, 1, "cone row")), Jeep).Plan(0.35f);
        Assert.True(r.Found, r.Failure);
        Assert.True(r.Turns >= 1);
        Assert.InRange(MathF.Abs(MathF.Sin(r.Path[^1].Pose.Yaw)), 0.95f, 1f);
    }

    [Fact]
    public void ABayBetweenParkedCars_LimitsTheClearanceToTheGap()
    {
        // Cars 4.9 m apart centre to centre: 0.55 m of air on each side of a 1.9 m wide jeep.
        var level = Open(new Pose2(0, 10, 0), Car(-2.45f, 10), Car(2.45f, 10));
        var (clearance, plan) = new ParkingPlanner(level, Jeep).BestClearance(new[] { 0.35f, 0.5f, 0.75f, 1f });
        Assert.True(plan.Found, plan.Failure);
        Assert.Equal(0.5f, clearance);
    }

    [Fact]
    public void ABayWithLines_IsParkedInsideThem_FacingItsHeading()
    {
        // Straight ahead of the start but facing it (yaw 180): without lines the planner may drive
        // straight in nose first; with them it must end inside the paint facing the bay's heading.
        var lines = new BayArea(new Vector3(0, 0, 8), 180f, 2.6f, 5.4f, false);
        var open = Open(new Pose2(0, 8, MathF.PI));
        var level = new LevelMap
        {
            Name = open.Name, Decks = open.Decks, Obstacles = open.Obstacles, Start = open.Start, StartHeight = 0,
            Bay = open.Bay, BayHeight = 0, BayLines = lines,
        };
        var r = new ParkingPlanner(level, Jeep).Plan(0.35f);
        Assert.True(r.Found, r.Failure);
        var end = r.Path[^1].Pose;
        var yaw = end.Yaw * 180f / MathF.PI;
        Assert.True(lines.Holds(new Vector3(end.X, 0, end.Z), yaw, Jeep.Width, Jeep.Length), $"ends at {end}");
        Assert.True(lines.HeadingError(yaw) <= 15f, $"ends facing {yaw:0}°");
    }

    [Fact]
    public void ABlockedBay_IsReportedAsUnparkable()
    {
        var wall = new Block(new Vector2(0, 0), new Vector2(25, 0.2f), 0, 0, 2, "wall");
        var r = new ParkingPlanner(Open(new Pose2(0, 10, 0), wall), Jeep).Plan(0.35f, maxExpansions: 50_000);
        Assert.False(r.Found);
    }

    [Fact]
    public void AnUpperFloorIsReachedOnlyByItsRamp()
    {
        // Ground floor z -25…5, a 15° ramp along +Z from z=5 to z=16.2 rising 3 m, the upper floor beyond.
        var slope = MathF.Tan(15f * MathF.PI / 180f);
        var rampLength = 3f / slope;
        var level = new LevelMap
        {
            Name = "floors",
            Decks = new[]
            {
                new Deck(new Vector2(0, -10), new Vector2(10, 15), 0, 0),
                new Deck(new Vector2(0, 5 + rampLength / 2), new Vector2(2.5f, rampLength / 2), 0, 1.5f, slope),
                new Deck(new Vector2(0, 5 + rampLength + 8), new Vector2(10, 8), 0, 3f),
            },
            Obstacles = Array.Empty<Block>(),
            Start = new Pose2(0, -15, 0),
            StartHeight = 0,
            Bay = new Pose2(5, 5 + rampLength + 10, MathF.PI / 2),
            BayHeight = 3,
        };
        var r = new ParkingPlanner(level, Jeep).Plan(0.35f);
        Assert.True(r.Found, r.Failure);
        Assert.Contains(r.Path, s => s.Height is > 1f and < 2f); // it went up the ramp
        Assert.Equal(3f, r.Path[^1].Height, 2);
    }
}
