using System.Globalization;
using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level.Editor;

/// <summary>What the player can place in the level editor (the script word is the lower-case name).</summary>
public enum EditorKind
{
    Start,
    Bay,
    Car,
    Cone,
    Wall,
    Pillar,
    Barrier,
    Kerb,
    Line,
}

/// <summary>
/// One thing placed in the editor, in the lot's own frame: where it stands on the ground (x, z,
/// metres), its heading (degrees, as in the level files: 0 faces +z, positive turns left), its size
/// (width, height, length, metres) and colour. Its number stays the same for its life, so scripts
/// and undo can name it; numbers are not reused.
/// </summary>
public sealed record EditorItem(int Number, EditorKind Kind, Vector2 At, float Yaw, Vector3 Size, Rgba Color, BayOpening Open = BayOpening.Back)
{
    /// <summary>The script and trace word of the kind: "start", "bay", "car", …</summary>
    public string Word => EditorKinds.Word(Kind);

    /// <summary>The footprint on the ground (height ignored).</summary>
    public Footprint Print(float y = 0f) => new(new Vector3(At.X, y, At.Y), Size.X, Size.Z, Yaw);

    /// <summary>"car 3 at 2.5, -4 facing 90°".</summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture, "{0} {1} at {2:0.##}, {3:0.##}", Word, Number, At.X, At.Y);
}

/// <summary>The kinds of the editor's palette: their defaults (the game's levels' sizes) and how each becomes a part of a level file.</summary>
public static class EditorKinds
{
    public static readonly IReadOnlyList<EditorKind> All = Enum.GetValues<EditorKind>();

    /// <summary>A bay as the editor first puts one down: 3 m × 6 m, entered forward.</summary>
    public const float BayWidth = 3f;
    public const float BayLength = 6f;

    /// <summary>Height of a wall (a fence or parapet) and of a kerb, metres.</summary>
    public const float WallHeight = 1f;
    public const float KerbHeight = 0.25f;

    public static readonly Rgba KerbColor = new(185, 180, 168);

    /// <summary>Colours of parked cars, the palette's choice; the first is the default.</summary>
    public static readonly IReadOnlyList<Rgba> CarColors = new Rgba[]
    {
        new(196, 48, 43), new(40, 88, 168), new(230, 230, 226), new(38, 40, 44), new(120, 124, 130),
        new(48, 130, 95), new(140, 40, 110), new(90, 58, 40), new(60, 110, 150), new(184, 176, 160),
    };

    public static string Word(EditorKind kind) => kind.ToString().ToLowerInvariant();

    public static EditorKind? Parse(string word)
    {
        foreach (var k in All)
        {
            if (string.Equals(Word(k), word, StringComparison.Ordinal))
            {
                return k;
            }
        }
        return null;
    }

    /// <summary>Whether an optional width and length may be given (a bay, a wall, a kerb, a line).</summary>
    public static bool Sized(EditorKind kind) => kind is EditorKind.Bay or EditorKind.Wall or EditorKind.Kerb or EditorKind.Line;

    /// <summary>Whether it is one of a kind: a level has one start and one bay.</summary>
    public static bool Single(EditorKind kind) => kind is EditorKind.Start or EditorKind.Bay;

    /// <summary>The size a new one takes (width, height, length), from the game's levels.</summary>
    public static Vector3 DefaultSize(EditorKind kind) => kind switch
    {
        EditorKind.Start => new Vector3(LevelFile.JeepWidth, LevelFile.JeepHeight, LevelFile.JeepLength),
        EditorKind.Bay => new Vector3(BayWidth, 0.01f, BayLength),
        EditorKind.Wall => new Vector3(0.25f, WallHeight, 6f),
        EditorKind.Kerb => new Vector3(0.3f, KerbHeight, 4f),
        EditorKind.Car => PartDefaults.Of(PartKind.Car, 0).Size!.Value,
        EditorKind.Cone => PartDefaults.Of(PartKind.Cone, 0).Size!.Value,
        EditorKind.Pillar => PartDefaults.Of(PartKind.Pillar, 0).Size!.Value,
        EditorKind.Barrier => PartDefaults.Of(PartKind.Barrier, 0).Size!.Value,
        _ => PartDefaults.Of(PartKind.Line, 0).Size!.Value,
    };

    public static Rgba DefaultColor(EditorKind kind) => kind switch
    {
        EditorKind.Start => new Rgba(80, 170, 255),
        EditorKind.Bay => new Rgba(255, 210, 31),
        EditorKind.Car => CarColors[0],
        EditorKind.Kerb => KerbColor,
        EditorKind.Wall => PartDefaults.Of(PartKind.Wall, 0).Color,
        EditorKind.Cone => PartDefaults.Of(PartKind.Cone, 0).Color,
        EditorKind.Pillar => PartDefaults.Of(PartKind.Pillar, 0).Color,
        EditorKind.Barrier => PartDefaults.Of(PartKind.Barrier, 0).Color,
        _ => PartDefaults.Of(PartKind.Line, 0).Color,
    };

    /// <summary>The level part an item becomes (not for the start or the bay), standing at height <paramref name="y"/>.</summary>
    public static LevelPart ToPart(EditorItem item, float y)
    {
        ArgumentNullException.ThrowIfNull(item);
        var at = new Vector3(item.At.X, y, item.At.Y);
        var kind = item.Kind switch
        {
            EditorKind.Car => PartKind.Car,
            EditorKind.Cone => PartKind.Cone,
            EditorKind.Pillar => PartKind.Pillar,
            EditorKind.Barrier => PartKind.Barrier,
            EditorKind.Line => PartKind.Line,
            EditorKind.Wall or EditorKind.Kerb => PartKind.Wall,
            _ => throw new ArgumentException($"a {item.Word} is not a part", nameof(item)),
        };
        var d = PartDefaults.Of(kind, 0);
        return new LevelPart(kind, at, item.Yaw, item.Size, item.Color, d.Material, d.Crash, at, at);
    }

    /// <summary>The item a level part becomes when a level file is opened in the editor; null for the lot's own parts (floors, ramps) and kinds the palette lacks.</summary>
    public static EditorItem? FromPart(LevelPart part, int number)
    {
        ArgumentNullException.ThrowIfNull(part);
        EditorKind? kind = part.Kind switch
        {
            PartKind.Car => EditorKind.Car,
            PartKind.Cone => EditorKind.Cone,
            PartKind.Pillar => EditorKind.Pillar,
            PartKind.Barrier => EditorKind.Barrier,
            PartKind.Line => EditorKind.Line,
            PartKind.Wall => part.Size.Y <= 0.4f ? EditorKind.Kerb : EditorKind.Wall,
            _ => null,
        };
        if (kind == null || !part.Crash && part.Kind != PartKind.Line || part.Crash && part.Kind == PartKind.Line)
        {
            return null;
        }
        var d = PartDefaults.Of(part.Kind, 0);
        if (part.Material != d.Material)
        {
            return null;
        }
        return new EditorItem(number, kind.Value, new Vector2(part.Position.X, part.Position.Z), part.Yaw, part.Size, part.Color);
    }
}
