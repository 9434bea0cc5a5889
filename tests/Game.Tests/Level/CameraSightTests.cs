using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Physics;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Vehicle;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// The cameras a parker drives by keep the jeep in sight: the autopilot drives the heaviest levels
/// (decks, ramps, barriers, a lot full of cars) with every camera that follows the jeep running at
/// once, and on every step a ray from each camera to the middle of the jeep's body meets nothing
/// before the jeep.
/// </summary>
public sealed class CameraSightTests
{
    /// <summary>The cameras that follow the jeep: the three driving cameras, the top view and the look-round camera.</summary>
    private static readonly string[] Cameras = { "Chase Camera", "High Camera", "Close Camera", "TopCamera", "MovingCamera" };

    [Theory]
    [InlineData(ModeTable.MultiStoryButton, 20)]
    [InlineData(ModeTable.MultiStoryButton, 11)]
    [InlineData(ModeTable.ParkingLotButton, 15)]
    [InlineData(ModeTable.GroundButton, 15)]
    public void EveryFollowingCamera_SeesTheJeepOnEveryStep_OfTheAutopilotsDrive(string mode, int level)
    {
        var game = LevelFixture.Play(mode, level, jeep: 4);
        if (mode == ModeTable.ParkingLotButton)
        {
            game.Seconds(5.3);
        }
        game.Press("OkBut").Frames(2);
        foreach (var name in Cameras)
        {
            game.Get(name).SetActive(true);
        }
        var pilot = AP.Of(game.Runtime)!;
        var (jeep, where, problem) = AP.FindPlayer(game.Runtime);
        Assert.Null(problem);
        pilot.Engage(jeep!, where!);
        var world = PhysicsWorld.For(game.Runtime);
        var body = jeep!.Owner.Get<RigidBody>()!;
        var blocked = new Dictionary<string, (int Steps, string First)>();
        var steps = 0;
        game.Frames(1);
        game.Until(() =>
        {
            steps++;
            foreach (var name in Cameras)
            {
                var camera = game.Get(name);
                if (Between(world, body, camera.Position, jeep) is { } what)
                {
                    var (n, first) = blocked.GetValueOrDefault(name, (0, $"at {game.Runtime.Time.Now:0.00} s, the camera at {camera.Position:0.0}: {what}"));
                    blocked[name] = (n + 1, first);
                }
            }
            return pilot.State == AutopilotState.Parked;
        }, 150, "the autopilot parked");
        Assert.True(blocked.Count == 0, $"{steps} steps; the jeep hidden:\n" + string.Join("\n", blocked.Select(b => $"{b.Key}: {b.Value.Steps} steps, first {b.Value.First}")));
    }

    /// <summary>What stands between a camera and the middle of the jeep's body, or null when nothing does.</summary>
    private static string? Between(PhysicsWorld world, RigidBody body, Vector3 camera, VehicleController jeep)
    {
        var s = jeep.Settings;
        // The middle of the body, and low down in it: a barrier that hides the lower part counts.
        foreach (var share in new[] { 0.5f, 0.25f })
        {
            var at = jeep.Owner.TransformPoint(new Vector3(0, s.Height * share, 0));
            if (Between(world, body, camera, at) is { } what)
            {
                return (share == 0.5f ? "the middle: " : "low in the body: ") + what;
            }
        }
        return null;
    }

    private static string? Between(PhysicsWorld world, RigidBody body, Vector3 camera, Vector3 middle)
    {
        var toJeep = middle - camera;
        var distance = toJeep.Length();
        bool NotJeep(Collider c) => c.AttachedBody != body;
        // Both ways: a ray that starts inside a wall does not see that wall.
        if (world.RayCast(camera, toJeep, distance, out var hit, NotJeep))
        {
            return $"{hit.Collider.Owner.Path} {hit.Distance:0.00} m from the camera";
        }
        if (world.RayCast(middle, -toJeep, distance, out hit, NotJeep))
        {
            return $"{hit.Collider.Owner.Path} {distance - hit.Distance:0.00} m from the camera (seen from the jeep)";
        }
        return null;
    }

