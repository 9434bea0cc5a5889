/*
 * Drives chosen levels with the autopilot and passes only if the level-complete panel appears and
 * the car has no hits. Drive starts a level, dismisses the opening panel, finds the player's car
 * and engages the pilot, then steps the game while logging pose, controls and tracking error. The
 * summary line is written before the asserts, so a failed run still leaves its figures.
 */
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Xunit.Abstractions;
using Vireo.Game.Tests.Level;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Autopilot;

public sealed class AutopilotHarness(ITestOutputHelper output)
{
    [Theory]
    [InlineData("GroundLevelBtn", 1, 4)]
    [InlineData("GroundLevelBtn", 8, 4)]
    [InlineData("GroundLevelBtn", 15, 4)]
    [InlineData("ParkingLotBtn", 15, 4)]
    [InlineData("MultiStoryBtn", 10, 4)]
    [InlineData("MultiStoryBtn", 20, 0)]
    [InlineData("ParkingLotBtn", 8, 4)]
    [InlineData("MultiStoryBtn", 5, 0)]
    [InlineData("GroundLevelBtn", 12, 0)]
    public void Drive(string mode, int level, int jeep)
    {
        var game = LevelFixture.Play(mode, level, jeep, fps: 60);
        game.Frames(2);
        game.Press("OkBut");
        if (mode == "ParkingLotBtn")
        {
            game.Seconds(5.2);
        }
        var ap = AP.Of(game.Runtime)!;
        var (car, info, problem) = AP.FindPlayer(game.Runtime);
        // Null here means that a car and its info were found, which the null-forgiving uses below
        // rely on.
        Assert.Null(problem);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        ap.Engage(car!, info!);
        output.WriteLine($"plan {sw.ElapsedMilliseconds} ms, margin {ap.Plan?.Margin}, segs {ap.Plan?.Segments.Count}, len {ap.Plan?.Length:0.0} fail {ap.Failure}");
        var t = 0.0;
        var hits = car!.Owner.Get<levelfailed>()!;
        // The limit of 150 is in game seconds, not wall time.
        while (t < 150 && ap.State == AutopilotState.Driving && !game.IsShown("_levelCompletePanel") && !game.IsShown("LevelFail"))
        {
            // 6 frames at 60 fps are 0.1 s, which keeps t in step with the game.
            game.Frames(6);
            t += 0.1;
            // Rounding absorbs the error that builds up from adding 0.1; every third tenth gives
            // one log line per 0.3 s.
            if (((int)Math.Round(t * 10)) % 3 == 0)
            {
                var (p, h) = AP.LocalPose(car, info!);
                output.WriteLine($"t {t:0.0} pos {p.X:0.00},{p.Z:0.00} yaw {p.Yaw * 57.3f:0} v {car.ForwardSpeed:0.00} steer {car.Steer:0.00} gear {car.Gear} in {car.Input.Throttle:0.00}/{car.Input.Brake:0.00}/{car.Input.Steer:0.00} err {ap.Error.Lateral:0.00} {ap.Error.Heading * 57.3f:0.0} seg {ap.Plan?.Segments.Count} hits {hits.Hits} replans {ap.Figures.Replans}");
            }
        }
        // Waits only while the pilot is parked and no end panel is up yet; any other pilot state
        // ends the wait at once.
        game.Until(() => game.IsShown("_levelCompletePanel") || game.IsShown("LevelFail") || ap.State != AutopilotState.Parked, 8, "end");
        output.WriteLine($"{mode} {level} jeep {jeep}: {ap.State} {ap.Failure} t {ap.Figures.Seconds:0.0} len {ap.Figures.Length:0.0} rev {ap.Figures.Reversals} steerrev {ap.Figures.SteeringReversals} gap {ap.Figures.SmallestGap:0.00} replans {ap.Figures.Replans} hits {hits.Hits} complete {game.IsShown("_levelCompletePanel")} wall {sw.Elapsed.TotalSeconds:0.0}s");
        Assert.True(game.IsShown("_levelCompletePanel"));
        Assert.Equal(0, hits.Hits);
    }
}
