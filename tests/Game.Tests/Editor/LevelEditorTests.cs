/*
 * Plays the level editor through script lines in a headless game and judges it by what they leave
 * behind: the "edit" trace lines, the name of the open scene, the interface objects shown and the
 * editor's own state. Each test starts its own EditorRun, and Do runs the lines in order, so a
 * line acts on what the lines before it left. Parts are numbered in the order they are added,
 * which is why the start is 1 and the bay 2 wherever both are laid first. Proofs run an outside
 * program, and the tests choose that program to make a proof fail or hang.
 */
using System.Numerics;
using Vireo.Game.Files;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Editor;

/// <summary>The level editor through its real scene, driven by the edit script commands as a player's clicks would be.</summary>
public sealed class LevelEditorTests
{
    /// <summary>
    /// A part's number belongs to it for good: deleting car 3 leaves a gap, and the cone added next
    /// gets 5, not 3.
    /// </summary>
    [Fact]
    public void ALevelBuiltByScript_IsTracedPartByPart_AndItsNumbersStayThroughDeleteAndUndo()
    {
        using var run = EditorRun.OnSmallLot();
        run.Do("""
            edit add start 0 -10 0
            edit add bay 0 8 90 3.5 6.5
            edit add car 6 8 180
            edit add wall -5 0 0 0.3 8
            edit delete 3
            edit add cone 1.25 2.5 30
            edit undo
            edit undo
            edit redo
            """);
        // The whole list is compared, so a missing, extra or reordered trace line fails too. Its
        // first entry comes from OnSmallLot, which has already run "edit new small".
        Assert.Equal(new[]
        {
            "edit new small",
            "edit added 1 start 0 -10 0",
            "edit added 2 bay 0 8 90 3.5 6.5",
            "edit added 3 car 6 8 180",
            "edit added 4 wall -5 0 0 0.3 8",
            "edit deleted 3 car",
            "edit added 5 cone 1.25 2.5 30",
            "edit undone",
            "edit undone",
            "edit redone",
        }, run.Edits);
        var level = run.Editor.Level;
        // Undo, undo, redo: the cone undone, the car back and gone again.
        Assert.Equal(new[] { 1, 2, 4 }, level.Items.Select(i => i.Number));
        // The script gives a wall two sizes, 0.3 and 8, which become X and Z; the height of 1 is
        // filled in by the editor.
        Assert.Equal(new Vector3(0.3f, 1f, 8f), level.Find(4)!.Size);
        Assert.Equal("LevelEditor", run.Game.SceneName);
    }

    /// <summary>
    /// The start and bay laid first take numbers 1 and 2, so a row's own part is 3. The last row
    /// lays two equal walls, and the problem is reported on the later one, 4, naming 3. The bay
    /// rows fall just under the limits: 2.2 m against 2.3 wide, 5 m against 5.2 long.
    /// </summary>
    [Theory]
    [InlineData("edit add cone 0.5 -9 0", "3: cone stands over the start")]
    [InlineData("edit add pillar 0 9 0", "3: pillar stands in the bay")]
    [InlineData("edit add start 60 0 0", "3: the start is off the floor: put it on the lot")]
    [InlineData("edit add bay 0 70 0", "3: the bay is off the floor: put it on the lot")]
    [InlineData("edit add bay 0 8 0 2.2 6", "3: the bay is 2.2 m wide; a bay is 2.3 to 12 m wide")]
    [InlineData("edit add bay 0 8 0 3 5", "3: the bay is 5 m long; a bay is 5.2 to 15 m long")]
    [InlineData("edit add wall 4 -2 90 0.25 6\nedit add wall 4 -2 90 0.25 6", "4: lies exactly on wall 3: move or delete one")]
    public void APartInTheWrongPlace_IsAProblemWithItsReason_AndKeepsTheLevelFromBeingDriven(string lines, string problem)
    {
        using var run = EditorRun.OnSmallLot();
        // A misplaced part is still added to the level; it is the closing "edit test" that gets
        // refused.
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0\n" + lines + "\nedit test");
        // Only the beginning of the trace line is compared, so a row may leave out the end of a
        // longer reason.
        Assert.Contains(run.Edits, e => e.StartsWith("edit problem " + problem, StringComparison.Ordinal));
        Assert.Contains(run.Edits, e => e.StartsWith("edit not driven: ", StringComparison.Ordinal));
        Assert.Equal("LevelEditor", run.Game.SceneName);
        Assert.NotEmpty(run.Editor.Problems);
    }

