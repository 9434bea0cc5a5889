/*
 * Checks the level files through LevelFile: LoadAll reads a whole folder into lists per mode, and
 * Parse reads one JSON text held against the mode and number its file name stands for. One group
 * of tests loads the game's own folder and checks rules over the shipped levels, such as
 * numbering, ramp slopes, instructions and the slalom of Ground level 12. Another starts from the
 * small valid text in Good, swaps one fragment and expects a SceneBuildException whose message
 * leads from file to level to field. The tests share no changing state, so their order doesn't
 * matter.
 */
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

public sealed class LevelFileTests
{
    /// <summary>
    /// LoadAll throws on a faulty file, so reaching the counts already shows that the files parse.
    /// The counts are exact: adding or removing a level means changing them here.
    /// </summary>
    [Fact]
    public void EveryLevelOfTheGameLoads_WithItsModeAndNumber()
    {
        var set = LevelFile.LoadAll(LevelFile.DefaultFolder);
        Assert.Equal(15, set.Ground.Count);
        Assert.Equal(15, set.ParkingLot.Count);
        Assert.Equal(20, set.MultiStory.Count);
        foreach (var mode in new[] { Mode.Ground, Mode.ParkingLot, Mode.MultiStory })
        {
            var list = set.Of(mode);
            for (var i = 0; i < list.Count; i++)
            {
                Assert.Equal(mode, list[i].Mode);
                // Lists are zero-based and level numbers start at 1, so index 0 must hold level 1.
                // This also catches a gap or a wrong order in the list.
                Assert.Equal(i + 1, list[i].Number);
                Assert.False(string.IsNullOrWhiteSpace(list[i].Instruction), list[i].Name);
            }
        }
    }

    [Fact]
    public void MultiStoryRampsAreAtMostFifteenDegrees_AndTheFinishedLevelsHaveTheirPieces()
    {
        var set = LevelFile.LoadAll(LevelFile.DefaultFolder);
        foreach (var level in set.MultiStory)
        {
            var ramps = level.Parts.Where(p => p.Kind == PartKind.Ramp).ToList();
            // Assert.All passes on an empty list, so without this line a multi-story level with no
            // ramps would slip through the slope check below.
            Assert.NotEmpty(ramps);
            // The lower bound of 1° rejects a flat piece declared as a ramp; the extra 0.01°
            // leaves room for float rounding in a ramp built exactly at the limit.
            Assert.All(ramps, r => Assert.InRange(r.SlopeDegrees, 1f, LevelFile.MaxRampDegrees + 0.01f));
            Assert.True(level.Bay.Pose.Position.Y > 3f, $"{level.Name}: the bay is on a deck");
        }
        foreach (var mode in new[] { Mode.Ground, Mode.ParkingLot, Mode.MultiStory })
        {
            // Only the first three levels of each mode must have the full set of pieces; later
            // levels may go without some of them.
            foreach (var level in set.Of(mode).Take(3))
            {
                Assert.Contains(level.Parts, p => p.Kind == PartKind.Car);
                Assert.Contains(level.Parts, p => p.Kind == PartKind.Wall);
                Assert.Contains(level.Parts, p => p.Kind == PartKind.Line);
                // The "is … or … or …" part is a single pattern, so Crash must hold for whichever
                // of the three kinds matches, not just for a cone.
                Assert.Contains(level.Parts, p => p.Crash && p.Kind is PartKind.Cone or PartKind.Barrier or PartKind.Pillar);
            }
        }
    }

    /// <summary>
    /// The valid text the fault tests edit by exact text replacement, so a change of spacing or
    /// field order here can stop their fragments from matching. Its geometry matters too: the floor
    /// is 20 m by 40 m round the origin, the start lies at z -10 and the bay at z 10, and the cases
    /// choose positions on or off these.
    /// </summary>
    private const string Good = """
        {
          "mode": "Ground", "level": 2, "instruction": "Park.",
          "start": {"at": [0, 0, -10], "yaw": 0},
          "bay": {"at": [0, 0, 10], "yaw": 0, "width": 4, "length": 7, "zone": 0.7},
          "parts": [
            {"kind": "floor", "at": [0, 0, 0], "size": [20, 0.5, 40]},
            {"kind": "cone", "at": [4, 0, 0]}
          ]
        }
        """;

    /// <summary>
    /// The cone in Good gives neither a size nor a crash field, so the values checked here come
    /// from the defaults of its kind. The floor, parts[0], shows that the crash default differs
    /// between kinds.
    /// </summary>
    [Fact]
    public void AGoodFileParses_WithTheDefaultsOfItsParts()
    {
        var level = LevelFile.Parse("ground-02.json", Good, Mode.Ground, 2);
        Assert.Equal("Ground Level 2", level.Name);
        var cone = level.Parts[1];
        Assert.True(cone.Crash);
        Assert.Equal(0.75f, cone.Size.Y);
        Assert.False(level.Parts[0].Crash);
    }

