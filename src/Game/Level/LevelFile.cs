/*
 * Loads level JSON into LevelLayout objects, either the game's numbered files through LoadAll or
 * one player-made text through ParseOwn. Both routes check the JSON's shape and the header fields,
 * then meet in ReadBody, which reads start, bay, parts and view and finally runs the placement
 * checks on the finished layout. Those checks live in LevelChecks, which calls back to OnSurface
 * and uses the jeep dimensions and tolerance declared here. Reading stops at the first fault, so
 * the order of the steps decides which message the user sees.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// Reads and checks the level data files (content/levels/*.json; the format is described in
/// content/README.md). Every fault is a <see cref="SceneBuildException"/> whose message names
/// the file, the level and the field: "parking-04.json: Parking Lot Level 4: parts[2].size: …".
/// </summary>
public static partial class LevelFile
{
    /// <summary>Steepest ramp the jeeps climb from standstill, degrees.</summary>
    public const float MaxRampDegrees = 15f;

    /// <summary>Footprint of the largest jeep, metres (with a little room): the start must be clear of obstacles over it.</summary>
    public const float JeepWidth = 2.0f;
    /// <summary>
    /// LevelChecks.Placement lays this length and JeepWidth out at the start's position and yaw,
    /// and reports crash parts that overlap the rectangle.
    /// </summary>
    public const float JeepLength = 4.8f;
    /// <summary>
    /// The space above the start and the bay that must be free. A part whose base is 2.1 m or more
    /// above them, such as a deck overhead, does not count as standing there.
    /// </summary>
    public const float JeepHeight = 2.1f;

    /// <summary>How far a marker may lie above or below the surface under it, metres.</summary>
    public const float SurfaceTolerance = 0.05f;

    /// <summary>
    /// Names match by exact case, so "Metal" is refused. ReadPart tests the default material of a
    /// kind against this set too, so a new default has to be listed here as well.
    /// </summary>
    public static readonly IReadOnlySet<string> Materials = new HashSet<string>(StringComparer.Ordinal)
    {
        "plain", "asphalt", "concrete", "grass", "paint", "glass", "glow", "rubber", "metal",
    };

    /// <summary>
    /// Shared by Parse and ParseOwn, so both kinds of level may hold comments and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder the game reads its levels from: content/levels beside the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Reads every level of every mode from <paramref name="folder"/>, in mode order and level order.</summary>
    public static LevelSet LoadAll(string folder)
    {
        // One unreadable or faulty file ends the whole load with its exception; no partial set is
        // returned.
        var ground = LoadMode(folder, Mode.Ground);
        var parking = LoadMode(folder, Mode.ParkingLot);
        var multi = LoadMode(folder, Mode.MultiStory);
        return new LevelSet(ground, parking, multi);
    }

    private static List<LevelLayout> LoadMode(string folder, Mode mode)
    {
        // The number of files comes from the mode table, not from the folder. Levels count from 1
        // without gaps: raising LevelCount demands another file, and extra files are not read.
        var count = ModeTable.Of(mode).LevelCount;
        var list = new List<LevelLayout>(count);
        for (var n = 1; n <= count; n++)
        {
            var file = LevelNames.FileName(mode, n);
            var path = Path.Combine(folder, file);
            string text;
            try
            {
                // Only a plain file: a pipe in a level's place would stop the game for ever.
                text = RegularFile.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Turns a missing or locked file into the same exception type as a format fault,
                // with the same "file: level:" opening. Other exception types pass through
                // unchanged.
                throw new SceneBuildException($"{file}: {LevelNames.Layout(mode, n)}: the level file cannot be read from {folder} ({e.Message})");
            }
            list.Add(Parse(file, text, mode, n));
        }
        return list;
    }

    /// <summary>Parses one level file's text; <paramref name="file"/> names it in messages.</summary>
    public static LevelLayout Parse(string file, string text, Mode mode, int number)
    {
        // Made before the JSON is parsed, so that even a syntax error can name the file and level.
        var ctx = new Context(file, LevelNames.Layout(mode, number));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw ctx.Fault("(file)", $"is not valid JSON: {e.Message}");
        }
        // Elements read their data from the document, so all reading must finish before it is
        // disposed. The layout keeps only strings and values taken out of it.
        using (doc)
        {
            var root = doc.RootElement;
            ctx.ExpectObject(root, "(file)");
            // The reader keeps the last of two equal names ("level": 9, "level": 8 reads as 8).
            ctx.NoDuplicateNames(root, "");
            ctx.AllowOnly(root, "", "mode", "level", "instruction", "start", "bay", "view", "parts");

            // The file states its mode and level although the caller already knows them. Comparing
            // the two catches a file saved or copied under another level's name.
            var modeText = ctx.RequiredString(root, "mode");
            if (modeText != LevelNames.ModeWords(mode))
            {
                throw ctx.Fault("mode", $"is \"{modeText}\" but the file is a {LevelNames.ModeWords(mode)} level (\"{LevelNames.ModeWords(mode)}\")");
            }
            var level = ctx.RequiredInt(root, "level");
            if (level != number)
            {
                throw ctx.Fault("level", $"is {level} but the file holds level {number}");
            }

            // Every level's own text: each bay is entered its own way, so no level borrows another's.
            var instruction = ctx.RequiredString(root, "instruction");
            // Spaces alone count as empty, but the text is passed on untrimmed.
            if (instruction.Trim().Length == 0)
            {
                throw ctx.Fault("instruction", "is empty");
            }
            return ReadBody(ctx, root, mode, number, file, instruction);
        }
    }

    /// <summary>The instruction of a player's own level that gives none.</summary>
    public const string OwnInstruction = "Park in the yellow bay. Keep clear of everything else.";

    /// <summary>
    /// Parses a level of the player's own (the level editor's, or one given with <c>--level</c>):
    /// the same format and checks as the game's levels, with <c>mode</c>, <c>level</c> and
    /// <c>instruction</c> optional and the fields <c>name</c>, <c>created</c> and <c>proof</c>
    /// accepted. The layout's number is <see cref="LevelNames.Own"/>.
    /// </summary>
    public static (LevelLayout Layout, OwnLevelMeta Meta) ParseOwn(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        // The mode is not known yet, so Ground stands in for it when the level's name for messages
        // is made. That name stays the same even if the file turns out to be of another mode.
        var ctx = new Context(file, LevelNames.Layout(Mode.Ground, LevelNames.Own));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw ctx.Fault("(file)", $"is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            ctx.ExpectObject(root, "(file)");
            ctx.NoDuplicateNames(root, "");
            ctx.AllowOnly(root, "", "mode", "level", "instruction", "start", "bay", "view", "parts", "name", "created", "proof");
            // Applies when the file gives no mode.
            var mode = Mode.Ground;
            if (root.TryGetProperty("mode", out var m))
            {
                var modeText = ctx.StringOf(m, "mode");
                // The cast to a nullable mode matters: without it, FirstOrDefault would return the
                // enum's zero value for an unknown word, and the fault after ?? could not be
                // raised.
                mode = ModeTable.All.Select(r => r.Mode).Where(x => LevelNames.ModeWords(x) == modeText).Cast<Mode?>().FirstOrDefault()
                    ?? throw ctx.Fault("mode", $"is \"{modeText}\"; a mode is \"Ground\", \"Parking Lot\" or \"Multi Story\"");
            }
            // The value must be a whole number but is then dropped, since the layout gets
            // LevelNames.Own. This lets a copy of a numbered level load as a player's own.
            if (root.TryGetProperty("level", out _))
            {
                ctx.RequiredInt(root, "level");
            }
            var instruction = OwnInstruction;
            if (root.TryGetProperty("instruction", out var ins))
            {
                instruction = ctx.StringOf(ins, "instruction");
                if (instruction.Trim().Length == 0)
                {
                    throw ctx.Fault("instruction", "is empty");
                }
            }
            // Read before the body, so a fault in the name, date or proof is reported ahead of one
            // in the bay or parts.
            var meta = ReadMeta(ctx, root);
            return (ReadBody(ctx, root, mode, LevelNames.Own, file, instruction), meta);
        }
    }

    /// <summary>
    /// Each field is optional: without them the name, date and hash are null and the list of drives
    /// is empty. A field that is present must be well formed.
    /// </summary>
    private static OwnLevelMeta ReadMeta(Context ctx, JsonElement root)
    {
        string? name = null;
        if (root.TryGetProperty("name", out var n))
        {
            name = ctx.StringOf(n, "name");
            if (OwnLevelMeta.NameProblem(name) is { } bad)
            {
                throw ctx.Fault("name", bad);
            }
        }
        DateTimeOffset? created = null;
        if (root.TryGetProperty("created", out var c))
        {
            var t = ctx.StringOf(c, "created");
            // A date without an offset is taken as UTC, so "2025-05-01T14:30:00" means 14:30 UTC
            // on any machine. The invariant culture keeps the player's regional settings out of
            // the parsing.
            if (!DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            {
                throw ctx.Fault("created", $"is \"{t}\"; a date is written like \"2025-05-01T14:30:00Z\"");
            }
            created = when;
        }
        var drives = new List<ProofDrive>();
        string? hash = null;
        if (root.TryGetProperty("proof", out var p))
        {
            ctx.ExpectObject(p, "proof");
            ctx.AllowOnly(p, "proof", "drives", "hash");
            // A proof must have its drives, though the list may be empty; the hash may be left
            // out.
            if (!p.TryGetProperty("drives", out var d) || d.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Fault("proof.drives", "must be a list of drives {\"jeep\": …, \"seconds\": …}");
            }
            var i = 0;
            foreach (var drive in d.EnumerateArray())
            {
                var field = $"proof.drives[{i++}]";
                ctx.ExpectObject(drive, field);
                ctx.AllowOnly(drive, field, "jeep", "seconds");
                var jeep = ctx.RequiredString(drive, "jeep", field + ".jeep");
                // Jeeps are matched by exact display name, so renaming one in the catalogue makes
                // files that name it under proof fail to load.
                if (!Vireo.Vehicle.JeepCatalogue.All.Any(j => j.DisplayName == jeep))
                {
                    throw ctx.Fault(field + ".jeep", $"is \"{jeep}\"; the jeeps are {string.Join(", ", Vireo.Vehicle.JeepCatalogue.All.Select(j => j.DisplayName))}");
                }
                // The fallback of -1 sends a missing time into the check below, so absent, zero
                // and negative times share one message.
                var seconds = ctx.OptionalFloat(drive, "seconds", field + ".seconds", -1f);
                if (seconds <= 0f)
                {
                    throw ctx.Fault(field + ".seconds", "must be the drive's time, above 0 s");
                }
                drives.Add(new ProofDrive(jeep, seconds));
            }
            if (p.TryGetProperty("hash", out var h))
            {
                hash = ctx.StringOf(h, "proof.hash");
                // Checks the form only; upper and lower case digits both pass, and the text is
                // kept as written.
                if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigit))
                {
                    throw ctx.Fault("proof.hash", "must be 64 hex digits");
                }
            }
        }
        return new OwnLevelMeta(name, created, drives, hash);
    }

    /// <summary>
    /// The common end of Parse and ParseOwn. The placement checks come last because the surface
    /// under the start or bay can be any part in the list.
    /// </summary>
    private static LevelLayout ReadBody(Context ctx, JsonElement root, Mode mode, int number, string file, string instruction)
    {
        var start = ctx.Pose(ctx.RequiredObject(root, "start"), "start");
        var bay = ReadBay(ctx, ctx.RequiredObject(root, "bay"));

        var parts = new List<LevelPart>();
        // The field is required, and a missing list and a value of another type give the same
        // message.
        if (!root.TryGetProperty("parts", out var partsElement) || partsElement.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fault("parts", "must be a list of parts");
        }
        var index = 0;
        foreach (var p in partsElement.EnumerateArray())
        {
            // The index goes along with the path because PartDefaults.Of takes it together with
            // the kind.
            parts.Add(ReadPart(ctx, p, $"parts[{index}]", index));
            index++;
        }
        CheckNoRepeatedParts(ctx, parts);

        LevelView view;
        if (root.TryGetProperty("view", out var v))
        {
            ctx.ExpectObject(v, "view");
            ctx.AllowOnly(v, "view", "at", "lookAt");
            view = new LevelView(ctx.Vector(v, "at", "view.at"), ctx.Vector(v, "lookAt", "view.lookAt"));
        }
        else
        {
            view = DefaultView(bay);
        }

        var layout = new LevelLayout(mode, number, file, instruction, start, bay, view, parts);
        CheckPlacement(ctx, layout);
        return layout;
    }

    /// <summary>The camera of a level that names none: behind and above the bay.</summary>
    public static LevelView DefaultView(LevelBay bay)
    {
        ArgumentNullException.ThrowIfNull(bay);
        // The bay's forward direction is +Z turned by its yaw. For a bay at the origin with yaw 0
        // the camera stands at (0, 13, -11) and looks down at the bay's middle, about 50° below
        // the horizontal.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromYaw(bay.Pose.Yaw));
        return new LevelView(bay.Pose.Position - forward * 11f + new Vector3(0, 13f, 0), bay.Pose.Position);
    }

    private static LevelBay ReadBay(Context ctx, JsonElement e)
    {
        ctx.AllowOnly(e, "bay", "at", "yaw", "width", "length", "zone", "open");
        var pose = ctx.Pose(e, "bay");
        // A bay that gives no size is 3.2 by 6 m. The defaults go through BaySize like given
        // values, so a larger jeep in the catalogue could make them fail.
        var width = ctx.OptionalFloat(e, "width", "bay.width", 3.2f);
        var length = ctx.OptionalFloat(e, "length", "bay.length", 6.0f);
        if (LevelChecks.BaySize(width, length) is { } small)
        {
            throw ctx.Fault(small.Field, small.Reason);
        }
        var zone = ctx.OptionalFloat(e, "zone", "bay.zone", 0.6f);
        // A radius of up to half the shorter side keeps the circle within the bay when centred on
        // it: 1.6 m for a bay of 3.2 by 6 m. The size check above has already ruled out zero and
        // negative sides.
        if (zone <= 0f || zone > Math.Min(width, length) / 2f)
        {
            throw ctx.Fault("bay.zone", $"is {Num(zone)} m; the zone's radius must be above 0 and fit in the bay (at most {Num(Math.Min(width, length) / 2f)} m)");
        }
        var openText = e.TryGetProperty("open", out var o) ? ctx.StringOf(o, "bay.open") : "back";
        var open = openText switch
        {
            "back" => BayOpening.Back,
            "front" => BayOpening.Front,
            "both" => BayOpening.Both,
            _ => throw ctx.Fault("bay.open", $"is \"{openText}\"; it is \"back\", \"front\" or \"both\""),
        };
        return new LevelBay(pose, width, length, zone, open);
    }

    private static LevelPart ReadPart(Context ctx, JsonElement e, string field, int index)
    {
        ctx.ExpectObject(e, field);
        var kindText = ctx.RequiredString(e, "kind", field + ".kind");
        // The kind is settled first because the defaults and the permitted fields both depend on
        // it. A new kind needs an entry here and in the message below.
        var kind = kindText switch
        {
            "floor" => PartKind.Floor,
            "ramp" => PartKind.Ramp,
            "wall" => PartKind.Wall,
            "car" => PartKind.Car,
            "cone" => PartKind.Cone,
            "barrier" => PartKind.Barrier,
            "pillar" => PartKind.Pillar,
            "line" => PartKind.Line,
            "gate" => PartKind.Gate,
            "hint" => PartKind.Hint,
            _ => throw ctx.Fault(field + ".kind", $"is \"{kindText}\"; kinds are floor, ramp, wall, car, cone, barrier, pillar, line, gate, hint"),
        };

        var defaults = PartDefaults.Of(kind, index);
        var color = defaults.Color;
        if (e.TryGetProperty("color", out var c))
        {
            var hex = ctx.StringOf(c, field + ".color");
            // Rgba.Hex knows nothing of the file, so its FormatException is replaced by a fault
            // that names the field.
            try
            {
                color = Rgba.Hex(hex);
            }
            catch (FormatException)
            {
                throw ctx.Fault(field + ".color", $"is \"{hex}\"; a colour is \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
        }
        var material = e.TryGetProperty("material", out var m) ? ctx.StringOf(m, field + ".material") : defaults.Material;
        if (!Materials.Contains(material))
        {
            throw ctx.Fault(field + ".material", $"is \"{material}\"; materials are {string.Join(", ", Materials)}");
        }
        var crash = defaults.Crash;
        if (e.TryGetProperty("crash", out var cr))
        {
            // GetBoolean throws InvalidOperationException on other kinds, which would reach the
            // user without file or field.
            if (cr.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw ctx.Fault(field + ".crash", "must be true or false");
            }
            crash = cr.GetBoolean();
        }

        // A ramp is given by its two ends and the other kinds by a position, so each branch has
        // its own list of fields: "at" on a ramp is refused, as is "from" on a wall.
        if (kind == PartKind.Ramp)
        {
            ctx.AllowOnly(e, field, "kind", "from", "to", "width", "thickness", "rails", "color", "material", "crash");
            var from = ctx.Vector(e, "from", field + ".from");
            var to = ctx.Vector(e, "to", field + ".to");
            var width = ctx.OptionalFloat(e, "width", field + ".width", 4f);
            var thickness = ctx.OptionalFloat(e, "thickness", field + ".thickness", 0.3f);
            if (width <= 0f || thickness <= 0f)
            {
                throw ctx.Fault(field + (width <= 0f ? ".width" : ".thickness"), "must be above 0 m");
            }
            var rails = true;
            if (e.TryGetProperty("rails", out var r))
            {
                if (r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw ctx.Fault(field + ".rails", "must be true or false");
                }
                rails = r.GetBoolean();
            }
            var d = to - from;
            // Length across the ground, leaving out the rise. The minimum of 1 m also keeps
            // OnSurface from dividing by zero on a ramp with both ends at one spot.
            var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (run < 1f)
            {
                throw ctx.Fault(field + ".to", "lies less than 1 m (across the ground) from \"from\"; a ramp needs a run");
            }
            // Position is the midpoint of the two ends, yaw is 0 towards +Z and 90 towards +X, and
            // the length is measured along the slope. From (0, 0, 0) to (0, 3, 12) the run is 12
            // m, the length 12.37 m and the middle (0, 1.5, 6).
            var part = new LevelPart(kind, (from + to) / 2f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg,
                new Vector3(width, thickness, MathF.Sqrt(run * run + d.Y * d.Y)), color, material, crash, from, to, rails);
            // The 0.01° lets a ramp drawn at exactly 15° pass despite rounding. A rise of 3 m over
            // a 10 m run is 16.7° and is refused, with 11.2 m named as the run it needs.
            if (part.SlopeDegrees > MaxRampDegrees + 0.01f)
            {
                throw ctx.Fault(field, $"rises at {Num(part.SlopeDegrees)}°; ramps are at most {Num(MaxRampDegrees)}° (a run of {Num(MathF.Abs(d.Y) / MathF.Tan(MaxRampDegrees * MathUtil.Deg2Rad))} m for this rise)");
            }
            return part;
        }

        ctx.AllowOnly(e, field, "kind", "at", "yaw", "size", "color", "material", "crash");
        var at = ctx.Vector(e, "at", field + ".at");
        var yaw = ctx.OptionalFloat(e, "yaw", field + ".yaw", 0f);
        Vector3 size;
        if (e.TryGetProperty("size", out _))
        {
            size = ctx.Vector(e, "size", field + ".size");
            // Zero is refused as well as negative values, so that a part has a real extent on each
            // axis.
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
            {
                throw ctx.Fault(field + ".size", "must be three numbers above 0 (width, height, length in metres)");
            }
        }
        else if (defaults.Size is { } s)
        {
            // Only kinds with a default size may leave it out; the others reach the fault below.
            size = s;
        }
        else
        {
            throw ctx.Fault(field + ".size", $"is missing; a {kindText} needs its width, height and length in metres");
        }
        // Parts other than ramps have no ends, so both From and To are set to the position.
        return new LevelPart(kind, at, yaw, size, color, material, crash, at, at);
    }

    /// <summary>
    /// A part listed twice in the same place (kind, position, turn and size alike) is a slip of
    /// editing: it doubles the obstacle's colliders and drawing, and the second copy hides under
    /// the first.
    /// </summary>
    private static void CheckNoRepeatedParts(Context ctx, List<LevelPart> parts)
    {
        // Maps each placement to the index where it first appeared. Values must be equal exactly,
        // so parts a millimetre apart pass. Colour, material, crash and rails are left out of the
        // key: the same wall in another colour still counts as a repeat.
        var seen = new Dictionary<(PartKind, Vector3, float, Vector3, Vector3, Vector3), int>();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!seen.TryAdd((p.Kind, p.Position, p.Yaw, p.Size, p.From, p.To), i))
            {
                // TryAdd leaves the earlier entry in place when it fails, so this is the first
                // copy. If parts 2 and 5 match, the message is about parts[5] and points back to
                // parts[2].
                var first = seen[(p.Kind, p.Position, p.Yaw, p.Size, p.From, p.To)];
                throw ctx.Fault($"parts[{i}]", $"(a {p.Kind.ToString().ToLowerInvariant()} at {Vec(p.Position)}) repeats parts[{first}]; each part is listed once");
            }
        }
    }

    // ---- placement checks ----

    private static void CheckPlacement(Context ctx, LevelLayout layout)
    {
        // Placement gathers all problems for callers that list them; a file load reports only the
        // first. The start comes before the bay, and the bay before the parts in index order.
        var problems = LevelChecks.Placement(layout);
        if (problems.Count > 0)
        {
            throw ctx.Fault(problems[0].Field, problems[0].Reason);
        }
    }

    /// <summary>Whether a point lies on the top surface of a floor or ramp of the layout.</summary>
    public static bool OnSurface(LevelLayout layout, Vector3 point)
    {
        // One matching floor or ramp is enough. A layout without either has no surface, so its
        // start and bay are both refused.
        foreach (var p in layout.Parts)
        {
            if (p.Kind == PartKind.Floor)
            {
                // A floor's Position.Y is taken as the height of its top, so its thickness plays
                // no part here.
                if (MathF.Abs(p.Position.Y - point.Y) <= SurfaceTolerance
                    && new Footprint(p.Position, p.Size.X, p.Size.Z, p.Yaw).Contains(point))
                {
                    return true;
                }
            }
            else if (p.Kind == PartKind.Ramp)
            {
                var d = p.To - p.From;
                var flat = new Vector2(d.X, d.Z);
                var len2 = flat.LengthSquared();
                var rel = new Vector2(point.X - p.From.X, point.Z - p.From.Z);
                // How far along the run the point lies, from 0 at From to 1 at To. On a ramp 4 m
                // wide from (0, 0, 0) to (0, 3, 12), the point (1, 1.5, 6) gives 72 / 144 = 0.5.
                var t = Vector2.Dot(rel, flat) / len2;
                // Distance sideways from the centre line, by the cross product over the run. The
                // same point gives 12 / 12 = 1 m, within the half width of 2 m.
                var side = MathF.Abs(rel.X * flat.Y - rel.Y * flat.X) / MathF.Sqrt(len2);
                // Both ends and both edges count as on the ramp. The surface height is
                // interpolated from the rise: 0 + 3 × 0.5 = 1.5 m in the example, equal to the
                // point's height, so it lies on the ramp.
                if (t >= 0f && t <= 1f && side <= p.Size.X / 2f
                    && MathF.Abs(p.From.Y + d.Y * t - point.Y) <= SurfaceTolerance)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// At most two decimals with a point in any culture, so 3.20 reads "3.2". Values are rounded
    /// for messages only; the checks use the full number.
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => $"{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}";
}
