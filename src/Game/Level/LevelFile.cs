using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// Reads and checks the level data files (content/levels/*.json; the format is described in
/// content/README.md). Every fault is a <see cref="SceneBuildException"/> whose message names
/// the file, the level and the field: "parking-04.json: Parking Lot Level 4: parts[2].size: …".
/// </summary>
public static class LevelFile
{
    /// <summary>Steepest ramp the jeeps climb from standstill, degrees.</summary>
    public const float MaxRampDegrees = 15f;

    /// <summary>Footprint of the largest jeep, metres (with a little room): the start must be clear of obstacles over it.</summary>
    public const float JeepWidth = 2.0f;
    public const float JeepLength = 4.8f;
    public const float JeepHeight = 2.1f;

    /// <summary>How far a marker may lie above or below the surface under it, metres.</summary>
    public const float SurfaceTolerance = 0.05f;

    public static readonly IReadOnlySet<string> Materials = new HashSet<string>(StringComparer.Ordinal)
    {
        "plain", "asphalt", "concrete", "grass", "paint", "glass", "glow", "rubber", "metal",
    };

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
        var ground = LoadMode(folder, Mode.Ground);
        var parking = LoadMode(folder, Mode.ParkingLot);
        var multi = LoadMode(folder, Mode.MultiStory);
        return new LevelSet(ground, parking, multi);
    }

    private static List<LevelLayout> LoadMode(string folder, Mode mode)
    {
        var count = ModeTable.Of(mode).LevelCount;
        var list = new List<LevelLayout>(count);
        for (var n = 1; n <= count; n++)
        {
            var file = LevelNames.FileName(mode, n);
            var path = Path.Combine(folder, file);
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneBuildException($"{file}: {LevelNames.Layout(mode, n)}: the level file cannot be read from {folder} ({e.Message})");
            }
            list.Add(Parse(file, text, mode, n));
        }
        return list;
    }

    /// <summary>Parses one level file's text; <paramref name="file"/> names it in messages.</summary>
    public static LevelLayout Parse(string file, string text, Mode mode, int number)
    {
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
        using (doc)
        {
            var root = doc.RootElement;
            ctx.ExpectObject(root, "(file)");
            // The reader keeps the last of two equal names ("level": 9, "level": 8 reads as 8).
            ctx.NoDuplicateNames(root, "");
            ctx.AllowOnly(root, "", "mode", "level", "instruction", "start", "bay", "view", "parts");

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
            if (instruction.Trim().Length == 0)
            {
                throw ctx.Fault("instruction", "is empty");
            }

            var start = ctx.Pose(ctx.RequiredObject(root, "start"), "start");
            var bay = ReadBay(ctx, ctx.RequiredObject(root, "bay"));

            var parts = new List<LevelPart>();
            if (!root.TryGetProperty("parts", out var partsElement) || partsElement.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Fault("parts", "must be a list of parts");
            }
            var index = 0;
            foreach (var p in partsElement.EnumerateArray())
            {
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
                var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromYaw(bay.Pose.Yaw));
                view = new LevelView(bay.Pose.Position - forward * 11f + new Vector3(0, 13f, 0), bay.Pose.Position);
            }

            var layout = new LevelLayout(mode, number, file, instruction, start, bay, view, parts);
            CheckPlacement(ctx, layout);
            return layout;
        }
    }

    private static LevelBay ReadBay(Context ctx, JsonElement e)
    {
        ctx.AllowOnly(e, "bay", "at", "yaw", "width", "length", "zone", "open");
        var pose = ctx.Pose(e, "bay");
        var width = ctx.OptionalFloat(e, "width", "bay.width", 3.2f);
        var length = ctx.OptionalFloat(e, "length", "bay.length", 6.0f);
        if (width < JeepWidth + 0.3f || width > 12f)
        {
            throw ctx.Fault("bay.width", $"is {Num(width)} m; a bay is {Num(JeepWidth + 0.3f)} to 12 m wide");
        }
        if (length < JeepLength + 0.2f || length > 15f)
        {
            throw ctx.Fault("bay.length", $"is {Num(length)} m; a bay is {Num(JeepLength + 0.2f)} to 15 m long");
        }
        var zone = ctx.OptionalFloat(e, "zone", "bay.zone", 0.6f);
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
            if (cr.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw ctx.Fault(field + ".crash", "must be true or false");
            }
            crash = cr.GetBoolean();
        }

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
            var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (run < 1f)
            {
                throw ctx.Fault(field + ".to", "lies less than 1 m (across the ground) from \"from\"; a ramp needs a run");
            }
            var part = new LevelPart(kind, (from + to) / 2f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg,
                new Vector3(width, thickness, MathF.Sqrt(run * run + d.Y * d.Y)), color, material, crash, from, to, rails);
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
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
            {
                throw ctx.Fault(field + ".size", "must be three numbers above 0 (width, height, length in metres)");
            }
        }
        else if (defaults.Size is { } s)
        {
            size = s;
        }
        else
        {
            throw ctx.Fault(field + ".size", $"is missing; a {kindText} needs its width, height and length in metres");
        }
        return new LevelPart(kind, at, yaw, size, color, material, crash, at, at);
    }

    /// <summary>
    /// A part listed twice in the same place (kind, position, turn and size alike) is a slip of
    /// editing: it doubles the obstacle's colliders and drawing, and the second copy hides under
    /// the first.
    /// </summary>
    private static void CheckNoRepeatedParts(Context ctx, List<LevelPart> parts)
    {
        var seen = new Dictionary<(PartKind, Vector3, float, Vector3, Vector3, Vector3), int>();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!seen.TryAdd((p.Kind, p.Position, p.Yaw, p.Size, p.From, p.To), i))
            {
                var first = seen[(p.Kind, p.Position, p.Yaw, p.Size, p.From, p.To)];
                throw ctx.Fault($"parts[{i}]", $"(a {p.Kind.ToString().ToLowerInvariant()} at {Vec(p.Position)}) repeats parts[{first}]; each part is listed once");
            }
        }
    }

    // ---- placement checks ----

    private static void CheckPlacement(Context ctx, LevelLayout layout)
    {
        var startPrint = new Footprint(layout.Start.Position, JeepWidth, JeepLength, layout.Start.Yaw);
        var bayPrint = new Footprint(layout.Bay.Pose.Position, layout.Bay.Width, layout.Bay.Length, layout.Bay.Pose.Yaw);
        if (!OnSurface(layout, layout.Start.Position))
        {
            throw ctx.Fault("start.at", $"({Vec(layout.Start.Position)}) does not lie on a floor or ramp of the level (within {Num(SurfaceTolerance)} m of its surface)");
        }
        if (!OnSurface(layout, layout.Bay.Pose.Position))
        {
            throw ctx.Fault("bay.at", $"({Vec(layout.Bay.Pose.Position)}) does not lie on a floor or ramp of the level (within {Num(SurfaceTolerance)} m of its surface)");
        }
        for (var i = 0; i < layout.Parts.Count; i++)
        {
            var p = layout.Parts[i];
            if (p.Kind is PartKind.Gate or PartKind.Hint && !OnSurface(layout, p.Position))
            {
                throw ctx.Fault($"parts[{i}].at", $"({Vec(p.Position)}) does not lie on a floor or ramp of the level (a {p.Kind.ToString().ToLowerInvariant()} stands on the surface)");
            }
            if (!p.Crash || p.Kind is PartKind.Floor or PartKind.Ramp or PartKind.Line or PartKind.Hint)
            {
                continue;
            }
            var width = p.Kind == PartKind.Gate ? p.Size.X + 2 * PartDefaults.GatePost : p.Size.X;
            var print = new Footprint(p.Position, width, p.Size.Z, p.Yaw);
            if (HeightsOverlap(p, layout.Start.Position.Y) && print.Overlaps(startPrint))
            {
                throw ctx.Fault($"parts[{i}]", $"(a {p.Kind.ToString().ToLowerInvariant()} at {Vec(p.Position)}) stands where the jeep starts");
            }
            if (HeightsOverlap(p, layout.Bay.Pose.Position.Y) && print.Overlaps(bayPrint))
            {
                throw ctx.Fault($"parts[{i}]", $"(a {p.Kind.ToString().ToLowerInvariant()} at {Vec(p.Position)}) stands inside the bay");
            }
        }
    }

    private static bool HeightsOverlap(LevelPart p, float baseY) =>
        p.Position.Y < baseY + JeepHeight && p.Position.Y + p.Size.Y > baseY + 0.05f;

    /// <summary>Whether a point lies on the top surface of a floor or ramp of the layout.</summary>
    public static bool OnSurface(LevelLayout layout, Vector3 point)
    {
        foreach (var p in layout.Parts)
        {
            if (p.Kind == PartKind.Floor)
            {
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
                var t = Vector2.Dot(rel, flat) / len2;
                var side = MathF.Abs(rel.X * flat.Y - rel.Y * flat.X) / MathF.Sqrt(len2);
                if (t >= 0f && t <= 1f && side <= p.Size.X / 2f
                    && MathF.Abs(p.From.Y + d.Y * t - point.Y) <= SurfaceTolerance)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => $"{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}";

    /// <summary>Where the reading is: file and level, for the messages.</summary>
    private sealed class Context
    {
        public Context(string file, string level)
        {
            File = file;
            Level = level;
        }

        public string File { get; }
        public string Level { get; }

        public SceneBuildException Fault(string field, string problem) => new($"{File}: {Level}: {field}: {problem}");

        public void ExpectObject(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fault(field, "must be an object { … }");
            }
        }

        /// <summary>Refuses a name given twice in one object, anywhere in <paramref name="e"/>.</summary>
        public void NoDuplicateNames(JsonElement e, string field)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    var where = field.Length == 0 ? p.Name : field + "." + p.Name;
                    if (!names.Add(p.Name))
                    {
                        throw Fault(where, "is given twice; give each field once");
                    }
                    NoDuplicateNames(p.Value, where);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    NoDuplicateNames(item, $"{field}[{i++}]");
                }
            }
        }

        public void AllowOnly(JsonElement e, string field, params string[] names)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(names, p.Name) < 0)
                {
                    var where = field.Length == 0 ? p.Name : field + "." + p.Name;
                    throw Fault(where, $"is not a field here (fields: {string.Join(", ", names.Where(n => n.Length > 0))})");
                }
            }
        }

        public JsonElement RequiredObject(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(name, "is missing");
            }
            ExpectObject(v, name);
            return v;
        }

        public string RequiredString(JsonElement e, string name, string? field = null)
        {
            field ??= name;
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(field, "is missing");
            }
            return StringOf(v, field);
        }

        public string StringOf(JsonElement v, string field) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(field, "must be a text in double quotes");

        public int RequiredInt(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(name, "is missing");
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            {
                throw Fault(name, "must be a whole number");
            }
            return i;
        }

        public float OptionalFloat(JsonElement e, string name, string field, float fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                return fallback;
            }
            return FloatOf(v, field);
        }

        private float FloatOf(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 10000)
            {
                throw Fault(field, "must be a number (metres or degrees, at most 10000)");
            }
            return (float)d;
        }

        public Vector3 Vector(JsonElement e, string name, string field)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(field, "is missing");
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            {
                throw Fault(field, "must be three numbers [x, y, z] in metres");
            }
            return new Vector3(FloatOf(v[0], field + "[0]"), FloatOf(v[1], field + "[1]"), FloatOf(v[2], field + "[2]"));
        }

        public LevelPose Pose(JsonElement e, string field)
        {
            if (field == "start")
            {
                AllowOnly(e, field, "at", "yaw");
            }
            return new LevelPose(Vector(e, "at", field + ".at"), OptionalFloat(e, "yaw", field + ".yaw", 0f));
        }
    }
}

