using System.Globalization;
using System.Numerics;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>One thing wrong with where a level puts its start, its bay or a part: the field (as a level file names it), the part's index (-1 for the start and the bay) and the reason.</summary>
public readonly record struct LevelProblem(string Field, int Part, string Reason)
{
    public override string ToString() => $"{Field}: {Reason}";
}

/// <summary>
/// The checks of where things stand in a level: the start and the bay on a floor or ramp, the bay
/// big enough for the largest jeep, no obstacle over the start or inside the bay. The level files
/// stop at the first problem; the level editor shows them all as the player builds.
/// </summary>
public static class LevelChecks
{
    /// <summary>Room a bay leaves beside the largest jeep, metres in all: across (both sides) and along (both ends).</summary>
    public const float BayRoomAcross = 0.3f;
    public const float BayRoomAlong = 0.2f;

    /// <summary>The largest jeep of the showroom by footprint: the one every bay must take.</summary>
    public static JeepSettings Largest { get; } = JeepCatalogue.All.OrderByDescending(j => j.Width * j.Length).First();

    /// <summary>The narrowest and shortest bay the largest jeep parks in, metres.</summary>
    public static float MinBayWidth => Largest.Width + BayRoomAcross;
    public static float MinBayLength => Largest.Length + BayRoomAlong;

    /// <summary>The bay's size problem, or null when it takes the largest jeep with its room (and is no larger than 12 × 15 m).</summary>
    public static LevelProblem? BaySize(float width, float length)
    {
        if (width < MinBayWidth - 1e-4f || width > 12f)
        {
            return new LevelProblem("bay.width", -1, $"is {Num(width)} m wide; a bay is {Num(MinBayWidth)} to 12 m wide (the {Largest.DisplayName}, {Num(Largest.Width)} m, with room beside it)");
        }
        if (length < MinBayLength - 1e-4f || length > 15f)
        {
            return new LevelProblem("bay.length", -1, $"is {Num(length)} m long; a bay is {Num(MinBayLength)} to 15 m long (the {Largest.DisplayName}, {Num(Largest.Length)} m, with room at its ends)");
        }
        return null;
    }

    /// <summary>Every placement problem of <paramref name="layout"/>, in the order a level file reports them.</summary>
    public static List<LevelProblem> Placement(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var problems = new List<LevelProblem>();
        var startPrint = new Footprint(layout.Start.Position, LevelFile.JeepWidth, LevelFile.JeepLength, layout.Start.Yaw);
        var bayPrint = new Footprint(layout.Bay.Pose.Position, layout.Bay.Width, layout.Bay.Length, layout.Bay.Pose.Yaw);
        if (!LevelFile.OnSurface(layout, layout.Start.Position))
        {
            problems.Add(new("start.at", -1, $"({Vec(layout.Start.Position)}) does not lie on a floor or ramp of the level (within {Num(LevelFile.SurfaceTolerance)} m of its surface)"));
        }
        if (!LevelFile.OnSurface(layout, layout.Bay.Pose.Position))
        {
            problems.Add(new("bay.at", -1, $"({Vec(layout.Bay.Pose.Position)}) does not lie on a floor or ramp of the level (within {Num(LevelFile.SurfaceTolerance)} m of its surface)"));
        }
        for (var i = 0; i < layout.Parts.Count; i++)
        {
            var p = layout.Parts[i];
            if (p.Kind is PartKind.Gate or PartKind.Hint && !LevelFile.OnSurface(layout, p.Position))
            {
                problems.Add(new($"parts[{i}].at", i, $"({Vec(p.Position)}) does not lie on a floor or ramp of the level (a {KindWord(p.Kind)} stands on the surface)"));
            }
            if (!p.Crash || p.Kind is PartKind.Floor or PartKind.Ramp or PartKind.Line or PartKind.Hint)
            {
                continue;
            }
            var width = p.Kind == PartKind.Gate ? p.Size.X + 2 * PartDefaults.GatePost : p.Size.X;
            var print = new Footprint(p.Position, width, p.Size.Z, p.Yaw);
            if (HeightsOverlap(p, layout.Start.Position.Y) && print.Overlaps(startPrint))
            {
                problems.Add(new($"parts[{i}]", i, $"(a {KindWord(p.Kind)} at {Vec(p.Position)}) stands where the jeep starts"));
            }
            if (HeightsOverlap(p, layout.Bay.Pose.Position.Y) && print.Overlaps(bayPrint))
            {
                problems.Add(new($"parts[{i}]", i, $"(a {KindWord(p.Kind)} at {Vec(p.Position)}) stands inside the bay"));
            }
        }
        return problems;
    }

    private static bool HeightsOverlap(LevelPart p, float baseY) =>
        p.Position.Y < baseY + LevelFile.JeepHeight && p.Position.Y + p.Size.Y > baseY + 0.05f;

    public static string KindWord(PartKind kind) => kind.ToString().ToLowerInvariant();

    internal static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    internal static string Vec(Vector3 v) => $"{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}";
}
