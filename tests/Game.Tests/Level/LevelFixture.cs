using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>Starts the gameplay scene as a player would reach it: keys stored, then "GamePlay" loaded.</summary>
internal static class LevelFixture
{
    /// <summary>
    /// A fresh game in the gameplay scene with the mode, level and jeep stored (the jeep confirmed
    /// in the showroom, and owned); 50 fps gives one physics step a frame.
    /// </summary>
    public static SceneRunner Play(string modeButton, int level, int jeep = 0, int fps = 50, Action<SceneRunner>? before = null)
    {
        var game = GameFixture.New(fps: fps);
        var prefs = game.Runtime.Prefs;
        prefs.SetString(Keys.Modes, modeButton);
        var mode = ModeTable.ByButtonName(modeButton);
        if (mode != null)
        {
            prefs.SetInt(mode.ChosenLevelKey, level);
        }
        prefs.SetInt(Keys.JeepNumber, jeep);
        if (jeep > 0 && jeep < Vireo.Vehicle.JeepCatalogue.All.Count)
        {
            prefs.SetInt(Vireo.Vehicle.JeepCatalogue.All[jeep].ObjectName, 1);
        }
        before?.Invoke(game);
        game.Start(SceneNames.GamePlay);
        return game;
    }

    public static SceneRunner Ground(int level, int fps = 50) => Play(ModeTable.GroundButton, level, fps: fps);

    public static float Fill(this SceneRunner game) => game.Get("_barCompletion").FirstChild!.Get<UiFilledImage>()!.FillAmount;

    public static int Coins(this SceneRunner game) => game.Runtime.Prefs.GetInt(Keys.TotalCoins);

    public static string Text(this SceneRunner game, string name) => game.Get(name).Get<UiText>()!.Text;

    public static CompFail Goal(this SceneRunner game, string bay) => game.Get(bay).Get<CompFail>()!;

    /// <summary>Happenings since a mark (trace lines without time stamps).</summary>
    public static List<string> Since(this SceneRunner game, int mark) => game.Happenings.Skip(mark).ToList();

    public static int Mark(this SceneRunner game) => game.Trace.Count;

    /// <summary>
    /// Puts the player's jeep in the bay, on its painted lines (they stand still while the bay's
    /// marker spins), and runs frames until the bar is full (one physics step a frame at 50 fps).
    /// </summary>
    public static SceneRunner ParkUntilFull(this SceneRunner game, string bay)
    {
        game.Do($"place @player at \"{bay} Lines\"");
        return game.Until(() => game.Fill() >= 1f, 10, "a full completion bar");
    }

    /// <summary>Parks and runs until the completion panel shows.</summary>
    public static SceneRunner Complete(this SceneRunner game, string bay)
    {
        game.ParkUntilFull(bay);
        return game.Until(() => game.IsShown("_levelCompletePanel"), 3, "the completion panel");
    }

    /// <summary>
    /// One crash hit in Ground level 1: the jeep's nose put 0.2 m into the cone at (-5, 0, -16),
    /// then clear of it, and the second in which touches of that cone are the same bump.
    /// </summary>
    public static SceneRunner HitCone(this SceneRunner game) =>
        game.Do("place @player -5 0 -17.9 0").Frames(3).Do("place @player -5 0 -21 0").Frames(3).Seconds(levelfailed.BumpSeconds);

    /// <summary>Three hits in Ground level 1, then on until the level-failed panel shows.</summary>
    public static SceneRunner CrashOut(this SceneRunner game)
    {
        game.HitCone().HitCone();
        game.Do("place @player -5 0 -17.9 0").Frames(3).Do("place @player -5 0 -21 0").Frames(3);
        return game.Until(() => game.IsShown("LevelFail"), 2, "the level-failed panel");
    }

    /// <summary>Sets the selection flags as the level-selection scenes leave them, with their published levels.</summary>
    public static void Flag(int? ground = null, int? multi = null, int? parking = null)
    {
        if (ground is { } g)
        {
            GroundLevelSelection.IsGroundmode = true;
            GroundLevelSelection.instance = new GroundLevelSelection { setCurrentLevel = g };
        }
        if (multi is { } m)
        {
            MultiLevelSelection.IsMultilevel = true;
            MultiLevelSelection.instance = new MultiLevelSelection { setCurrentLevel = m };
        }
        if (parking is { } p)
        {
            GroundLS.IsGroundLS = true;
            GroundLS.instance = new GroundLS { setCurrentLevel = p };
        }
    }
}