    /// <summary>
    /// With only a car laid, both start and bay are missing, and the refusal names the start. The
    /// save is then refused for want of a proof, not for the missing parts.
    /// </summary>
    [Fact]
    public void ALevelWithoutStartOrBay_IsNotProven_AndNothingIsSaved()
    {
        using var run = EditorRun.OnSmallLot();
        run.Do("edit add car 3 3 0\nedit prove\nedit save empty");
        Assert.Contains("edit not proven: no start yet: place the start where the jeep sets off", run.Edits);
        Assert.Contains("edit not saved: the level is not proven: prove it first (any change asks for a new proof)", run.Edits);
        // A missing levels folder and an empty one both count as nothing saved. Exists is asked
        // first because GetFiles throws on a folder that is not there.
        Assert.False(Directory.Exists(run.LevelsFolder) && Directory.GetFiles(run.LevelsFolder).Length > 0);
    }

    /// <summary>
    /// Three ways for a drive to fail: no executable registered at all, a path where no program can
    /// be started, and a program that starts but ends at once with exit code 1.
    /// </summary>
    [Theory]
    [InlineData(null, "the proof drives need the game's executable")]
    [InlineData("/nonexistent/VireoParking", "the proof drive could not be started")]
    [InlineData("/bin/false", "the drive ended without parking (exit 1")]
    public void AProofWhoseDrivesCannotRun_IsNeverReportedProven_AndTheLevelCannotBeSaved(string? program, string reason)
    {
        using var run = EditorRun.OnSmallLot(program == null ? null : new GameExecutable(program, Array.Empty<string>()));
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0\nedit prove\nedit save mine");
        Assert.DoesNotContain(run.Edits, e => e.StartsWith("edit proven", StringComparison.Ordinal));
        // The Scout is the jeep named in the refusal in all three cases, and the cause follows its
        // name.
        Assert.Contains(run.Edits, e => e.StartsWith("edit not proven: the Scout did not park: " + reason, StringComparison.Ordinal));
        Assert.Contains(run.Edits, e => e.StartsWith("edit not saved: the level is not proven", StringComparison.Ordinal));
        Assert.False(run.Editor.Session.IsProven);
        // The trace alone could be wrong about the save, so the disk is checked for the file as
        // well.
        Assert.False(File.Exists(Path.Combine(run.LevelsFolder, "mine.json")));
    }

