using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>The objects of one level layout as the gameplay scene holds them.</summary>
internal sealed record BuiltLevel(SceneObject Layout, SceneObject Start, SceneObject Bay, CompFail Goal);

/// <summary>
/// Turns a level's data into scene objects: the layout root (hidden) with its floors, ramps,
/// obstacles (tagged "GameOver"), parked cars and painted lines, the start marker, the spinning
/// bay with its round trigger zone and its markers, the bay's painted lines beside it (not under
/// it, so they stay still) and the level's own camera.
/// </summary>
internal static class LevelGeometry
{
    public static readonly Rgba BayYellow = new(255, 210, 31);
    public static readonly Rgba BayGreen = new(70, 220, 110);

    /// <summary>Height of the bay's trigger zone, metres: tall enough for any jeep body.</summary>
    public const float ZoneHeight = 2.5f;

    /// <summary>Priority of a level's own camera: below the driving cameras, so it renders only when they are off.</summary>
    public const int ViewPriority = -10;

    public static BuiltLevel Build(SceneObject parent, LevelLayout level, Func<CompFail> makeGoal)
    {
        var layout = parent.Child(level.Name);
        layout.Add(new LevelInfo(level));
        var counts = new Dictionary<PartKind, int>();
        foreach (var part in level.Parts)
        {
            counts[part.Kind] = counts.GetValueOrDefault(part.Kind) + 1;
            AddPart(layout, part, $"{KindName(part.Kind)} {counts[part.Kind]}");
        }

        LevelSurroundings.Add(layout, level);

        var start = layout.Child(LevelNames.Start(level.Mode, level.Number));
        start.SetPose(level.Start.Position, MathUtil.FromYaw(level.Start.Yaw));
        LevelAidParts.AddReplayZone(layout, level);

        var lines = AddBayLines(layout, level);
        var (bay, goal) = AddBay(layout, level, makeGoal());
        goal.Bay.Lines = lines;

        var view = layout.Child(LevelNames.View(level.Mode, level.Number));
        view.SetPose(level.View.Position, MathUtil.LookRotation(level.View.LookAt - level.View.Position));
        view.Add(new CameraView { Priority = ViewPriority, FieldOfView = 55f });

        // Each level has its own place in the world (the data is laid out round the origin), so
        // two layouts shown at once — the bootstrap's and the parking-lot layout's — stand apart.
        layout.LocalPosition = LevelSlots.Of(level.Mode, level.Number);
        layout.SetActive(false);
        return new BuiltLevel(layout, start, bay, goal);
    }

    private static string KindName(PartKind kind) => kind switch
    {
        PartKind.Hint => "Reverse Hint",
        _ => kind.ToString(),
    };

