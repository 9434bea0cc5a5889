using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// What stands round a level beyond its paved floors, drawn only (nothing here collides): a
/// kerb round the paving, lamp posts along it, trees on the grass and, round the car parks of
/// the Parking Lot and Multi Story modes, low buildings at the edges. Laid out the same way on
/// every run (a generator seeded by the level), kept clear of the level's start and view.
/// </summary>
internal static class LevelSurroundings
{
    private static readonly Rgba Kerb = new(196, 192, 182);
    private static readonly Rgba Pole = new(70, 74, 80);
    private static readonly Rgba LampLight = new(255, 238, 190);
    private static readonly Rgba Trunk = new(96, 70, 48);
    private static readonly Rgba[] Leaves = { new(58, 112, 52), new(72, 128, 60), new(48, 98, 58), new(88, 130, 56) };
    private static readonly Rgba[] Walls = { new(196, 186, 170), new(170, 160, 150), new(205, 200, 190), new(150, 156, 164), new(184, 150, 126) };
    private static readonly Rgba WindowBand = new(52, 66, 84);

    public static void Add(SceneObject layout, LevelLayout level)
    {
        var info = new LevelInfo(level);
        var (centre, half) = info.Extent();
        var root = layout.Child("Surroundings");
        var random = new Random(level.Number * 131 + (int)level.Mode * 7919);
        var keepClear = new[] { level.Start.Position, level.View.Position };

        // The kerb: four low strips just outside the paving.
        const float kerbWidth = 0.3f;
        var kx = half.X + kerbWidth / 2;
        var kz = half.Y + kerbWidth / 2;
        Box(root, centre + new Vector3(0, 0.06f, kz), new Vector3(2 * half.X + 2 * kerbWidth, 0.12f, kerbWidth), Kerb, "concrete");
        Box(root, centre + new Vector3(0, 0.06f, -kz), new Vector3(2 * half.X + 2 * kerbWidth, 0.12f, kerbWidth), Kerb, "concrete");
        Box(root, centre + new Vector3(kx, 0.06f, 0), new Vector3(kerbWidth, 0.12f, 2 * half.Y), Kerb, "concrete");
        Box(root, centre + new Vector3(-kx, 0.06f, 0), new Vector3(kerbWidth, 0.12f, 2 * half.Y), Kerb, "concrete");

        // Lamp posts along the kerb, about every 16 m, heads leaning over the paving.
        foreach (var (from, to, inward) in Sides(centre, half, 1.2f))
        {
            var length = Vector3.Distance(from, to);
            var count = Math.Max(1, (int)(length / 16f));
            for (var i = 0; i <= count; i++)
            {
                var p = Vector3.Lerp(from, to, i / (float)count);
                // Clear of the follow camera behind the start too, so no pole stands across the first view.
                if (Near(p, keepClear, 10f))
                {
                    continue;
                }
                Lamp(root, p, inward);
            }
        }

        // Trees on the grass, in a band outside the paving.
        var trees = (int)Math.Clamp((half.X + half.Y) * 0.9f, 16, 48);
        for (var i = 0; i < trees; i++)
        {
            var side = random.Next(4);
            var depth = 5f + (float)random.NextDouble() * 22f;
            var along = (float)(random.NextDouble() * 2 - 1);
            var p = side switch
            {
                0 => centre + new Vector3(along * (half.X + 20), 0, half.Y + depth),
                1 => centre + new Vector3(along * (half.X + 20), 0, -half.Y - depth),
                2 => centre + new Vector3(half.X + depth, 0, along * (half.Y + 20)),
                _ => centre + new Vector3(-half.X - depth, 0, along * (half.Y + 20)),
            };
            if (Near(p, keepClear, 12f))
            {
                continue;
            }
            Tree(root, p, 0.8f + (float)random.NextDouble() * 0.6f, Leaves[random.Next(Leaves.Length)]);
        }

        // Low buildings at the edges of the car parks.
        if (level.Mode != Mode.Ground)
        {
            for (var i = 0; i < 6; i++)
            {
                var side = i % 4;
                var along = (float)(random.NextDouble() * 1.6 - 0.8);
                var size = new Vector3(10 + (float)random.NextDouble() * 12, 4 + (float)random.NextDouble() * 5, 8 + (float)random.NextDouble() * 6);
                var depth = 34f + (float)random.NextDouble() * 8f;
                var (p, yaw) = side switch
                {
                    0 => (centre + new Vector3(along * half.X, 0, half.Y + depth), 0f),
                    1 => (centre + new Vector3(along * half.X, 0, -half.Y - depth), 0f),
                    2 => (centre + new Vector3(half.X + depth, 0, along * half.Y), 90f),
                    _ => (centre + new Vector3(-half.X - depth, 0, along * half.Y), 90f),
                };
                if (Near(p, keepClear, size.X))
                {
                    continue;
                }
                Building(root, p, yaw, size, Walls[random.Next(Walls.Length)]);
            }
        }
    }