    [Fact]
    public void AProofCancelled_OrOutdatedByAChange_IsNotAProof()
    {
        // Drives that never end: a shell that sleeps whatever it is told.
        var sleeper = new GameExecutable("/bin/sh", new[] { "-c", "sleep 60", "sh" });
        using var run = EditorRun.OnSmallLot(sleeper);
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0");
        var editor = run.Editor;
        // StartProof returns while the drive is still running, which gives the test time to cancel
        // it or change the level.
        Assert.True(editor.StartProof());
        run.Do("frames 3");
        Assert.True(editor.Session.IsProving);
        Assert.True(run.Game.IsShown("CancelProof"));
        // The button does what a player's click would, and afterwards the level counts neither as
        // being proven nor as proven.
        run.Do("press CancelProof\nframes 1");
        Assert.Contains("edit proof cancelled", run.Edits);
        Assert.False(editor.Session.IsProving);
        Assert.False(editor.Session.IsProven);

        // A cancelled proof does not stand in the way of another. This one is ended by the added
        // cone itself, with no frame run in between.
        Assert.True(editor.StartProof());
        run.Do("edit add cone 3 0 0");
        Assert.Contains("edit proof cancelled: the level changed", run.Edits);
        Assert.False(editor.Session.IsProving);
        // The trace reaches back to the start of the run, so this covers both proofs.
        Assert.DoesNotContain(run.Edits, e => e.StartsWith("edit proven", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 7 coins set before the drive are the measure: the count must still be 7 once the
    /// completion panel shows.
    /// </summary>
    [Fact]
    public void ATestDrive_PlaysTheLevelInTheGameplayScene_WithoutCoins_AndItsBackReturnsToTheEditorAsItWas()
    {
        using var run = EditorRun.OnSmallLot();
        run.Do("network off\nset-pref TotalCoins int 7\nedit add start 0 -10 0\nedit add bay 0 8 0\nedit add cone 3 0 0\nedit test\nframes 2");
        Assert.Equal("GamePlay", run.Game.SceneName);
        Assert.True(run.Game.IsShown("Own Level"));
        Assert.True(run.Game.IsShown("InstPanel"));
        var jeep = Gameply_Menu.instance!.ChosenJeep!;
        var start = run.Game.Get("Own Level Start");
        // The jeep must stand within 1 cm of the level's own start, which shows that the edited
        // level was loaded and not just the scene.
        Assert.True(Vector3.Distance(start.Position, jeep.Position) < 0.01f);

        run.Do("press OkBut\nautopark");
        Assert.Contains(run.Game.Happenings, h => h.StartsWith("autopark parked after", StringComparison.Ordinal));
        run.Game.Until(() => run.Game.IsShown("ResultLine"), 60, "the completion panel");
        Assert.Equal(7, run.Game.Runtime.Prefs.GetInt(Keys.TotalCoins));
        // After an own level the completion panel offers neither of these two.
        Assert.False(run.Game.IsShown(nameof(CanvasControl.Next)));
        Assert.False(run.Game.IsShown("NextMode"));

        // Here Main_Menu leads back to the editor because the drive was a test; for a level played
        // from "My levels" the same button opens the main menu.
        run.Do("press Main_Menu\nframes 2");
        Assert.Equal("LevelEditor", run.Game.SceneName);
        Assert.Equal("Back from the test drive: your level is as you left it", run.Game.Get("Status").Get<Vireo.Engine.Ui.UiText>()!.Text);
        // The parts come through two scene changes with their numbers unchanged, so later edits
        // can still name them.
        Assert.Equal(new[] { 1, 2, 3 }, run.Editor.Level.Items.Select(i => i.Number));
        Assert.False(OwnLevelPlay.Of(run.Game.Runtime).Active);
    }

    /// <summary>
    /// The cone is an unsaved change, so EditorBack opens a dialog instead of leaving. LeaveNo
    /// closes it and stays in the editor, and only LeaveYes changes the scene.
    /// </summary>
    [Fact]
    public void TheMainMenusCreate_OpensTheEditor_AndLeavingWithChangesAsksFirst()
    {
        using var run = new EditorRun();
        run.Do("load MainMenu\nframes 2\npress EditorBtn\nframes 2");
        Assert.Equal("LevelEditor", run.Game.SceneName);
        run.Do("edit add cone 2 2 0\npress EditorBack\nframes 1");
        Assert.True(run.Game.IsShown("LeaveDialog"));
        Assert.Equal("LevelEditor", run.Game.SceneName);
        run.Do("press LeaveNo\nframes 1");
        Assert.False(run.Game.IsShown("LeaveDialog"));
        run.Do("press EditorBack\nframes 1\npress LeaveYes\nframes 2");
        Assert.Equal("MainMenu", run.Game.SceneName);
    }

    [Fact]
    public void TheKeyboard_TypesDashesAndUnderscoresInAName_AndZooms_AndANewLotSaysWhatWouldBeLost()
    {
        using var run = EditorRun.OnSmallLot();
        var camera = run.Editor.Session.Camera;
        // Taken before any key is pressed, as the height both zoom checks compare with; a lower
        // camera is a closer view.
        var framed = camera.Height;
        run.Do("key Plus down\nframes 1\nkey Plus up\nframes 1");
        Assert.True(camera.Height < framed, "+ zooms in");
        // Two steps out, one with each minus key, against the one step in, so the camera ends
        // above the height it was framed at.
        run.Do("key Minus down\nframes 1\nkey Minus up\nframes 1\nkey KeypadMinus down\nframes 1\nkey KeypadMinus up\nframes 1");
        Assert.True(camera.Height > framed, "- zooms out");
        // About the middle of the lot's area: the lot's centre stays where it was framed.
        Assert.True(Vector2.Distance(Vector2.Zero, camera.ToGround(EditorCamera.WorkArea.Center, new Vector2(1280, 720))) < 0.01f);

        run.Do("press EditorNew\nframes 1");
        // On an empty lot there is nothing to lose and the note stays blank; with two parts laid
        // it warns. NewCancel must then leave both parts in place.
        Assert.Equal("", run.Game.Get("NewNote").Get<Engine.Ui.UiText>()!.Text);
        run.Do("press NewCancel\nedit add start 0 -10 0\nedit add bay 0 8 0\npress EditorNew\nframes 1");
        Assert.StartsWith("A new level replaces this one", run.Game.Get("NewNote").Get<Engine.Ui.UiText>()!.Text, StringComparison.Ordinal);
        run.Do("press NewCancel\nframes 1");
        Assert.Equal(2, run.Editor.Level.Items.Count);

        // The name dialog: Backspace clears the offered name, then a-b_2 typed.
        run.Editor.Session.ProvenLevel = run.Editor.Level;
        // With ProvenLevel set to the present level, Save accepts it without any drive and goes on
        // to ask for a name.
        run.Editor.Save();
        run.Do("frames 1");
        // Twelve presses have to empty the field, because any letter left of the offered name
        // would show up in the exact comparison below.
        for (var i = 0; i < 12; i++)
        {
            run.Do("key Backspace down\nframes 1\nkey Backspace up\nframes 1");
        }
        foreach (var k in new[] { "A", "Minus", "B" })
        {
            run.Do($"key {k} down\nframes 1\nkey {k} up\nframes 1");
        }
        // Shift is held only for the second Minus, which turns the dash into an underscore, and is
        // let go before the 2.
        run.Do("key LeftShift down\nkey Minus down\nframes 1\nkey Minus up\nkey LeftShift up\nkey 2 down\nframes 1\nkey 2 up\nframes 1");
        // The last underscore is shown by the field but is not part of the name: the file saved
        // below is a-b_2.json.
        Assert.Equal("a-b_2_", run.Game.Get("NameField").Get<Engine.Ui.UiText>()!.Text);
        run.Do("key Enter down\nframes 1\nkey Enter up\nframes 1");
        Assert.Contains("edit saved " + Path.Combine(run.LevelsFolder, "a-b_2.json"), run.Edits);
    }

    [Fact]
    public void ADriveThatPlannedMovedAndFailed_IsNotProven_AndItsPathAndWhereItStoodAreDrawn()
    {
        // A stand-in for the game's drive: it starts as both jeeps would, plans, drives a little, then fails.
        var own = Vireo.Game.Level.LevelNames.Layout(Mode.Ground, Vireo.Game.Level.LevelNames.Own);
        // Every drive prints the same lines, with a start line for each proof jeep, so the script
        // need not know which jeep it was run for. A planned path, two positions and the failure
        // follow.
        var lines = string.Join("; ", LevelProof.ProofJeeps.Select(j => $"echo 't=0.100 autopark start {own} {j.Jeep.ObjectName}'"))
            + "; echo 't=0.200 edit path 0 -10 0 -6 1.5 -2 3 2'; echo 't=1.200 edit at 0.5 -7 10'; echo 't=2.200 edit at 1.25 -4.5 20'"
            + "; echo 't=3.000 autopark failed: the jeep stopped against a wall'";
        // The shell takes the word after the command as $0, and any arguments added behind it
        // become parameters that the echo lines never read.
        using var run = EditorRun.OnSmallLot(new GameExecutable("/bin/sh", new[] { "-c", lines, "sh" }));
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0\nedit prove\nframes 1");
        // The last position printed has x 1.25, halfway between 1.2 and 1.3, so either rounding is
        // accepted.
        Assert.Contains(run.Edits, e => e == "edit not proven: the Scout did not park: the jeep stopped against a wall (stuck at 1.2, -4.5)" || e == "edit not proven: the Scout did not park: the jeep stopped against a wall (stuck at 1.3, -4.5)");
        var session = run.Editor.Session;
        // The eight numbers of the "edit path" line are read in pairs, giving four points in the
        // order printed.
        Assert.Equal(new[] { new Vector2(0, -10), new Vector2(0, -6), new Vector2(1.5f, -2), new Vector2(3, 2) }, session.FailedPath);
        // The later "edit at" line wins over 0.5 -7, and the session keeps 1.25 unrounded, unlike
        // the message.
        Assert.Equal(new Vector2(1.25f, -4.5f), session.Stuck);
        var drawn = run.Game.Get("PlannedPath");
        Assert.True(drawn.IsShown);
        // A dot a point of the path, and the two bars of the cross.
        Assert.Equal(4 + 2, drawn.Components.OfType<Vireo.Engine.Visuals.ShapeVisual>().Count());
        // A hidden save button and one that is shown but cannot be pressed are both accepted.
        Assert.False(run.Game.IsShown("EditorSave") && run.Game.Get("EditorSave").Get<Vireo.Engine.Ui.UiButton>()!.Interactable);

        // Any change puts the failed drive's drawing away with the proof it belonged to.
        run.Do("edit add cone 4 0 0\nframes 1");
        // The drawing is removed from the scene, not just hidden, so Find must return null.
        Assert.Null(run.Game.Find("PlannedPath"));
    }
}
