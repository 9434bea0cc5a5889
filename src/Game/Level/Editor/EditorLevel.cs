using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Level.Editor;

/// <summary>Something wrong with a level being built: the item it is about (0: the level as a whole) and why, in the player's words.</summary>
public readonly record struct EditorProblem(int Number, string Reason);

/// <summary>
/// A level as the editor holds it: the lot (its floors and fences, which stay put) and the items
/// the player placed, each with a number of its own. A value: every change makes a new one, which
/// is what undo keeps.
/// </summary>
public sealed class EditorLevel
{
    /// <summary>The grid positions snap to, metres.</summary>
    public const float Grid = 0.25f;

    /// <summary>Rotation step without Shift, degrees.</summary>
    public const float YawStep = 15f;

    /// <summary>Most items a level may hold (the game's largest levels have some three hundred parts).</summary>
    public const int MaxItems = 400;

    private EditorLevel(string lotName, IReadOnlyList<LevelPart> lot, Vector2 halfSize, IReadOnlyList<EditorItem> items, int nextNumber)
    {
        LotName = lotName;
        Lot = lot;
        HalfSize = halfSize;
        Items = items;
        NextNumber = nextNumber;
    }

    /// <summary>The preset's name ("small", …), or "file" for a lot read from a level file that matches none.</summary>
    public string LotName { get; }

    /// <summary>The lot's own parts: floors, ramps, fences (and any part of a file the palette has no kind for).</summary>
    public IReadOnlyList<LevelPart> Lot { get; }

    /// <summary>Half the lot's extent (x, z), metres: what the camera frames.</summary>
    public Vector2 HalfSize { get; }

    public IReadOnlyList<EditorItem> Items { get; }

