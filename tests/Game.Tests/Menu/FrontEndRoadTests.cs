/*
 * Plays the script frontend-road.txt through the menus of a headless game and checks the route by
 * its trace. The runtime is started first, then the script drives it, and a failed step shows in
 * the exit code and the error text. The scene order is compared as a whole, after which stored
 * values and static menu flags confirm what the visits left behind.
 */
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class FrontEndRoadTests
{
    [Fact]
    public void TheRoadScript_GoesFromLaunchThroughTheShowroomIntoALevel_AndThroughModeSelectionAndBack()
    {
        var r = MenuRun.Create();
        var errors = new StringWriter();
        var script = new ScriptRunner(r.Runtime, 60, errors);
        r.Runtime.Start(0);

        var exit = script.Run(ScriptParser.Parse(File.ReadAllText(TestScripts.PathOf("frontend-road.txt"))));

        // On failure the last 15 trace lines are added to the errors, to show where the script had
        // got to.
        Assert.True(exit == 0, errors.ToString() + string.Join("\n", r.Trace.TakeLast(15)));
        Assert.Equal(
            new[] { SceneNames.Boot, SceneNames.MainMenu, SceneNames.GamePlay, SceneNames.ModeSelection, SceneNames.ParkingLotSelection,
                SceneNames.MainMenu, SceneNames.ModeSelection, SceneNames.GroundModeSelection, SceneNames.GamePlay },
            r.Happenings.Where(l => l.StartsWith("scene ", StringComparison.Ordinal)).Select(l => l["scene ".Length..]));
        // The level is requested with the jeep just bought.
        var happenings = r.Happenings.ToList();
        // IndexOf finds the first of the two GamePlay loads, the one that follows the showroom.
        var firstLevel = happenings.IndexOf("scene GamePlay");
        Assert.True(happenings.IndexOf("pref Jeep Trail=1") < happenings.IndexOf("pref modeselect3=1"));
        Assert.True(happenings.IndexOf("pref modeselect3=1") < firstLevel);
        Assert.Equal(2, r.Runtime.Prefs.GetInt(Keys.JeepValue1));
        // These flags are static, so they outlive the menu scenes that set them and can be read
        // after the last scene has loaded.
        Assert.True(Vireo.Game.Menu.GroundLevelSelection.IsGroundmode);
        Assert.True(Vireo.Game.Menu.MainMenu.IsMode);
    }
}