/// <summary>An upright rectangle on the ground plane (x/z), for overlap checks.</summary>
public readonly record struct Footprint(Vector3 Center, float Width, float Length, float Yaw)
{
    private Vector2 AxisX => new(MathF.Cos(Yaw * MathUtil.Deg2Rad), -MathF.Sin(Yaw * MathUtil.Deg2Rad));

    private Vector2 AxisZ => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), MathF.Cos(Yaw * MathUtil.Deg2Rad));

    private Vector2 C => new(Center.X, Center.Z);

    public bool Contains(Vector3 point)
    {
        var rel = new Vector2(point.X, point.Z) - C;
        return MathF.Abs(Vector2.Dot(rel, AxisX)) <= Width / 2f + 1e-4f && MathF.Abs(Vector2.Dot(rel, AxisZ)) <= Length / 2f + 1e-4f;
    }

    /// <summary>Separating-axis test of two rectangles; touching edges do not count.</summary>
    public bool Overlaps(Footprint other)
    {
        foreach (var axis in new[] { AxisX, AxisZ, other.AxisX, other.AxisZ })
        {
            var (a0, a1) = Project(axis);
            var (b0, b1) = other.Project(axis);
            if (a1 <= b0 + 1e-4f || b1 <= a0 + 1e-4f)
            {
                return false;
            }
        }
        return true;
    }

    private (float Min, float Max) Project(Vector2 axis)
    {
        var c = Vector2.Dot(C, axis);
        var r = MathF.Abs(Vector2.Dot(AxisX, axis)) * Width / 2f + MathF.Abs(Vector2.Dot(AxisZ, axis)) * Length / 2f;
        return (c - r, c + r);
    }
}

/// <summary>The fifty levels, by mode; entry n−1 of a list is level n.</summary>
public sealed record LevelSet(IReadOnlyList<LevelLayout> Ground, IReadOnlyList<LevelLayout> ParkingLot, IReadOnlyList<LevelLayout> MultiStory)
{
    public IReadOnlyList<LevelLayout> Of(Mode mode) => mode switch
    {
        Mode.Ground => Ground,
        Mode.ParkingLot => ParkingLot,
        _ => MultiStory,
    };
}