    public static TheoryData<string, int> EveryLevel()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in ModeTable.All)
        {
            for (var n = 1; n <= mode.LevelCount; n++)
            {
                data.Add(mode.ButtonName, n);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void ALevelOpensOnTheChaseCamera_WhichSeesTheRoadOverTheJeep_AndTheBayWhereItLiesAhead(string mode, int level)
    {
        var game = LevelFixture.Play(mode, level, jeep: 4);
        game.Seconds(mode == ModeTable.ParkingLotButton ? 5.3 : 0.1);
        game.Press("OkBut").Seconds(1.5);
        var camera = game.Get("Chase Camera");
        Assert.True(camera.IsShown, "the level opens on the chase camera");
        var (jeep, _, _) = AP.FindPlayer(game.Runtime);
        var body = jeep!.Owner.Get<RigidBody>()!;
        var world = PhysicsWorld.For(game.Runtime);
        bool HiddenByTheJeep(Vector3 point) =>
            world.RayCast(camera.Position, point - camera.Position, Vector3.Distance(point, camera.Position), out _, c => c.AttachedBody == body);
        // The road ahead shows over the jeep, 20 m on.
        Assert.False(HiddenByTheJeep(jeep.Owner.Position + jeep.Owner.Forward * 20f), "the jeep hides the road 20 m ahead");
        var bay = game.Runtime.CurrentScene!.AllComponents<Vireo.Game.Level.CompFail>().Single(g => g.Owner.IsShown).Owner.Position;
        var view = camera.Forward;
        var toBay = bay - camera.Position;
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(new Vector3(toBay.X, 0, toBay.Z)), Vector3.Normalize(new Vector3(view.X, 0, view.Z)))) * 180f / MathF.PI;
        if (angle > 25f)
        {
            return; // the bay is not ahead at the start: round a corner, up a ramp, behind
        }
        Assert.False(HiddenByTheJeep(bay), $"the jeep hides the bay {toBay.Length():0} m ahead from the camera at {camera.Position.Y - jeep.Owner.Position.Y:0.0} m above it");
    }

    [Fact]
    public void BackingUpToTheBay_TheReverseCameraSeesItPastTheJeep()
    {
        // Ground 9 is reversed into: the jeep stands in reverse 12, 8, 4 and 1 m in front of the bay's open end.
        foreach (var off in new[] { 12f, 8f, 4f, 1f })
        {
            // After the gear selector's own start (one second in).
            var game = LevelFixture.Ground(9).Seconds(1.2);
            game.Press("OkBut").Frames(2);
            var lines = game.Get("Ground Level 9 Bay Lines");
            var bay = game.Get("Ground Level 9 Bay").Position;
            var at = lines.Position + lines.Forward * (off + 2.5f);
            game.Do(FormattableString.Invariant($"place @player {at.X:0.###} {at.Y:0.###} {at.Z:0.###} {lines.Yaw:0.###}"));
            game.Key("R", true).Frames(1).Key("R", false).Seconds(2.5);
            var (jeep, _, _) = AP.FindPlayer(game.Runtime);
            var camera = game.Get("Chase Camera");
            var body = jeep!.Owner.Get<RigidBody>()!;
            // Its middle, and in the last metre at least its far end.
            var seen = off > 2f ? bay : bay - lines.Forward * 3f;
            var toSeen = seen - camera.Position;
            Assert.False(PhysicsWorld.For(game.Runtime).RayCast(camera.Position, toSeen, toSeen.Length(), out _, c => c.AttachedBody == body),
                $"{off} m from the bay: the jeep hides it from the reverse camera");
            var toBay = bay - camera.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(toBay), camera.Forward) > MathF.Cos(25f * MathF.PI / 180f), $"{off} m from the bay: it is {MathF.Acos(Vector3.Dot(Vector3.Normalize(toBay), camera.Forward)) * 180f / MathF.PI:0}° off the middle of the view");
        }
    }
}
