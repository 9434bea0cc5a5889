/*
 * Follows a level from the editor to its file and back: Sample builds one, ToLayout and
 * OwnLevelFile.Write turn it into text, and LevelFile.ParseOwn reads and checks that text. A proof
 * is a list of drives plus a hash of the layout, and it counts only while the hash still fits the
 * layout read. The other tests cover the folder that holds the files, the rule for names and a
 * save that fails on disk. The folder test needs the mkfifo command.
 */
using System.Diagnostics;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;

namespace Vireo.Game.Tests.Editor;

/// <summary>A player's level as a file: written in the game's format, read back by the same checks, its proof tied to the level it drove.</summary>
public sealed class OwnLevelFileTests
{
    /// <summary>
    /// Holds one part of each kind used here, some with a size of their own and some with null for
    /// the default, at straight and odd angles, so a round trip has varied values to lose.
    /// </summary>
    private static EditorLevel Sample(LotPreset preset)
    {
        var level = EditorLevel.New(preset)
            .Add(EditorKind.Start, new Vector2(0, -12), 0, null, out _)
            .Add(EditorKind.Bay, new Vector2(4.5f, 10), 180, new Vector2(3.5f, 6.5f), out var bay)
            .Add(EditorKind.Car, new Vector2(7.5f, 10), 180, null, out _)
            .Add(EditorKind.Cone, new Vector2(2.25f, 1.5f), 37.5f, null, out _)
            .Add(EditorKind.Wall, new Vector2(6, 0), 90, new Vector2(0.25f, 5), out _)
            .Add(EditorKind.Kerb, new Vector2(-2, -3), 15, null, out _)
            .Add(EditorKind.Pillar, new Vector2(-5, -6), 0, null, out _)
            .Add(EditorKind.Barrier, new Vector2(-4, 8), 45, null, out _)
            .Add(EditorKind.Line, new Vector2(1, 10), 0, new Vector2(0.15f, 5.5f), out _);
        // Add hands the new bay out through its last parameter; Replace then puts in a copy that
        // differs only in its opening.
        return level.Replace(bay with { Open = BayOpening.Front });
    }

    [Theory]
    [InlineData("small")]
    [InlineData("deck")]
    public void WhatTheEditorWrites_ReadsBackAsTheSameLevel_AndOpensAsTheSameItems(string preset)
    {
        var level = Sample(LotPreset.Named(preset)!);
        // A sample with problems would prove nothing about the file format, so it has to be free
        // of them first.
        Assert.Empty(level.Problems());
        var layout = level.ToLayout("mine.json")!;
        var meta = new OwnLevelMeta("mine", new DateTimeOffset(2025, 5, 1, 14, 30, 0, TimeSpan.Zero), new[] { new ProofDrive("Scout", 31.2f), new ProofDrive("Bison", 44f) }, OwnLevelFile.Hash(layout));
        var text = OwnLevelFile.Write(layout, meta);

        var (read, readMeta) = LevelFile.ParseOwn("mine.json", text);
        // Parts are compared one by one and in order, so a part written in another place would
        // fail as well.
        Assert.Equal(layout.Parts, read.Parts);
        Assert.Equal(layout.Start, read.Start);
        Assert.Equal(layout.Bay, read.Bay);
        Assert.Equal("mine", readMeta.Name);
        Assert.Equal(meta.Created, readMeta.Created);
        Assert.Equal(meta.Drives, readMeta.Drives);
        // The hash is checked against the layout as read, so any rounding in the written numbers
        // that altered the layout would void the proof here.
        Assert.True(OwnLevelFile.IsProven(read, readMeta));

        var opened = EditorLevel.FromLayout(read);
        Assert.Equal(preset, opened.LotName);
        // Part numbers are left out of the comparison; kind, place, angle, size, opening and order
        // must agree.
        Assert.Equal(level.Items.Select(i => (i.Kind, i.At, i.Yaw, i.Size, i.Open)), opened.Items.Select(i => (i.Kind, i.At, i.Yaw, i.Size, i.Open)));
    }