    /// <summary>What the camera frames: the corners of the lot's extent on the ground and of each raised floor and ramp at its height.</summary>
    public IEnumerable<Vector3> Outline()
    {
        foreach (var c in Corners(Vector3.Zero, HalfSize.X * 2f, HalfSize.Y * 2f, 0f))
        {
            yield return c;
        }
        foreach (var p in Lot.Where(p => (p.Kind == PartKind.Floor && p.Position.Y > 0.05f) || p.Kind == PartKind.Ramp))
        {
            var top = p.Kind == PartKind.Ramp ? MathF.Max(p.From.Y, p.To.Y) : p.Position.Y;
            foreach (var c in Corners(p.Position with { Y = top }, p.Size.X, p.Size.Z, p.Yaw))
            {
                yield return c;
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Vector3 centre, float width, float length, float yaw)
    {
        var turn = MathUtil.FromYaw(yaw);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            yield return centre + Vector3.Transform(new Vector3(sx * width / 2f, 0, sz * length / 2f), turn);
        }
    }

    public int NextNumber { get; }

    public EditorItem? Start => Items.FirstOrDefault(i => i.Kind == EditorKind.Start);

    public EditorItem? Bay => Items.FirstOrDefault(i => i.Kind == EditorKind.Bay);

    public static EditorLevel New(LotPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        return new EditorLevel(preset.Name, preset.Parts, preset.HalfSize, Array.Empty<EditorItem>(), 1);
    }

    public EditorItem? Find(int number) => Items.FirstOrDefault(i => i.Number == number);

    /// <summary>A position on the grid.</summary>
    public static Vector2 Snap(Vector2 at) => new(MathF.Round(at.X / Grid) * Grid, MathF.Round(at.Y / Grid) * Grid);

    /// <summary>A heading in (−180, 180], degrees, rounded to a hundredth.</summary>
    public static float NormalYaw(float yaw)
    {
        var y = yaw % 360f;
        if (y > 180f)
        {
            y -= 360f;
        }
        else if (y <= -180f)
        {
            y += 360f;
        }
        return MathF.Round(y, 2);
    }

    /// <summary>A new item of <paramref name="kind"/> (its default size unless given: width and length); a second start or bay takes the place of the first.</summary>
    public EditorLevel Add(EditorKind kind, Vector2 at, float yaw, Vector2? size, out EditorItem item)
    {
        var s = EditorKinds.DefaultSize(kind);
        if (size is { } wl)
        {
            s = new Vector3(wl.X, s.Y, wl.Y);
        }
        var color = kind == EditorKind.Car
            ? EditorKinds.CarColors[Items.Count(i => i.Kind == EditorKind.Car) % EditorKinds.CarColors.Count]
            : EditorKinds.DefaultColor(kind);
        item = new EditorItem(NextNumber, kind, at, NormalYaw(yaw), s, color);
        var items = Items.Where(i => !(EditorKinds.Single(kind) && i.Kind == kind)).Append(item).ToList();
        return new EditorLevel(LotName, Lot, HalfSize, items, NextNumber + 1);
    }

    /// <summary>The same level with <paramref name="item"/> in place of the item of its number.</summary>
    public EditorLevel Replace(EditorItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var items = Items.Select(i => i.Number == item.Number ? item with { Yaw = NormalYaw(item.Yaw) } : i).ToList();
        return new EditorLevel(LotName, Lot, HalfSize, items, NextNumber);
    }

    public EditorLevel Remove(int number) =>
        new(LotName, Lot, HalfSize, Items.Where(i => i.Number != number).ToList(), NextNumber);

    /// <summary>A copy of item <paramref name="number"/> beside it (one grid step per metre to the right and back); null when there is none, or for a start or bay.</summary>
    public EditorLevel? Duplicate(int number, Vector2 offset, out EditorItem? copy)
    {
        copy = null;
        var original = Find(number);
        if (original == null || EditorKinds.Single(original.Kind))
        {
            return null;
        }
        copy = original with { Number = NextNumber, At = Snap(original.At + offset) };
        return new EditorLevel(LotName, Lot, HalfSize, Items.Append(copy).ToList(), NextNumber + 1);
    }

    /// <summary>Height of the driving surface at a point: the top of the highest floor or ramp under it (0 off the lot).</summary>
    public float SurfaceY(Vector2 at)
    {
        var best = float.NegativeInfinity;
        var point = new Vector3(at.X, 0, at.Y);
        foreach (var p in Lot)
        {
            if (p.Kind == PartKind.Floor && new Footprint(p.Position, p.Size.X, p.Size.Z, p.Yaw).Contains(point))
            {
                best = MathF.Max(best, p.Position.Y);
            }
            else if (p.Kind == PartKind.Ramp)
            {
                var d = p.To - p.From;
                var flat = new Vector2(d.X, d.Z);
                var len2 = flat.LengthSquared();
                var rel = new Vector2(at.X - p.From.X, at.Y - p.From.Z);
                var t = Vector2.Dot(rel, flat) / len2;
                var side = MathF.Abs(rel.X * flat.Y - rel.Y * flat.X) / MathF.Sqrt(len2);
                if (t >= 0f && t <= 1f && side <= p.Size.X / 2f)
                {
                    best = MathF.Max(best, p.From.Y + d.Y * t);
                }
            }
        }
        return float.IsNegativeInfinity(best) ? 0f : MathF.Round(best, 3);
    }

    /// <summary>The level in the game's form, unchecked; null while it lacks a start or a bay. Also gives which item each part came from (0: the lot's own).</summary>
    public LevelLayout? ToLayout(string file, out IReadOnlyList<int> partItems)
    {
        var start = Start;
        var bay = Bay;
        var parts = new List<LevelPart>(Lot);
        var owners = new List<int>(Enumerable.Repeat(0, Lot.Count));
        foreach (var item in Items)
        {
            if (EditorKinds.Single(item.Kind))
            {
                continue;
            }
            parts.Add(EditorKinds.ToPart(item, SurfaceY(item.At)));
            owners.Add(item.Number);
        }
        partItems = owners;
        if (start == null || bay == null)
        {
            return null;
        }
        var startPose = new LevelPose(new Vector3(start.At.X, SurfaceY(start.At), start.At.Y), start.Yaw);
        var bayPose = new LevelPose(new Vector3(bay.At.X, SurfaceY(bay.At), bay.At.Y), bay.Yaw);
        var zone = MathF.Min(0.8f, MathF.Min(bay.Size.X, bay.Size.Z) / 2f);
        var levelBay = new LevelBay(bayPose, bay.Size.X, bay.Size.Z, zone, bay.Open);
        return new LevelLayout(Mode.Ground, LevelNames.Own, file, LevelFile.OwnInstruction, startPose, levelBay, LevelFile.DefaultView(levelBay), parts);
    }

    public LevelLayout? ToLayout(string file) => ToLayout(file, out _);

    /// <summary>
    /// Everything that keeps the level from being played, in the player's words: no start or bay,
    /// a bay too small for the largest jeep, a start or bay off the floor, a part over the start or
    /// in the bay, a part placed twice; and last whatever the level file's own reading finds.
    /// </summary>
    public List<EditorProblem> Problems()
    {
        var problems = new List<EditorProblem>();
        var start = Start;
        var bay = Bay;
        if (start == null)
        {
            problems.Add(new EditorProblem(0, "no start yet: place the start where the jeep sets off"));
        }
        if (bay == null)
        {
            problems.Add(new EditorProblem(0, "no bay yet: place the bay the jeep parks in"));
        }
        if (bay != null && LevelChecks.BaySize(bay.Size.X, bay.Size.Z) is { } size)
        {
            problems.Add(new EditorProblem(bay.Number, $"the bay {size.Reason}"));
        }
        var seen = new Dictionary<(EditorKind, Vector2, float, Vector3), int>();
        foreach (var i in Items)
        {
            if (!seen.TryAdd((i.Kind, i.At, i.Yaw, i.Size), i.Number))
            {
                problems.Add(new EditorProblem(i.Number, $"lies exactly on {i.Word} {seen[(i.Kind, i.At, i.Yaw, i.Size)].ToString(CultureInfo.InvariantCulture)}: move or delete one"));
            }
        }
        var layout = ToLayout("level", out var owners);
        if (layout == null)
        {
            return problems;
        }
        foreach (var p in LevelChecks.Placement(layout))
        {
            if (p.Field == "start.at")
            {
                problems.Add(new EditorProblem(start!.Number, "the start is off the floor: put it on the lot"));
            }
            else if (p.Field == "bay.at")
            {
                problems.Add(new EditorProblem(bay!.Number, "the bay is off the floor: put it on the lot"));
            }
            else if (p.Part >= 0)
            {
                var owner = owners[p.Part];
                var over = p.Reason.EndsWith("stands where the jeep starts", StringComparison.Ordinal);
                var what = owner == 0 ? "the lot's " + LevelChecks.KindWord(layout.Parts[p.Part].Kind) : Find(owner)!.Word;
                problems.Add(new EditorProblem(owner == 0 ? (over ? start!.Number : bay!.Number) : owner,
                    over ? $"{what} stands over the start" : $"{what} stands in the bay"));
            }
        }
        if (problems.Count == 0)
        {
            // The level as a file would be read: the last word on whether it can be played.
            try
            {
                LevelFile.ParseOwn("level", OwnLevelFile.Write(layout, OwnLevelMeta.None));
            }
            catch (SceneBuildException e)
            {
                problems.Add(new EditorProblem(0, e.Message));
            }
        }
        return problems;
    }

    /// <summary>The editor's form of a level read from a file: floors, ramps and parts the palette lacks stay the lot's; the rest become items.</summary>
    public static EditorLevel FromLayout(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var preset = LotPreset.All.FirstOrDefault(p => p.Parts.Count <= layout.Parts.Count && p.Parts.SequenceEqual(layout.Parts.Take(p.Parts.Count)));
        var lot = new List<LevelPart>(preset?.Parts ?? Array.Empty<LevelPart>());
        var items = new List<EditorItem>();
        var n = 1;
        items.Add(new EditorItem(n++, EditorKind.Start, new Vector2(layout.Start.Position.X, layout.Start.Position.Z), layout.Start.Yaw,
            EditorKinds.DefaultSize(EditorKind.Start), EditorKinds.DefaultColor(EditorKind.Start)));
        var b = layout.Bay;
        items.Add(new EditorItem(n++, EditorKind.Bay, new Vector2(b.Pose.Position.X, b.Pose.Position.Z), b.Pose.Yaw,
            new Vector3(b.Width, 0.01f, b.Length), EditorKinds.DefaultColor(EditorKind.Bay), b.Open));
        foreach (var part in layout.Parts.Skip(preset?.Parts.Count ?? 0))
        {
            if (EditorKinds.FromPart(part, n) is { } item)
            {
                items.Add(item);
                n++;
            }
            else
            {
                lot.Add(part);
            }
        }
        var half = preset?.HalfSize ?? Extent(lot);
        return new EditorLevel(preset?.Name ?? "file", lot, half, items, n);
    }

    private static Vector2 Extent(IEnumerable<LevelPart> parts)
    {
        var half = new Vector2(10f, 15f);
        foreach (var p in parts.Where(p => p.Kind == PartKind.Floor && p.Material != "grass"))
        {
            half = Vector2.Max(half, new Vector2(MathF.Abs(p.Position.X) + p.Size.X / 2, MathF.Abs(p.Position.Z) + p.Size.Z / 2));
        }
        return half;
    }

    /// <summary>Whether two levels hold the same lot and the same items (what a proof stands for).</summary>
    public bool SameAs(EditorLevel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return ReferenceEquals(Lot, other.Lot) || Lot.SequenceEqual(other.Lot)
            ? Items.Count == other.Items.Count && Items.Zip(other.Items).All(p => p.First == p.Second)
            : false;
    }
}
