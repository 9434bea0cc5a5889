using System.Numerics;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Planning;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>What a piece of a level layout is; it decides the default size, look and whether hitting it is a crash.</summary>
public enum PartKind
{
    /// <summary>A slab to drive on; its position's height is the driving surface, it extends down by its height.</summary>
    Floor,
    /// <summary>A slab from one point of the driving surface to another (no steeper than 15°).</summary>
    Ramp,
    Wall,
    /// <summary>A parked car.</summary>
    Car,
    Cone,
    /// <summary>A low road barrier block.</summary>
    Barrier,
    Pillar,
    /// <summary>A painted line on the surface: no collider.</summary>
    Line,
    /// <summary>A barrier gate across a lane: two posts (obstacles) and an arm that lifts while the jeep is near.</summary>
    Gate,
    /// <summary>The reverse-parking hint zone with its marker: no collider.</summary>
    Hint,
}

/// <summary>A position on the driving surface and a heading (degrees; positive turns left seen from above).</summary>
public readonly record struct LevelPose(Vector3 Position, float Yaw);

/// <summary>Which short side of a bay has no painted line: the side the jeep drives in by.</summary>
public enum BayOpening
{
    /// <summary>Behind a jeep parked facing the bay's heading: drive in forward.</summary>
    Back,
    /// <summary>In front of it: reverse in.</summary>
    Front,
    /// <summary>Both short sides open.</summary>
    Both,
}

/// <summary>The parking bay: painted rectangle on the surface, round trigger zone at its centre.</summary>
public sealed record LevelBay(LevelPose Pose, float Width, float Length, float ZoneRadius, BayOpening Open)
{
    /// <summary>Both short sides are open: the bay may be parked facing either way along it.</summary>
    public bool OpenBothEnds => Open == BayOpening.Both;

    /// <summary>The painted rectangle and its heading in the level data's own frame (the scene moves each level to its place).</summary>
    public BayArea Area => new(Pose.Position, Pose.Yaw, Width, Length, OpenBothEnds);
}

/// <summary>
/// One piece of a layout. <see cref="Position"/> is the point on the surface the piece stands on
/// (floors: the top of the slab); <see cref="Size"/> is width (x), height (y) and length (z) in metres.
/// Ramps use <see cref="From"/>/<see cref="To"/> (points on the driving surface), the width in Size.X,
/// the slab's thickness in Size.Y and its sloping length in Size.Z; <see cref="Rails"/> puts a low
/// wall (an obstacle) along each side.
/// </summary>
public sealed record LevelPart(
    PartKind Kind,
    Vector3 Position,
    float Yaw,
    Vector3 Size,
    Rgba Color,
    string Material,
    bool Crash,
    Vector3 From,
    Vector3 To,
    bool Rails = false)
{
    /// <summary>Slope of a ramp in degrees (0 for the other kinds).</summary>
    public float SlopeDegrees
    {
        get
        {
            if (Kind != PartKind.Ramp)
            {
                return 0f;
            }
            var d = To - From;
            var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            return MathF.Atan2(MathF.Abs(d.Y), run) * 180f / MathF.PI;
        }
    }
}

/// <summary>A camera pose for the level: where it stands and what it looks at.</summary>
public readonly record struct LevelView(Vector3 Position, Vector3 LookAt);

/// <summary>One level as its data file gives it, checked.</summary>
public sealed record LevelLayout(
    Mode Mode,
    int Number,
    string File,
    string Instruction,
    LevelPose Start,
    LevelBay Bay,
    LevelView View,
    IReadOnlyList<LevelPart> Parts)
{
    /// <summary>"Ground Level 3", "Parking Lot Level 3", "Multi Story Level 3".</summary>
    public string Name => LevelNames.Layout(Mode, Number);
}

/// <summary>The names of a level's objects in the gameplay scene.</summary>
public static class LevelNames
{
    public static string ModeWords(Mode mode) => mode switch
    {
        Mode.Ground => "Ground",
        Mode.ParkingLot => "Parking Lot",
        _ => "Multi Story",
    };

    /// <summary>The number of a player's own level (the level editor's, or one played with <c>--level</c>): its objects are "Own Level …".</summary>
    public const int Own = 0;

    public static string Layout(Mode mode, int n) => n == Own ? "Own Level" : $"{ModeWords(mode)} Level {n.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public static string Start(Mode mode, int n) => Layout(mode, n) + " Start";

    public static string Bay(Mode mode, int n) => Layout(mode, n) + " Bay";

    public static string View(Mode mode, int n) => Layout(mode, n) + " View";

    /// <summary>The data file of a level, relative to the levels folder: "ground-03.json", "parking-03.json", "multi-03.json".</summary>
    public static string FileName(Mode mode, int n) => mode switch
    {
        Mode.Ground => "ground",
        Mode.ParkingLot => "parking",
        _ => "multi",
    } + "-" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".json";
}