    internal static void AddPart(SceneObject layout, LevelPart p, string name)
    {
        var o = layout.Child(name, p.Crash ? Tags.GameOver : "");
        switch (p.Kind)
        {
            case PartKind.Floor:
                o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
                Solid(o, new Vector3(0, -p.Size.Y / 2, 0), p.Size);
                o.Add(new ShapeVisual { Size = p.Size, Offset = new Vector3(0, -p.Size.Y / 2, 0), Color = p.Color, Material = p.Material, TextureScale = 0.5f });
                if (p.Position.Y > 1f)
                {
                    DeckTrim(o, p);
                }
                break;
            case PartKind.Ramp:
                AddRamp(o, p);
                break;
            case PartKind.Car:
                o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
                Solid(o, new Vector3(0, p.Size.Y / 2, 0), p.Size);
                CarModel(o, p.Size, p.Color, p.Position);
                break;
            case PartKind.Cone:
                o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
                o.Add(new CylinderCollider { Radius = p.Size.X / 2, Height = p.Size.Y, Center = new Vector3(0, p.Size.Y / 2, 0) });
                o.Add(new ShapeVisual { Shape = ShapeKind.Cone, Size = p.Size, Offset = new Vector3(0, p.Size.Y / 2, 0), Color = p.Color, Material = p.Material });
                o.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(p.Size.X * 1.2f, 0.04f, p.Size.Z * 1.2f), Offset = new Vector3(0, 0.02f, 0), Color = new Rgba(40, 40, 40), Material = "rubber" });
                o.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(p.Size.X * 0.55f, p.Size.Y * 0.14f, p.Size.Z * 0.55f), Offset = new Vector3(0, p.Size.Y * 0.58f, 0), Color = Rgba.White, Material = "paint" });
                break;
            case PartKind.Line:
                o.SetPose(p.Position + new Vector3(0, 0.012f, 0), MathUtil.FromYaw(p.Yaw));
                o.Add(new ShapeVisual { Size = new Vector3(p.Size.X, 0.01f, p.Size.Z), Color = p.Color, Material = p.Material });
                break;
            case PartKind.Gate:
                LevelAidParts.AddGate(o, p);
                break;
            case PartKind.Hint:
                LevelAidParts.AddHint(o, p);
                break;
            default:
                // Walls, barriers and pillars: one box each, with a painted band where it helps to see it.
                o.SetPose(p.Position, MathUtil.FromYaw(p.Yaw));
                Solid(o, new Vector3(0, p.Size.Y / 2, 0), p.Size);
                o.Add(new ShapeVisual { Size = p.Size, Offset = new Vector3(0, p.Size.Y / 2, 0), Color = p.Color, Material = p.Material });
                if (p.Kind is PartKind.Pillar or PartKind.Barrier && p.Size.Y > 0.4f)
                {
                    var band = new Vector3(p.Size.X + 0.02f, Math.Min(0.25f, p.Size.Y * 0.25f), p.Size.Z + 0.02f);
                    o.Add(new ShapeVisual { Size = band, Offset = new Vector3(0, p.Size.Y * 0.55f, 0), Color = new Rgba(230, 60, 40), Material = "paint" });
                }
                break;
        }
    }

    /// <summary>A raised deck's edge and underside: a pale band round its slab so its edge reads from afar, and rows of ceiling lights below it.</summary>
    private static void DeckTrim(SceneObject o, LevelPart p)
    {
        var band = Math.Min(0.3f, p.Size.Y * 0.8f);
        o.Add(new ShapeVisual { Size = new Vector3(p.Size.X + 0.04f, band, p.Size.Z + 0.04f), Offset = new Vector3(0, -0.03f - band / 2, 0), Color = new Rgba(226, 222, 210), Material = "paint" });
        var underside = -p.Size.Y - 0.02f;
        for (var x = -p.Size.X / 2 + 3f; x <= p.Size.X / 2 - 2f; x += 6f)
        {
            for (var z = -p.Size.Z / 2 + 3f; z <= p.Size.Z / 2 - 2f; z += 6f)
            {
                o.Add(new ShapeVisual { Size = new Vector3(1.2f, 0.04f, 0.22f), Offset = new Vector3(x, underside, z), Color = new Rgba(255, 246, 220), Material = "glow", Emissive = true });
            }
        }
    }

    private static void Solid(SceneObject o, Vector3 center, Vector3 size) =>
        o.Add(new BoxCollider { Size = size, Center = center, Friction = 0.9f });

    /// <summary>A slab whose top surface runs along the ramp's centre line, with rails (obstacles) along both sides.</summary>
    private static void AddRamp(SceneObject o, LevelPart p)
    {
        var d = p.To - p.From;
        var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var pitch = MathF.Atan2(d.Y, run);
        var rotation = Quaternion.Normalize(MathUtil.FromYaw(p.Yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch));
        o.SetPose((p.From + p.To) / 2f, rotation);
        var slab = new Vector3(p.Size.X, p.Size.Y, p.Size.Z);
        Solid(o, new Vector3(0, -p.Size.Y / 2, 0), slab);
        o.Add(new ShapeVisual { Size = slab, Offset = new Vector3(0, -p.Size.Y / 2, 0), Color = p.Color, Material = p.Material, TextureScale = 0.5f });
        // Painted edge lines on the slope so its sides read at a glance.
        foreach (var side in new[] { -1f, 1f })
        {
            o.Add(new ShapeVisual { Size = new Vector3(0.15f, 0.01f, p.Size.Z), Offset = new Vector3(side * (p.Size.X / 2 - 0.3f), 0.008f, 0), Color = BayYellow, Material = "paint" });
        }
        if (!p.Rails)
        {
            return;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var rail = o.Child(side < 0 ? "Rail R" : "Rail L", Tags.GameOver);
            rail.LocalPosition = new Vector3(side * (p.Size.X / 2 + 0.12f), 0, 0);
            var size = new Vector3(0.24f, 0.9f, p.Size.Z);
            rail.Add(new BoxCollider { Size = size, Center = new Vector3(0, 0.45f - p.Size.Y / 2, 0), Friction = 0.9f });
            rail.Add(new ShapeVisual { Size = size, Offset = new Vector3(0, 0.45f - p.Size.Y / 2, 0), Color = new Rgba(186, 180, 168), Material = "concrete" });
        }
    }

    /// <summary>The body styles of parked cars.</summary>
    internal enum CarStyle
    {
        Hatchback,
        Saloon,
        Van,
    }

    /// <summary>A parked car's style from where it stands (the cars of a level share one size): saloons and hatchbacks, every fifth or so a van.</summary>
    internal static CarStyle StyleOf(Vector3 position)
    {
        var cell = (int)MathF.Floor(position.X / 2.5f) * 3 + (int)MathF.Floor(position.Z / 2.5f) * 7;
        return (((cell % 5) + 5) % 5) switch
        {
            0 or 1 => CarStyle.Saloon,
            2 or 3 => CarStyle.Hatchback,
            _ => CarStyle.Van,
        };
    }

    private static readonly Rgba CarGlass = new(34, 50, 66);
    private static readonly Rgba CarTrim = new(32, 32, 35);

    private static void CarModel(SceneObject o, Vector3 size, Rgba color, Vector3 position)
    {
        var w = size.X;
        var h = size.Y;
        var l = size.Z;
        var wheelR = Math.Min(0.34f, h * 0.23f);
        var style = StyleOf(position);
        var bodyBottom = wheelR * 0.55f;
        var bodyTop = style == CarStyle.Van ? h * 0.5f : h * 0.55f;
        o.Add(new ShapeVisual { Shape = ShapeKind.Bevel, Size = new Vector3(w, bodyTop - bodyBottom, l), Offset = new Vector3(0, (bodyTop + bodyBottom) / 2, 0), Color = color, Material = "metal" });
        // The cabin: a hatchback's reaches the tail, a saloon's sits between bonnet and boot, a van's runs from behind the short bonnet to the tail.
        var (cabinLength, cabinZ, cabinWidth) = style switch
        {
            CarStyle.Hatchback => (l * 0.58f, -l * 0.2f, w * 0.9f),
            CarStyle.Van => (l * 0.8f, -l * 0.1f, w * 0.98f),
            _ => (l * 0.48f, -l * 0.04f, w * 0.88f),
        };
        var cabinHeight = h - bodyTop;
        o.Add(new ShapeVisual { Shape = ShapeKind.Bevel, Size = new Vector3(cabinWidth, cabinHeight, cabinLength), Offset = new Vector3(0, bodyTop + cabinHeight / 2 - 0.01f, cabinZ), Color = color, Material = "metal" });
        var glassHeight = style == CarStyle.Van ? cabinHeight * 0.4f : cabinHeight * 0.62f;
        var glassY = style == CarStyle.Van ? bodyTop + cabinHeight * 0.68f : bodyTop + cabinHeight * 0.48f;
        var glassLength = style == CarStyle.Van ? cabinLength * 0.35f : cabinLength * 0.9f;
        var glassZ = style == CarStyle.Van ? cabinZ + cabinLength / 2 - glassLength / 2 : cabinZ;
        o.Add(new ShapeVisual { Size = new Vector3(cabinWidth + 0.02f, glassHeight, glassLength + 0.02f), Offset = new Vector3(0, glassY, glassZ), Color = CarGlass, Material = "tinted" });
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var wheel = new Vector3(x * (w / 2 - 0.1f), wheelR, z * l * 0.32f);
            var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            o.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(wheelR * 2, 0.22f, wheelR * 2), Offset = wheel, LocalRotation = across, Color = new Rgba(25, 25, 25), Material = "rubber" });
            // A hub cap on the outer side only: a flat box, a few triangles where a disc would cost a hundred.
            o.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(0.02f, wheelR * 0.75f, wheelR * 0.75f), Offset = wheel + new Vector3(x * 0.115f, 0, 0), Color = new Rgba(128, 130, 136), Material = "metal" });
        }
        o.Add(new ShapeVisual { Shape = ShapeKind.Bevel, Size = new Vector3(w * 1.01f, 0.16f, 0.12f), Offset = new Vector3(0, bodyBottom + 0.1f, l / 2 - 0.04f), Color = CarTrim, Material = "rubber" });
        o.Add(new ShapeVisual { Shape = ShapeKind.Bevel, Size = new Vector3(w * 1.01f, 0.16f, 0.12f), Offset = new Vector3(0, bodyBottom + 0.1f, -l / 2 + 0.04f), Color = CarTrim, Material = "rubber" });
        var lampY = bodyTop - 0.14f;
        o.Add(new ShapeVisual { Size = new Vector3(w * 0.3f, 0.12f, 0.04f), Offset = new Vector3(0, lampY - 0.04f, l / 2 + 0.005f), Color = CarTrim, Material = "rubber" });
        foreach (var x in new[] { -1f, 1f })
        {
            o.Add(new ShapeVisual { Size = new Vector3(w * 0.2f, 0.1f, 0.04f), Offset = new Vector3(x * w * 0.34f, lampY, l / 2 + 0.005f), Color = new Rgba(255, 250, 220), Material = "glow", Emissive = true });
            o.Add(new ShapeVisual { Size = new Vector3(w * 0.18f, 0.1f, 0.04f), Offset = new Vector3(x * w * 0.36f, lampY, -l / 2 - 0.005f), Color = new Rgba(180, 20, 20), Material = "glow" });
            o.Add(new ShapeVisual { Shape = ShapeKind.Bevel, Size = new Vector3(0.14f, 0.1f, 0.06f), Offset = new Vector3(x * (cabinWidth / 2 + 0.08f), bodyTop + 0.08f, cabinZ + cabinLength / 2 - 0.1f), Color = color, Material = "metal" });
        }
    }

    /// <summary>Yellow lines on the long sides and on the closed short side(s); they do not spin with the bay.</summary>
    private static BayLines AddBayLines(SceneObject layout, LevelLayout level)
    {
        var bay = level.Bay;
        var lines = layout.Child(LevelNames.Bay(level.Mode, level.Number) + " Lines");
        lines.SetPose(bay.Pose.Position + new Vector3(0, 0.014f, 0), MathUtil.FromYaw(bay.Pose.Yaw));
        const float w = 0.18f;
        var painted = new BayLines { Paint = BayYellow };
        // +X is the bay's left.
        painted.Right = lines.Add(new ShapeVisual { Size = new Vector3(w, 0.01f, bay.Length), Offset = new Vector3(-(bay.Width / 2 - w / 2), 0, 0), Color = BayYellow, Material = "paint" });
        painted.Left = lines.Add(new ShapeVisual { Size = new Vector3(w, 0.01f, bay.Length), Offset = new Vector3(bay.Width / 2 - w / 2, 0, 0), Color = BayYellow, Material = "paint" });
        if (bay.Open != BayOpening.Front)
        {
            painted.Far = lines.Add(new ShapeVisual { Size = new Vector3(bay.Width, 0.01f, w), Offset = new Vector3(0, 0, bay.Length / 2 - w / 2), Color = BayYellow, Material = "paint" });
        }
        if (bay.Open != BayOpening.Back)
        {
            painted.Near = lines.Add(new ShapeVisual { Size = new Vector3(bay.Width, 0.01f, w), Offset = new Vector3(0, 0, -bay.Length / 2 + w / 2), Color = BayYellow, Material = "paint" });
        }
        // A faint fill so the bay reads from far away.
        lines.Add(new ShapeVisual { Size = new Vector3(bay.Width - 2 * w, 0.005f, bay.Length - 2 * w), Color = BayYellow.WithAlpha(60), Material = "paint" });
        return lines.Add(painted);
    }

    /// <summary>
    /// The bay object: a round trigger zone (it spins, so a box would sweep), and its two markers,
    /// "yellow" (a ring of arrows and a pointer above, while the bay waits) and "Green" (a disc,
    /// shown from the moment the jeep starts filling the bar).
    /// </summary>
    private static (SceneObject Bay, CompFail Goal) AddBay(SceneObject layout, LevelLayout level, CompFail goal)
    {
        var b = level.Bay;
        var bay = layout.Child(LevelNames.Bay(level.Mode, level.Number));
        bay.SetPose(b.Pose.Position, MathUtil.FromYaw(b.Pose.Yaw));
        bay.Add(new CylinderCollider { IsTrigger = true, Radius = b.ZoneRadius, Height = ZoneHeight, Center = new Vector3(0, ZoneHeight / 2, 0) });
        // The zone hears the jeep; the painted lines decide whether it is parked.
        goal.Bay.Shape = b;
        goal.Bay.LevelRoot = layout;

        var markerRadius = Math.Min(b.Width, b.Length) * 0.36f;
        var yellow = bay.Child("yellow");
        yellow.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(markerRadius * 2, 0.01f, markerRadius * 2), Offset = new Vector3(0, 0.02f, 0), Color = BayYellow.WithAlpha(110), Material = "glow", Emissive = true });
        for (var k = 0; k < 4; k++)
        {
            // Four arrows on the ring pointing inward: their turning shows the bay is live.
            var angle = k * MathF.PI / 2;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var rot = Quaternion.CreateFromAxisAngle(MathUtil.Up, angle);
            yellow.Add(new ShapeVisual { Size = new Vector3(0.22f, 0.02f, 0.7f), Offset = dir * (markerRadius - 0.1f) + new Vector3(0, 0.03f, 0), LocalRotation = rot, Color = BayYellow, Material = "glow", Emissive = true });
            yellow.Add(new ShapeVisual
            {
                Shape = ShapeKind.Cone,
                Size = new Vector3(0.45f, 0.4f, 0.45f),
                Offset = dir * (markerRadius - 0.6f) + new Vector3(0, 0.04f, 0),
                LocalRotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2),
                Color = BayYellow,
                Material = "glow",
                Emissive = true,
            });
        }
        // The pointer above finds the bay from afar; near it, it would float over the jeep's cabin.
        var pointer = yellow.Child("Pointer");
        pointer.Add(new ShapeVisual { Shape = ShapeKind.Cone, Size = new Vector3(0.6f, 0.8f, 0.6f), Offset = new Vector3(0, 3.4f, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Color = BayYellow, Material = "glow", Emissive = true });
        yellow.Add(new BayPointer { Pointer = pointer, HideWithin = Math.Max(b.Length, BayPointer.LeastReach) });

        var green = bay.Child("Green");
        green.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(markerRadius * 2.2f, 0.01f, markerRadius * 2.2f), Offset = new Vector3(0, 0.015f, 0), Color = BayGreen.WithAlpha(140), Material = "glow", Emissive = true });
        green.Add(new ShapeVisual { Size = new Vector3(0.3f, 0.02f, markerRadius * 1.6f), Offset = new Vector3(0, 0.025f, 0), Color = BayGreen, Material = "glow", Emissive = true });
        green.SetActive(false);

        goal.yellow = yellow;
        goal.Green = green;
        bay.Add(goal);
        return (bay, goal);
    }
}
