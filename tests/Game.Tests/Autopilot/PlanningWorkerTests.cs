using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Vehicle;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Autopilot;

/// <summary>
/// The drives of HINT, Show me and the autopilot are planned on a worker: played in the window the
/// frame goes on meanwhile ("planning…", the jeep on the brake) and takes the plan up when it is
/// ready; a newer hint replaces one still being planned; the drive from a level's start is kept.
/// </summary>
public sealed class PlanningWorkerTests
{
    /// <summary>A level with a long drive (the planner takes a while), as the window plays it: no step waits for a plan.</summary>
    private static SceneRunner Played(int level = 20)
    {
        var game = LevelFixture.Play(ModeTable.MultiStoryButton, level, jeep: 4);
        PlanPickup.For(game.Runtime).WaitsForPlans = false;
        return game.Frames(2).Press("OkBut").Frames(2);
    }

    private static string Notice(SceneRunner game) => game.Get("HintNotice").Get<UiText>()!.Text;

    [Fact]
    public void Hint_SaysPlanning_UntilTheDriveIsReady_ThenPaintsIt_WithoutAFrameWaiting()
    {
        var game = Played();
        // Off the start marker, so the drive is planned afresh.
        game.Do("place @player " + Shifted(game));
        game.Frames(5);
        var hint = game.Get("HintPath").Get<HintPath>()!;
        game.Press("HintButton");
        Assert.True(hint.IsPlanning, "planning once pressed");
        Assert.Equal(HintPath.PlanningText, Notice(game));
        Assert.Equal(0, hint.DashCount);
        WhilePlanning(game, () => hint.IsPlanning);
        game.Frames(1);
        Assert.Null(hint.Failure);
        Assert.True(hint.DashCount > 20, $"{hint.DashCount} dashes");
        Assert.Equal("", Notice(game));
    }

    [Fact]
    public void ANewerHint_ReplacesOneStillBeingPlanned()
    {
        var game = Played();
        game.Do("place @player " + Shifted(game));
        game.Frames(5);
        var hint = game.Get("HintPath").Get<HintPath>()!;
        game.Press("HintButton");
        Assert.True(hint.IsPlanning);
        game.Do("place @player " + Shifted(game, 2f));
        game.Frames(5);
        game.Press("HintButton");
        WhilePlanning(game, () => hint.IsPlanning);
        game.Frames(1);
        // The path painted starts where the jeep stands now, not where it stood at the first press.
        var jeep = game.Get("@player").Position;
        var first = hint.Dashes.First(d => d.IsShown).Position;
        Assert.True(System.Numerics.Vector3.Distance(first, jeep) < 1.5f, $"the path starts {System.Numerics.Vector3.Distance(first, jeep):0.0} m from the jeep");
    }

    [Fact]
    public void TheAutopilot_StandsOnTheBrakeWhilePlanning_ThenDrivesOff_AndParks()
    {
        var game = Played(level: 4);
        game.Do("place @player " + Shifted(game));
        game.Frames(30);
        var pilot = AP.Of(game.Runtime)!;
        var (jeep, level, _) = AP.FindPlayer(game.Runtime);
        var at = jeep!.Owner.Position;
        pilot.Engage(jeep, level!);
        Assert.True(pilot.IsPlanning);
        game.Frames(1);
        if (pilot.IsPlanning)
        {
            Assert.True(jeep.Input.Brake >= 1f, "the brake on while planning");
            Assert.True(System.Numerics.Vector3.Distance(at, jeep.Owner.Position) < 0.02f, "standing while planning");
        }
        WhilePlanning(game, () => pilot.IsPlanning);
        game.Until(() => pilot.State == AutopilotState.Parked, 150, "the jeep parked by the autopilot");
    }

    [Fact]
    public void TheDriveFromALevelsStart_IsKept_SoAHintThereAfterARestartIsReadyAtOnce()
    {
        var game = Played(level: 7);
        var hint = game.Get("HintPath").Get<HintPath>()!;
        game.Press("HintButton");
        WhilePlanning(game, () => hint.IsPlanning);
        var first = hint.DashCount;
        game.Press("Pause").Press("Restart").Frames(1);
        HintPath Again() => game.Get("HintPath").Get<HintPath>()!;
        game.Until(() => game.SceneName == SceneNames.GamePlay && game.IsShown("InstPanel") && !ReferenceEquals(Again(), hint), 5, "the level again");
        game.Press("OkBut").Frames(2);
        var again = Again();
        Assert.NotSame(hint, again);
        game.Press("HintButton");
        Assert.False(again.IsPlanning, "the kept drive is ready at once");
        Assert.Equal(first, again.DashCount);
    }

    /// <summary>
    /// Frames as the window runs them while a plan is made on the worker: a few milliseconds of
    /// the wall clock each (headless frames take no time at all), up to half a minute.
    /// </summary>
    private static void WhilePlanning(SceneRunner game, Func<bool> planning)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (planning())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "still planning after 30 s of wall time");
            game.Frames(1);
            Thread.Sleep(4);
        }
    }

    /// <summary>The jeep's start moved sideways by <paramref name="metres"/> and turned 8°, as a place command's arguments.</summary>
    private static string Shifted(SceneRunner game, float metres = 1f)
    {
        var jeep = game.Get("@player");
        var p = jeep.Position + jeep.Right * metres;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(c, "{0:0.###} {1:0.###} {2:0.###} {3:0.###}", p.X, p.Y, p.Z, jeep.Yaw + 8f);
    }
}
