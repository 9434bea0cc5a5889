using System.Numerics;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// Every level of every mode through every path that leads to it — the main menu's level list,
/// the mode's selection scene, next from the level before (along either path) — shows exactly its
/// own layout, the jeep on its start, its instruction, and no other layout.
/// </summary>
public sealed class EveryLevelPathTests
{
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    /// <summary>The mode-selection scene's button that opens the mode's selection scene.</summary>
    private static string SelectionButton(Mode mode) => mode switch
    {
        Mode.Ground => "GroundLevel",
        Mode.ParkingLot => "GroundLevel2",
        _ => "MultiSelection",
    };

    /// <summary>The main menu's mode button and level list.</summary>
    private static (string Button, string Panel) MenuList(Mode mode) => mode switch
    {
        Mode.Ground => (ModeTable.GroundButton, "GroundLevelPanel"),
        Mode.ParkingLot => (ModeTable.ParkingLotButton, "ParkingLevelPanel"),
        _ => (ModeTable.MultiStoryButton, "MultyLevelPanel"),
    };

    [Theory]
    [InlineData(Mode.Ground)]
    [InlineData(Mode.ParkingLot)]
    [InlineData(Mode.MultiStory)]
    public void EveryLevel_ThroughEveryPath_ShowsExactlyItsLayout_TheJeepOnItsStart(Mode mode)
    {
        var info = ModeTable.Of(mode);
        // 20 frames a second: the menus' waits cost few frames; the checks need no driving.
        var game = GameFixture.New(fps: 20);
        var prefs = game.Runtime.Prefs;
        foreach (var m in ModeTable.All)
        {
            prefs.SetInt(m.UnlockKey, m.LevelCount); // every level open in every list
        }
        // Choices of other paths left in the save from an earlier run.
        prefs.SetInt(Keys.LevelGS, 5);
        prefs.SetString(Keys.Modes, ModeTable.ParkingLotButton);
        prefs.SetInt(Keys.ModeSelect2, 5);
        game.Start(SceneNames.MainMenu);

        var (modeButton, panel) = MenuList(mode);
        for (var n = 1; n <= info.LevelCount; n++)
        {
            // The main menu's list.
            game.Do("load MainMenu").Frames(1);
            game.Press("Play").Press("SelectBtn").Press(modeButton).Press($"{panel}/Level{n}").Frames(1);
            Check(game, info, n, "the main menu's list", laidOut: false);
            if (n < info.LevelCount)
            {
                Next(game, info);
                Check(game, info, n + 1, "next after the main menu's list", laidOut: false);
            }

            // The mode's selection scene, through the mode selection.
            game.Do("load ModeSelection").Frames(1);
            game.Press(SelectionButton(mode)).Frames(1);
            game.Press($"Level{n}");
            game.Until(() => game.SceneName == SceneNames.GamePlay, 6, "the level after the loading wait");
            game.Frames(1);
            Check(game, info, n, "its selection scene", laidOut: mode == Mode.ParkingLot);
            if (n < info.LevelCount)
            {
                Next(game, info);
                Check(game, info, n + 1, "next after its selection scene", laidOut: mode == Mode.ParkingLot);
                game.Press("Pause").Press("Restart").Frames(1);
                Check(game, info, n + 1, "restart after next", laidOut: mode == Mode.ParkingLot);
            }
        }
    }

    /// <summary>The completion panel's next button of the mode (its operation; the panel need not be up).</summary>
    private static void Next(SceneRunner game, ModeInfo info)
    {
        var menu = CanvasControl.instance!;
        switch (info.Mode)
        {
            case Mode.Ground: menu.Next(); break;
            case Mode.ParkingLot: menu.Next1(); break;
            default: menu.Next2(); break;
        }
        game.Frames(1);
    }

    private static void Check(SceneRunner game, ModeInfo info, int n, string path, bool laidOut)
    {
        var where = $"{LevelNames.Layout(info.Mode, n)} by {path}";
        Assert.True(game.SceneName == SceneNames.GamePlay, $"{where}: scene {game.SceneName}");
        var b = Gameply_Menu.instance!;
        var shown = b.GroundLevels.Concat(b.ParkingLevels).Concat(b.MultyStoryLevels).Where(l => l.IsShown).Select(l => l.Name).ToList();
        Assert.True(shown.SequenceEqual(new[] { LevelNames.Layout(info.Mode, n) }), $"{where}: shown {string.Join(", ", shown)}");

        var start = game.Get(LevelNames.Start(info.Mode, n));
        var jeep = game.Get("@player");
        Assert.True(Vector3.Distance(start.Position, jeep.Position) < 0.1f, $"{where}: the jeep at {jeep.Position}, its start at {start.Position}");
        Assert.True(MathF.Abs(start.Yaw - jeep.Yaw) < 1f, $"{where}: the jeep faces {jeep.Yaw}°, its start {start.Yaw}°");

        var text = Levels.Of(info.Mode)[n - 1].Instruction;
        Assert.True(text == game.Text("logGesture"), $"{where}: instruction \"{game.Text("logGesture")}\"");
        Assert.True(laidOut != game.IsShown("InstPanel"), $"{where}: the instruction panel is {(game.IsShown("InstPanel") ? "up" : "closed")}");
        var events = game.Happenings.Where(h => h.StartsWith("event Mode 3 Level ", StringComparison.Ordinal)).ToList();
        if (laidOut)
        {
            Assert.True(events.LastOrDefault() == $"event Mode 3 Level {n} {{}}", $"{where}: events {string.Join(", ", events)}");
        }
        Assert.Equal(n, b.currentLevel);
    }
}
