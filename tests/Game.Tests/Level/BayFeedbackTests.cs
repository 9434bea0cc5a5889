using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Physics;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Level.Planning;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// The bay says why: a jeep standing on the zone that does not count is told every reason at once,
/// near the completion bar, and the painted lines it reaches over turn red; nothing is said while
/// it counts, drives through, or has left.
/// </summary>
public sealed class BayFeedbackTests
{
    private static void PlaceInBay(SceneRunner game, string bay, float across, float along, float turn)
    {
        var area = game.Goal(bay).Bay.Area!.Value;
        var f = area.Forward;
        var side = new Vector2(f.Y, -f.X);
        var p = new Vector2(area.Center.X, area.Center.Z) + side * across + f * along;
        string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        game.Do($"place @player {N(p.X)} {N(area.Center.Y)} {N(p.Y)} {N(area.Yaw + turn)}");
    }

    public static TheoryData<string, int, float, float, float, string?, BayEdges> Poses => new()
    {
        // Ground level 1: a wide bay (5.0 × 7.5 m) open behind (no line at its near end); the Scout is 1.72 × 3.75 m.
        { ModeTable.GroundButton, 1, 0f, 0f, 0f, null, BayEdges.None },
        { ModeTable.GroundButton, 1, 0f, 2.2f, 0f, "front over the line", BayEdges.Far },
        { ModeTable.GroundButton, 1, 0f, -2.2f, 0f, "rear over the line", BayEdges.None },
        { ModeTable.GroundButton, 1, 0f, 0f, 24f, "askew 24°", BayEdges.None },
        { ModeTable.GroundButton, 1, 0f, 0f, -31f, "askew 31°", BayEdges.None },
        { ModeTable.GroundButton, 1, 0f, 2.2f, 30f, "front over the line, askew 30°", BayEdges.Far },
        { ModeTable.GroundButton, 1, 0f, 0f, 180f, "facing the wrong way", BayEdges.None },
        // Parking Lot level 6: a narrow bay (2.5 × 5.4 m) reversed into: open at its far end (the aisle), painted at its near end.
        { ModeTable.ParkingLotButton, 6, 0.6f, 0f, 0f, "left side over the line", BayEdges.Left },
        { ModeTable.ParkingLotButton, 6, -0.6f, 0f, 0f, "right side over the line", BayEdges.Right },
        { ModeTable.ParkingLotButton, 6, 0.6f, -1.2f, 0f, "rear over the line, left side over the line", BayEdges.Near | BayEdges.Left },
        { ModeTable.ParkingLotButton, 6, -0.6f, 1.2f, 180f, "rear over the line, left side over the line, facing the wrong way", BayEdges.Far | BayEdges.Right },
        { ModeTable.ParkingLotButton, 6, 0.3f, 0f, 0f, null, BayEdges.None },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void AJeepStandingOnTheZoneThatDoesNotCount_IsToldEveryReason_AndTheLinesItCrossesTurnRed(string mode, int level, float across, float along, float turn, string? text, BayEdges red)
    {
        var game = LevelFixture.Play(mode, level);
        var name = $"{LevelNames.Layout(ModeTable.ByButtonName(mode)!.Mode, level)} Bay";
        PlaceInBay(game, name, across, along, turn);
        game.Frames(10);
        var lines = game.Get(name + " Lines").Get<BayLines>()!;
        if (text == null)
        {
            Assert.False(game.IsShown("BayFeedback"), $"said \"{game.Text("BayFeedbackText")}\" to a parked jeep");
        }
        else
        {
            Assert.True(game.IsShown("BayFeedback"), "nothing said");
            Assert.Equal(text, game.Text("BayFeedbackText"));
            Assert.False(game.IsShown("_barCompletion"));
        }
        // Painted red: exactly the crossed edges that have a line (an open end has none).
        var painted = new[] { (BayEdges.Far, lines.Far), (BayEdges.Near, lines.Near), (BayEdges.Left, lines.Left), (BayEdges.Right, lines.Right) };
        foreach (var (edge, line) in painted.Where(p => p.Item2 != null))
        {
            Assert.Equal((red & edge) != 0 ? BayLines.Crossed : lines.Paint, line!.Color);
        }

        // Out of the zone: nothing said, the lines yellow again.
        PlaceInBay(game, name, 0f, -8f, 0f);
        game.Frames(5);
        Assert.False(game.IsShown("BayFeedback"));
        Assert.All(painted.Where(p => p.Item2 != null), p => Assert.Equal(lines.Paint, p.Item2!.Color));
    }

    [Fact]
    public void OnceTheJeepIsStraightenedOut_TheTextGoes_AndTheBarFills()
    {
        var game = LevelFixture.Ground(1);
        const string Bay = "Ground Level 1 Bay";
        PlaceInBay(game, Bay, 0f, 2.2f, 24f);
        game.Frames(5);
        Assert.Equal("front over the line, askew 24°", game.Text("BayFeedbackText"));
        PlaceInBay(game, Bay, 0f, 1.0f, 24f);
        game.Frames(5);
        Assert.Equal("askew 24°", game.Text("BayFeedbackText"));
        PlaceInBay(game, Bay, 0f, 1.0f, 5f);
        game.Frames(5);
        Assert.False(game.IsShown("BayFeedback"));
        Assert.True(game.IsShown("_barCompletion"));
    }

    [Fact]
    public void DrivingThroughTheZone_SaysNothing()
    {
        var game = LevelFixture.Ground(1);
        PlaceInBay(game, "Ground Level 1 Bay", 0f, -2.2f, 30f);
        var body = game.Get("@player").Get<RigidBody>()!;
        for (var i = 0; i < 5; i++)
        {
            body.Velocity = game.Get("@player").Forward * 3f;
            game.Frames(1);
            Assert.False(game.IsShown("BayFeedback"), "a jeep passing at 3 m/s is told why it is not parked");
        }
    }
}
