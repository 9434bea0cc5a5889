using System.Globalization;
using System.Text.Json;
using Vireo.Game.State;

namespace Vireo.Game.Level.Replays;

/// <summary>How a kept drive ended.</summary>
public enum DriveEnd
{
    /// <summary>The completion bar filled: the level is complete.</summary>
    Parked,

    /// <summary>The crash that fails the level.</summary>
    Failed,

    /// <summary>The level was left (restart, next level, a menu).</summary>
    Left,

    /// <summary>The game was closed during the drive.</summary>
    Quit,
}

/// <summary>
/// What a kept drive says about itself, besides its steps: which game made it (its version), which
/// level (mode, number, the level file's name and the SHA-256 of its text), which jeep (its place in
/// the showroom, its name and a hash of its tuning), the physics it ran on, the saved choices the
/// gameplay scene set itself up from, who drove, and how it ended (when, how many steps, its pose
/// fingerprint, its time, stars and hits).
/// </summary>
public sealed record ReplayHeader
{
    public required string GameVersion { get; init; }

    /// <summary>When the drive ended, UTC.</summary>
    public required DateTime Recorded { get; init; }

    public required Mode Mode { get; init; }
    public required int Level { get; init; }

    /// <summary>The level file's name ("ground-03.json"), or the path of a player's own level.</summary>
    public required string LevelFile { get; init; }

    /// <summary>SHA-256 of the level file's text, lower-case hex.</summary>
    public required string LevelHash { get; init; }

    /// <summary>Whether the level is a player's own (not one of the game's).</summary>
    public bool OwnLevel { get; init; }

    /// <summary>The jeep's place in the showroom, and its object name ("Jeep Scout").</summary>
    public required int Jeep { get; init; }
    public required string JeepName { get; init; }

    /// <summary>A hash of every tuning figure of the jeep (its mass, engine, tyres…): a retuned jeep drives otherwise.</summary>
    public required string JeepHash { get; init; }

    /// <summary>The physics: fixed step, seconds; library steps per fixed step; solver sub-steps per library step.</summary>
    public required float PhysicsStep { get; init; }
    public required int WorldSteps { get; init; }
    public required int Substeps { get; init; }

    /// <summary>The parking-lot layout's saved level (<c>levelGS</c>), which it lays out beside the bootstrap's.</summary>
    public int LayoutLevel { get; init; }

    /// <summary>Who drove: "player", or "autopilot" for its drive while it shows the level.</summary>
    public string Driver { get; init; } = PlayerDriver;

    /// <summary>The autopilot drove it to show the player the level ("Show me"): the bay paid nothing.</summary>
    public bool ShowMe { get; init; }

    public const string PlayerDriver = "player";
    public const string AutopilotDriver = "autopilot";

    public required DriveEnd End { get; init; }

    /// <summary>Physics steps of the drive (50 a second).</summary>
    public required int Steps { get; init; }

    /// <summary>The step at which the countdown started (the instruction panel's OK), or −1 when it did not.</summary>
    public int CountdownStep { get; init; } = -1;

    /// <summary>The pose fingerprint at the drive's last step.</summary>
    public required ulong Fingerprint { get; init; }

    /// <summary>Seconds of the countdown used; stars (0 unless parked) and hits.</summary>
    public float Seconds { get; init; }
    public int Stars { get; init; }
    public int Hits { get; init; }