    [Fact]
    public void AFileChangedByHandAfterItsProof_IsNoLongerTakenAsProven()
    {
        var layout = Sample(LotPreset.Small).ToLayout("mine.json")!;
        var text = OwnLevelFile.Write(layout, new OwnLevelMeta("mine", null, new[] { new ProofDrive("Scout", 30f) }, OwnLevelFile.Hash(layout)));
        var moved = text.Replace("\"at\": [7.5, 0, 10]", "\"at\": [7.25, 0, 10]", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this makes sure that the
        // car really moved, from 7.5 to 7.25.
        Assert.NotEqual(text, moved);
        var (read, meta) = LevelFile.ParseOwn("mine.json", moved);
        // The file still parses and still lists its drive, but its hash belongs to the layout with
        // the car at 7.5.
        Assert.False(OwnLevelFile.IsProven(read, meta));
    }

    /// <summary>
    /// Each row spoils one field of a good file and gives the start of the message expected. An
    /// unknown field such as "author" is refused, not skipped. The cone is the fourth part added in
    /// Sample but stands at index 7 in the file's list, so an index in a message is not a part
    /// number.
    /// </summary>
    [Theory]
    [InlineData("\"start\": {\"at\": [0, 0, -12], \"yaw\": 0}", "\"start\": {\"at\": [0, 0, -312], \"yaw\": 0}", "start.at: ")]
    [InlineData("\"name\": \"mine\"", "\"name\": \"my level\"", "name: \"my level\" holds ' '")]
    [InlineData("\"jeep\": \"Scout\"", "\"jeep\": \"Rocket\"", "proof.drives[0].jeep: ")]
    [InlineData("\"seconds\": 30", "\"seconds\": -3", "proof.drives[0].seconds: ")]
    [InlineData("\"name\": \"mine\"", "\"name\": \"mine\", \"author\": \"me\"", "author: is not a field here")]
    [InlineData("\"mode\": \"Ground\"", "\"mode\": \"Sky\"", "mode: ")]
    [InlineData("\"kind\": \"cone\"", "\"kind\": \"cow\"", "parts[7].kind: ")]
    public void ABadFile_IsRefused_NamingTheFileAndItsFirstBadField(string from, string to, string field)
    {
        var layout = Sample(LotPreset.Small).ToLayout("mine.json")!;
        var text = OwnLevelFile.Write(layout, new OwnLevelMeta("mine", null, new[] { new ProofDrive("Scout", 30f) }, OwnLevelFile.Hash(layout)));
        // If the text to be replaced were missing, the file would stay good and the failure below
        // would point at the wrong cause.
        Assert.Contains(from, text, StringComparison.Ordinal);
        var e = Assert.Throws<SceneBuildException>(() => LevelFile.ParseOwn("levels/mine.json", text.Replace(from, to, StringComparison.Ordinal)));
        // The message opens with the file name just as it was handed to ParseOwn, folder included.
        Assert.StartsWith("levels/mine.json: Own Level: " + field, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLevelsFolder_ListsDamagedFilesWithTheirError_AndReadsNoPipe()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vireo-own-" + Guid.NewGuid().ToString("N"));
        // The export folder lies beside the levels folder, not in it, so exported copies cannot
        // appear in the list.
        var store = new OwnLevelStore(folder, Path.Combine(folder, "..", "exports-" + Guid.NewGuid().ToString("N")));
        try
        {
            var layout = Sample(LotPreset.Small).ToLayout("good.json")!;
            // Save also creates the folder, so it has to come before the files written into it by
            // hand. OwnLevelMeta.None carries no proof, hence Proven is false below.
            store.Save("good", layout, OwnLevelMeta.None);
            // The first 200 characters only, which ends the JSON in the middle.
            File.WriteAllText(Path.Combine(folder, "cut.json"), OwnLevelFile.Write(layout, OwnLevelMeta.None)[..200]);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
            // Reading a named pipe that nobody writes to would wait without end, so List has to
            // recognise it before opening it.
            using (var mk = Process.Start("mkfifo", Path.Combine(folder, "pipe.json")))
            {
                mk.WaitForExit();
            }
            var list = store.List();
            // Sorted by name, with damaged entries kept in their places; notes.txt is left out
            // because it is not a .json file.
            Assert.Equal(new[] { "cut", "good", "pipe" }, list.Select(e => e.Name));
            Assert.NotNull(list[1].Layout);
            Assert.False(list[1].Proven);
            Assert.StartsWith("cut.json: Own Level: (file): is not valid JSON", list[0].Error, StringComparison.Ordinal);
            Assert.Equal("pipe.json: is a named pipe, not a file", list[2].Error);

            var exported = store.Export("good");
            Assert.Equal(File.ReadAllText(store.PathOf("good")), File.ReadAllText(exported));
            // A second export of the same level does not overwrite the first but gets -2 added to
            // its name.
            Assert.EndsWith("good-2.json", store.Export("good"), StringComparison.Ordinal);
            // This folder lies outside the levels folder, so the clean-up below would not reach
            // it.
            Directory.Delete(store.ExportFolder, true);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A null problem marks a name that is accepted. The message names the first bad character, so
    /// "../up" is refused for its dot, not its slash. The letter ü is refused although it is a
    /// letter, and the last name is one letter and forty digits, 41 in all.
    /// </summary>
    [Theory]
    [InlineData("lot-1_B", null)]
    [InlineData("", "is empty")]
    [InlineData("a b", "holds ' '")]
    [InlineData("../up", "holds '.'")]
    [InlineData("x/y", "holds '/'")]
    [InlineData("ümlaut", "holds 'ü'")]
    [InlineData("a1234567890123456789012345678901234567890", "is 41 characters long")]
    public void ALevelsName_IsLettersDigitsDashAndUnderscore(string name, string? problem)
    {
        var found = OwnLevelMeta.NameProblem(name);
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ASaveTheDiskRefuses_KeepsTheLevelInTheEditor_AndSaysSo()
    {
        using var run = EditorRun.OnSmallLot();
        run.Do("edit add start 0 -10 0\nedit add bay 0 8 0\nedit add cone 3 0 0");
        // Where the levels folder should be lies a file: nothing can be written under it.
        File.WriteAllText(Path.Combine(run.Folder, "levels"), "in the way");
        var editor = run.Editor;
        editor.Session.ProvenLevel = editor.Level;
        run.Do("edit save mine");
        // The text in the brackets is left unchecked; only the beginning and the end of the line
        // are fixed.
        Assert.Contains(run.Edits, e => e.StartsWith("edit not saved: the file could not be written (", StringComparison.Ordinal) && e.EndsWith("your level is still here, unsaved", StringComparison.Ordinal));
        Assert.Equal(new[] { 1, 2, 3 }, editor.Level.Items.Select(i => i.Number));
        // A failed save must not mark the level as saved, or leaving the editor would lose it
        // without asking.
        Assert.True(editor.Session.HasUnsavedChanges);

        File.Delete(Path.Combine(run.Folder, "levels"));
        // The same proof still serves once the way is clear, since the level has not changed
        // since.
        run.Do("edit save mine");
        Assert.Contains("edit saved " + Path.Combine(run.LevelsFolder, "mine.json"), run.Edits);
        Assert.False(editor.Session.HasUnsavedChanges);
        // A save does not keep the proof alive: one more cone makes a level that was never proven,
        // and it is refused under any name.
        run.Do("edit add cone 4 0 0\nedit save other");
        Assert.Contains("edit not saved: the level is not proven: prove it first (any change asks for a new proof)", run.Edits);
    }
}