    /// <summary>The four sides of the paving's outline pushed out by <paramref name="margin"/>: ends and the way back onto the paving.</summary>
    private static IEnumerable<(Vector3 From, Vector3 To, Vector3 Inward)> Sides(Vector3 c, Vector2 half, float margin)
    {
        var x = half.X + margin;
        var z = half.Y + margin;
        yield return (c + new Vector3(-x, 0, z), c + new Vector3(x, 0, z), -Vector3.UnitZ);
        yield return (c + new Vector3(-x, 0, -z), c + new Vector3(x, 0, -z), Vector3.UnitZ);
        yield return (c + new Vector3(x, 0, -z + 8), c + new Vector3(x, 0, z - 8), -Vector3.UnitX);
        yield return (c + new Vector3(-x, 0, -z + 8), c + new Vector3(-x, 0, z - 8), Vector3.UnitX);
    }

    private static bool Near(Vector3 p, Vector3[] points, float distance)
    {
        foreach (var q in points)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < distance)
            {
                return true;
            }
        }
        return false;
    }

    private static void Box(SceneObject parent, Vector3 at, Vector3 size, Rgba color, string material, bool emissive = false) =>
        parent.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = at, Size = size, Color = color, Material = material, Emissive = emissive });

    private static void Lamp(SceneObject root, Vector3 p, Vector3 inward)
    {
        root.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Offset = p + new Vector3(0, 3f, 0), Size = new Vector3(0.14f, 6f, 0.14f), Color = Pole, Material = "metal" });
        root.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = p + inward * 0.45f + new Vector3(0, 5.95f, 0), Size = new Vector3(inward.X != 0 ? 1f : 0.3f, 0.1f, inward.Z != 0 ? 1f : 0.3f), Color = Pole, Material = "metal" });
        root.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = p + inward * 0.75f + new Vector3(0, 5.88f, 0), Size = new Vector3(inward.X != 0 ? 0.5f : 0.24f, 0.05f, inward.Z != 0 ? 0.5f : 0.24f), Color = LampLight, Material = "glow", Emissive = true });
    }

    /// <summary>A conifer: a trunk and two stacked cones of leaves (cones are a fraction of a sphere's triangles).</summary>
    private static void Tree(SceneObject root, Vector3 p, float scale, Rgba leaves)
    {
        root.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Offset = p + new Vector3(0, 0.8f * scale, 0), Size = new Vector3(0.35f, 1.6f, 0.35f) * scale, Color = Trunk, Material = "plain" });
        root.Add(new ShapeVisual { Shape = ShapeKind.Cone, Offset = p + new Vector3(0, 2.9f * scale, 0), Size = new Vector3(3.4f, 3.2f, 3.4f) * scale, Color = leaves, Material = "grass", TextureScale = 2f });
        root.Add(new ShapeVisual { Shape = ShapeKind.Cone, Offset = p + new Vector3(0, 4.6f * scale, 0), Size = new Vector3(2.4f, 2.8f, 2.4f) * scale, Color = leaves, Material = "grass", TextureScale = 2f });
    }

    private static void Building(SceneObject root, Vector3 p, float yaw, Vector3 size, Rgba wall)
    {
        var o = root.Child("Building");
        o.SetPose(p, MathUtil.FromYaw(yaw));
        o.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = new Vector3(0, size.Y / 2, 0), Size = size, Color = wall, Material = "concrete" });
        o.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = new Vector3(0, size.Y + 0.2f, 0), Size = new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), Color = new Rgba(90, 86, 82), Material = "concrete" });
        // A band of windows on each floor, round all four sides.
        for (var y = 1.6f; y < size.Y - 0.8f; y += 3f)
        {
            o.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = new Vector3(0, y, 0), Size = new Vector3(size.X + 0.04f, 1.1f, size.Z + 0.04f), Color = WindowBand, Material = "metal" });
        }
    }
}
