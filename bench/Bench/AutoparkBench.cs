using System.Diagnostics;
using System.Globalization;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Bench;

/// <summary>
/// How fast the game runs an autopilot drive headless, as the level proof runs it: game seconds
/// per wall second of <c>autopark</c> in the gameplay scene (its planning included; the planning of
/// the first drive alone beside it), and its bare anchor — the same scene for the same game time with
/// the jeep standing.
/// dotnet run -c Release --project bench/Bench -- autopark
/// </summary>
public static class AutoparkBench
{
    private static readonly (string Button, string Key, int Level)[] Cases =
    {
        (ModeTable.GroundButton, Keys.ModeSelect1, 1),
        (ModeTable.GroundButton, Keys.ModeSelect1, 15),
        (ModeTable.ParkingLotButton, Keys.ModeSelect2, 15),
        (ModeTable.MultiStoryButton, Keys.ModeSelect3, 20),
    };

    public static void Print(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        var jeep = JeepCatalogue.All.Count - 1;
        // Once untimed: the code compiled and the search's turning tables made, as in a game that has run a while.
        Drive(Cases[0].Button, Cases[0].Key, Cases[0].Level, jeep, autopark: true, seconds: 0);
        o.WriteLine($"| level ({JeepCatalogue.All[jeep].DisplayName}) | game s | wall s | game s / wall s | planning s | standing: game s / wall s |");
        o.WriteLine("|---|---|---|---|---|---|");
        foreach (var (button, key, level) in Cases)
        {
            var (game, wall, plan) = Drive(button, key, level, jeep, autopark: true, seconds: 0);
            var (idleGame, idleWall, _) = Drive(button, key, level, jeep, autopark: false, seconds: game);
            o.WriteLine(string.Format(c, "| {0} {1} | {2:0.0} | {3:0.00} | {4:0} | {5:0.00} | {6:0} |", button, level, game, wall, game / wall, plan, idleGame / idleWall));
        }
    }

    private static (double Game, double Wall, double Plan) Drive(string button, string key, int level, int jeep, bool autopark, double seconds)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { Store = new MemoryPreferenceStore() });
        var game = new SceneRunner(runtime, 60, GameScriptCommands.All);
        runtime.Prefs.SetString(Keys.Modes, button);
        runtime.Prefs.SetInt(key, level);
        runtime.Prefs.SetInt(Keys.JeepValue1, jeep);
        runtime.Prefs.SetInt(Keys.JeepNumber, jeep);
        runtime.Prefs.SetInt(JeepCatalogue.All[jeep].ObjectName, 1);
        game.Start(SceneNames.GamePlay).Frames(2);
        if (button == ModeTable.ParkingLotButton)
        {
            // A Parking Lot level opens with its flight over the car park; the instruction panel follows it.
            game.Seconds(CanvasControl.IntroSeconds + 0.3);
        }
        game.Press("OkBut");
        var start = runtime.Time.Now;
        var clock = Stopwatch.StartNew();
        double plan = 0;
        if (autopark)
        {
            var (car, where, _) = Autopilot.FindPlayer(runtime);
            var p = Stopwatch.StartNew();
            Autopilot.Of(runtime)!.PlanFrom(car!, where!, out _);
            plan = p.Elapsed.TotalSeconds;
            clock.Restart();
            game.Do("autopark");
        }
        else
        {
            game.Seconds(seconds);
        }
        return (runtime.Time.Now - start, clock.Elapsed.TotalSeconds, plan);
    }
}
