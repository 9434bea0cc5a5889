/*
 * Checks the "My levels" list by writing level files straight into the run's folder, walking the
 * main menu to the list and reading its rows. SaveProven makes the files and OpenMyLevels presses
 * the way to the panel; a file written after that shows only once the list is refreshed. Rows go
 * by file name and count from 1, and the number in a button's name, as in PlayOwn2, is that of its
 * row.
 */
using System.Numerics;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;

namespace Vireo.Game.Tests.Editor;

/// <summary>"My levels" through the main menu's real scene: each level with its proof and date, played and its best kept, edited and back to the list, deleted after asking.</summary>
public sealed class MyLevelsTests
{
    /// <summary>
    /// A fixed moment, so the date in a row can be compared as exact text.
    /// </summary>
    private static readonly DateTimeOffset Made = new(2025, 5, 1, 14, 30, 0, TimeSpan.Zero);

    /// <summary>A level the autopilot parks, saved with a proof into the run's levels folder.</summary>
    private static void SaveProven(EditorRun run, string name, float carX = 3.5f)
    {
        // The car is added third, which is why a test can later move it as part 3. A different
        // carX gives a level with different contents.
        var level = EditorLevel.New(LotPreset.Small)
            .Add(EditorKind.Start, new Vector2(0, -10), 0, null, out _)
            .Add(EditorKind.Bay, new Vector2(0, 8), 0, null, out _)
            .Add(EditorKind.Car, new Vector2(carX, 8), 0, null, out _);
        var layout = level.ToLayout(name + ".json")!;
        // The hash is taken from the very layout being saved, so the level reads back as proven
        // although no drive was run.
        new OwnLevelStore(run.LevelsFolder, Path.Combine(run.Folder, "exports"))
            .Save(name, layout, new OwnLevelMeta(name, Made, new[] { new ProofDrive("Scout", 31.2f), new ProofDrive("Bison", 44f) }, OwnLevelFile.Hash(layout)));
    }

    private static string Text(EditorRun run, string name) => run.Game.Get(name).Get<Engine.Ui.UiText>()!.Text;

    /// <summary>
    /// Each press needs the screen opened by the one before it, so frames run in between.
    /// </summary>
    private static void OpenMyLevels(EditorRun run) =>
        run.Do("network off\nload MainMenu\nframes 2\npress Play\nframes 2\npress SelectBtn\nframes 2\npress MyLevelsBtn\nframes 1");

    [Fact]
    public void ALevelPlayedFromMyLevels_ComesBackToTheListWithItsBestTimeAndStars_AndAChangedLevelSavedUnderItsNameStartsWithout()
    {
        using var run = new EditorRun();
        SaveProven(run, "corner");
        Directory.CreateDirectory(run.LevelsFolder);
        // The text is well-formed JSON, so it is the level's contents that are refused, not the
        // syntax.
        File.WriteAllText(Path.Combine(run.LevelsFolder, "broken.json"), """{"mode": "Ground", "start": {"at": [0, 0, -500], "yaw": 0}}""");
        OpenMyLevels(run);

        // By file name: the damaged one first, with its error; then the level with its proof and date.
        Assert.Equal("broken", Text(run, "Row1/Title"));
        Assert.Contains("broken.json", Text(run, "Row1/Detail"), StringComparison.Ordinal);
        Assert.Equal("corner", Text(run, "Row2/Title"));
        // The drive times are shown in whole seconds: 31.2 becomes 31 s.
        Assert.Equal("proven: Scout 31 s, Bison 44 s · made 2025-05-01 · not parked yet", Text(run, "Row2/Detail"));

        run.Do("press PlayOwn2\nframes 2\npress OkBut\nautopark");
        Assert.Contains(run.Game.Happenings, h => h.StartsWith("autopark parked after", StringComparison.Ordinal));
        run.Game.Until(() => run.Game.IsShown("ResultLine"), 60, "the completion panel");
        run.Do("press Main_Menu");
        run.Game.Until(() => run.Game.SceneName == "MainMenu", 10, "the main menu");
        run.Do("frames 2");
        Assert.True(run.Game.IsShown("MyLevelsPanel"), "back on the list it was played from");
        // The drive's time and stars are not fixed in advance, so a pattern is used: any time
        // under a minute, and one to three stars.
        Assert.Matches(@"^proven: Scout 31 s, Bison 44 s · made 2025-05-01 · best 0:[0-9]{2} · [1-3] stars?$", Text(run, "Row2/Detail"));

        // The same name saved over with another level (a car moved): its best was for the old one.
        run.Do("press EditOwn2\nframes 2");
        Assert.Equal("LevelEditor", run.Game.SceneName);
        // Only the car's x changes, from 3.5 to -3.5, so the name stays while the contents differ.
        run.Do("edit move 3 -3.5 8 0");
        // The move made the earlier proof void, and without this line the save would be refused.
        run.Editor.Session.ProvenLevel = run.Editor.Level;
        // Once saved there is no unsaved change, so EditorBack leaves without opening the leave
        // dialog.
        run.Do("edit save corner\npress EditorBack\nframes 2");
        Assert.Equal("MainMenu", run.Game.SceneName);
        Assert.True(run.Game.IsShown("MyLevelsPanel"), "an edit opened from the list goes back to it");
        Assert.EndsWith("· not parked yet", Text(run, "Row2/Detail"), StringComparison.Ordinal);
    }

    [Fact]
    public void DeletingALevel_AsksFirst_AndTakesItsFileAndItsBestWithIt()
    {
        using var run = new EditorRun();
        SaveProven(run, "alpha");
        SaveProven(run, "beta", -3.5f);
        // Bests are kept in the preferences under keys made from the level's name, not in the
        // level's file, so deleting the file alone would leave them behind.
        run.Game.Runtime.Prefs.SetInt(OwnLevelStore.BestStarsKey("beta"), 3);
        run.Game.Runtime.Prefs.SetFloat(OwnLevelStore.BestTimeKey("beta"), 12f);
        OpenMyLevels(run);
        Assert.EndsWith("best 0:12 · 3 stars", Text(run, "Row2/Detail"), StringComparison.Ordinal);

        run.Do("press DeleteOwn2\nframes 1");
        Assert.True(run.Game.IsShown("DeleteDialog"));
        Assert.Equal("Delete beta? Its file goes for good.", Text(run, "DeleteText"));
        // Answering no must leave the file on disk.
        run.Do("press DeleteNo\nframes 1");
        Assert.True(File.Exists(Path.Combine(run.LevelsFolder, "beta.json")));

        run.Do("press DeleteOwn2\nframes 1\npress DeleteYes\nframes 1");
        Assert.False(File.Exists(Path.Combine(run.LevelsFolder, "beta.json")));
        Assert.True(File.Exists(Path.Combine(run.LevelsFolder, "alpha.json")));
        Assert.Equal("Deleted beta", Text(run, "MyLevelsStatus"));
        // With one level left only the first row is in use.
        Assert.False(run.Game.IsShown("Row2"));

        // A new level under the deleted one's name starts with no best.
        SaveProven(run, "beta");
        // Had the old best outlived the deletion, this row would again read 0:12 and 3 stars.
        run.Do("press RefreshMyLevels\nframes 1");
        Assert.EndsWith("not parked yet", Text(run, "Row2/Detail"), StringComparison.Ordinal);
    }
}