    public string LevelName => LevelNames.Layout(Mode, Level);

    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteString("game", GameInfo.Title);
        w.WriteString("version", GameVersion);
        w.WriteString("recorded", Recorded.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        w.WriteStartObject("level");
        w.WriteString("mode", Mode.ToString());
        w.WriteNumber("number", Level);
        w.WriteString("file", LevelFile);
        w.WriteString("sha256", LevelHash);
        w.WriteBoolean("own", OwnLevel);
        w.WriteNumber("layoutLevel", LayoutLevel);
        w.WriteEndObject();
        w.WriteStartObject("jeep");
        w.WriteNumber("index", Jeep);
        w.WriteString("name", JeepName);
        w.WriteString("tuning", JeepHash);
        w.WriteEndObject();
        w.WriteStartObject("physics");
        w.WriteNumber("step", PhysicsStep);
        w.WriteNumber("worldSteps", WorldSteps);
        w.WriteNumber("substeps", Substeps);
        w.WriteEndObject();
        w.WriteStartObject("drive");
        w.WriteString("driver", Driver);
        w.WriteBoolean("showMe", ShowMe);
        w.WriteString("end", End.ToString().ToLowerInvariant());
        w.WriteNumber("steps", Steps);
        w.WriteNumber("countdownStep", CountdownStep);
        w.WriteString("fingerprint", Vehicle.Drives.PoseFingerprint.Hex(Fingerprint));
        w.WriteNumber("seconds", MathF.Round(Seconds, 3));
        w.WriteNumber("stars", Stars);
        w.WriteNumber("hits", Hits);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Reads a header; a field missing or out of its range is a <see cref="Vehicle.Drives.DriveFormatException"/> naming it.</summary>
    public static ReplayHeader Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Bad("its header is not an object");
        }
        if (Text(root, "game") != GameInfo.Title)
        {
            throw Bad($"it was not made by {GameInfo.Title}");
        }
        var level = Part(root, "level");
        var jeep = Part(root, "jeep");
        var physics = Part(root, "physics");
        var drive = Part(root, "drive");
        if (!Enum.TryParse<Mode>(Text(level, "mode"), false, out var mode) || !Enum.IsDefined(mode))
        {
            throw Bad($"level.mode '{Text(level, "mode")}' is not a mode");
        }
        var own = Bool(level, "own");
        var number = own ? Int(level, "number", LevelNames.Own, LevelNames.Own) : Int(level, "number", 1, ModeTable.Of(mode).LevelCount);
        if (!DateTime.TryParse(Text(root, "recorded"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var recorded))
        {
            throw Bad("recorded is not a time");
        }
        var endText = Text(drive, "end");
        if (!Enum.TryParse<DriveEnd>(endText, true, out var end) || !Enum.IsDefined(end) || endText != end.ToString().ToLowerInvariant())
        {
            throw Bad($"drive.end '{endText}' is not how a drive ends");
        }
        var driver = Text(drive, "driver");
        if (driver != PlayerDriver && driver != AutopilotDriver)
        {
            throw Bad($"drive.driver '{driver}' is neither {PlayerDriver} nor {AutopilotDriver}");
        }
        if (!ulong.TryParse(Text(drive, "fingerprint"), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var fingerprint) || Text(drive, "fingerprint").Length != 16)
        {
            throw Bad("drive.fingerprint is not 16 hex digits");
        }
        var hash = Text(level, "sha256");
        if (hash.Length != 64 || !hash.All(Uri.IsHexDigit))
        {
            throw Bad("level.sha256 is not 64 hex digits");
        }
        var steps = Int(drive, "steps", 0, Vehicle.Drives.DriveTrack.MaxSteps);
        return new ReplayHeader
        {
            GameVersion = Text(root, "version"),
            Recorded = recorded,
            Mode = mode,
            Level = number,
            LevelFile = Text(level, "file"),
            LevelHash = hash,
            OwnLevel = own,
            LayoutLevel = Int(level, "layoutLevel", 0, ModeTable.ParkingLot.LevelCount),
            Jeep = Int(jeep, "index", 0, 63),
            JeepName = Text(jeep, "name"),
            JeepHash = Text(jeep, "tuning"),
            PhysicsStep = Float(physics, "step", 0.001f, 1f),
            WorldSteps = Int(physics, "worldSteps", 1, 64),
            Substeps = Int(physics, "substeps", 1, 64),
            Driver = driver,
            ShowMe = Bool(drive, "showMe"),
            End = end,
            Steps = steps,
            CountdownStep = Int(drive, "countdownStep", -1, steps),
            Fingerprint = fingerprint,
            Seconds = Float(drive, "seconds", 0f, 1e6f),
            Stars = Int(drive, "stars", 0, 3),
            Hits = Int(drive, "hits", 0, 1_000_000),
        };
    }

    private static Vehicle.Drives.DriveFormatException Bad(string why) => new(why);

    private static JsonElement Part(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw Bad($"its header has no {name}");

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad($"its header has no text {name}");

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Bad($"its header has no true or false {name}");

    private static int Int(JsonElement e, string name, int min, int max) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max
            ? n
            : throw Bad($"its header's {name} is not a whole number from {min} to {max}");

    private static float Float(JsonElement e, string name, float min, float max) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && f >= min && f <= max
            ? f
            : throw Bad($"its header's {name} is not a number from {min} to {max}");
}