    /// <summary>
    /// Each case swaps one fragment of Good and names the message part that must result. Some need
    /// working out: a ramp rising 3 m over 8 m has atan(3/8) = 20.56°, above the limit; a cone at
    /// (0.5, 0, 9) is inside a bay 4 m wide and 7 m long centred on (0, 0, 10); a hint at z 30 is
    /// beyond the floor's edge at z 20. A field given twice is refused even when its last value is
    /// the right one, as with level 9 followed by level 2.
    /// </summary>
    [Theory]
    [InlineData("\"level\": 2", "\"level\": 3", "level: is 3 but the file holds level 2")]
    [InlineData("\"mode\": \"Ground\"", "\"mode\": \"Multi Story\"", "mode: is \"Multi Story\"")]
    [InlineData("\"instruction\": \"Park.\",", "", "instruction: is missing")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0]}", "parts[1].at: must be three numbers")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"tree\", \"at\": [4, 0, 0]}", "parts[1].kind: is \"tree\"")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"colour\": \"#fff\"}", "parts[1].colour: is not a field here")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"color\": \"red\"}", "parts[1].color: is \"red\"")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"wall\", \"at\": [4, 0, 0]}", "parts[1].size: is missing")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [0.5, 0, 9]}", "parts[1]: (a cone at 0.5, 0, 9) stands inside the bay")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"car\", \"at\": [0, 0, -11]}", "stands where the jeep starts")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"ramp\", \"from\": [0, 0, 0], \"to\": [0, 3, 8]}", "parts[1]: rises at 20.56°")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"gate\", \"at\": [4, 2, 0]}", "parts[1].at: (4, 2, 0) does not lie on a floor or ramp of the level (a gate")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"gate\", \"at\": [2.5, 0, -10]}", "parts[1]: (a gate at 2.5, 0, -10) stands where the jeep starts")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"hint\", \"at\": [4, 0, 30]}", "parts[1].at: (4, 0, 30) does not lie on a floor")]
    [InlineData("\"at\": [0, 0, -10]", "\"at\": [0, 0.5, -10]", "start.at: (0, 0.5, -10) does not lie on a floor")]
    [InlineData("\"zone\": 0.7", "\"zone\": 3", "bay.zone: is 3 m")]
    [InlineData("\"width\": 4,", "\"width\": 1.5,", "bay.width: is 1.5 m")]
    [InlineData("\"parts\": [", "\"parts\": [,", "(file): is not valid JSON")]
    [InlineData("\"level\": 2", "\"level\": 9, \"level\": 2", "level: is given twice")]
    [InlineData("\"zone\": 0.7", "\"zone\": 0.7, \"zone\": 0.5", "bay.zone: is given twice")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"at\": [5, 0, 0]}", "parts[1].at: is given twice")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0]}, {\"kind\": \"cone\", \"at\": [4, 0, 0], \"color\": \"#ff0000\"}", "parts[2]: (a cone at 4, 0, 0) repeats parts[1]")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"color\": \"#+1+2+3\"}", "parts[1].color: is \"#+1+2+3\"")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"color\": \"##112233\"}", "parts[1].color: is \"##112233\"")]
    [InlineData("{\"kind\": \"cone\", \"at\": [4, 0, 0]}", "{\"kind\": \"cone\", \"at\": [4, 0, 0], \"color\": \"# 1 2 3\"}", "parts[1].color: is \"# 1 2 3\"")]
    public void AFaultNamesTheFileTheLevelAndTheField(string from, string to, string expected)
    {
        var text = Good.Replace(from, to, StringComparison.Ordinal);
        // Guards the case itself: if the fragment no longer occurs in Good, the text stays valid,
        // and this line points at the stale fragment rather than at the parser.
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<SceneBuildException>(() => LevelFile.Parse("ground-02.json", text, Mode.Ground, 2));
        // The level in the prefix comes from the mode and number passed to Parse, not from the
        // JSON. So a text that claims level 3 or Multi Story is still reported as Ground Level 2.
        Assert.StartsWith("ground-02.json: Ground Level 2: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AParkingLotFileCarriesItsOwnInstruction()
    {
        var text = Good.Replace("\"mode\": \"Ground\"", "\"mode\": \"Parking Lot\"", StringComparison.Ordinal);
        Assert.Equal("Park.", LevelFile.Parse("parking-02.json", text, Mode.ParkingLot, 2).Instruction);
        // Built from the already converted Parking Lot text, so the missing instruction is the
        // only fault left and the mode check can't fail first.
        var without = text.Replace("\"instruction\": \"Park.\",", "", StringComparison.Ordinal);
        var e = Assert.Throws<SceneBuildException>(() => LevelFile.Parse("parking-02.json", without, Mode.ParkingLot, 2));
        Assert.Contains("parking-02.json: Parking Lot Level 2: instruction: is missing", e.Message, StringComparison.Ordinal);
    }

    /// <summary>The words that tell a player to back the jeep in.</summary>
    private static readonly string[] BackingIn = { "back in", "back into", "reverse into" };

    /// <summary>
    /// Works in both directions: a bay open at the front must have an instruction with one of the
    /// BackingIn phrases, and a bay open elsewhere must have none. New wording for reversing needs
    /// its phrase added to that list, or its level is reported here.
    /// </summary>
    [Fact]
    public void EveryLevelsInstruction_SaysToBackInExactlyWhereItsBayIsEnteredBackwards()
    {
        var set = LevelFile.LoadAll(LevelFile.DefaultFolder);
        // Mismatches are gathered rather than asserted one at a time, so a single run lists all
        // the levels to correct.
        var wrong = new List<string>();
        foreach (var level in set.Ground.Concat(set.ParkingLot).Concat(set.MultiStory))
        {
            var says = BackingIn.Any(w => level.Instruction.Contains(w, StringComparison.OrdinalIgnoreCase));
            var reversedIn = level.Bay.Open == BayOpening.Front;
            if (says != reversedIn)
            {
                wrong.Add($"{level.Name} (bay open {level.Bay.Open}): \"{level.Instruction}\"");
            }
        }
        Assert.True(wrong.Count == 0, "instructions that tell the wrong way in:\n" + string.Join("\n", wrong));

        // No Parking Lot level borrows another level's text.
        var texts = set.Ground.Concat(set.ParkingLot).Concat(set.MultiStory).Select(l => l.Instruction).ToList();
        // Compares the texts of all three modes together, and exactly: two instructions that
        // differ only in case or a space count as different.
        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Each case is the z of one barrier row. The test projects the crash pieces touching that row
    /// onto the x axis and sweeps from left to right for openings wide enough to drive through.
    /// </summary>
    [Theory]
    [InlineData(-21f)]
    [InlineData(-13f)]
    [InlineData(-5f)]
    public void Ground12sSlalom_EachRowOfBarriersLeavesOneWayThrough_NoLaneRoundIt(float rowZ)
    {
        // Index 11 is level 12, since the list starts at level 1.
        var level = LevelFile.LoadAll(LevelFile.DefaultFolder).Ground[11];
        // The narrowest jeep sets what counts as a way through: an opening that even it can't fit
        // is treated as closed.
        var narrowest = Vireo.Vehicle.JeepCatalogue.All.Min(j => j.Width);
        // What stands across the row, as stretches along x (the pieces stand square to the axes).
        var blocked = level.Parts
            .Where(p => p.Crash)
            .Select(p =>
            {
                // A piece turned by 90° or 270° has |sin| near 1, so its length and width swap
                // axes; at 0° or 180° it is near 0 and they stay. This only holds for pieces
                // square to the axes, so a slanted barrier would be measured wrongly.
                var across = MathF.Abs(MathF.Sin(p.Yaw * MathF.PI / 180f)) > 0.5f;
                var (halfX, halfZ) = across ? (p.Size.Z / 2, p.Size.X / 2) : (p.Size.X / 2, p.Size.Z / 2);
                // A piece belongs to the row when the row's z falls within its half depth, with 5
                // cm to spare for pieces set slightly off the line.
                return (From: p.Position.X - halfX, To: p.Position.X + halfX, Near: MathF.Abs(p.Position.Z - rowZ) <= halfZ + 0.05f);
            })
            .Where(b => b.Near)
            .OrderBy(b => b.From)
            .ToList();
        var gaps = new List<(float From, float To)>();
        // Negative infinity marks that no piece has been passed yet, so the first one opens no
        // gap; only space between two pieces counts.
        var reach = float.NegativeInfinity;
        foreach (var b in blocked)
        {
            if (reach > float.NegativeInfinity && b.From - reach > narrowest)
            {
                gaps.Add((reach, b.From));
            }
            // Keeps the furthest right edge so far, because a short piece may lie within a longer
            // one. With stretches -10…-4, -6…-5 and 0.5…10, reach stays at -4 after the second,
            // and the one gap is -4…0.5, 4.5 m wide. Taking the latest edge instead would start
            // that gap at -5.
            reach = MathF.Max(reach, b.To);
        }
        Assert.True(gaps.Count == 1, $"row at z {rowZ}: ways through {string.Join(", ", gaps.Select(g => $"x {g.From:0.0}…{g.To:0.0}"))}");
        Assert.InRange(gaps[0].To - gaps[0].From, 4f, 5f);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        // An empty folder makes the first file of the set, ground-01.json, the one reported. The
        // finally block removes the folder even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            var e = Assert.Throws<SceneBuildException>(() => LevelFile.LoadAll(dir));
            Assert.StartsWith("ground-01.json: Ground Level 1: the level file cannot be read", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
