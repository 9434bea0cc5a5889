using System.Numerics;
using Vireo.Engine.Visuals;
using Vireo.Engine.Core;

namespace Vireo.Desktop.Rendering;

/// <summary>Triangles of one shape: positions and normals (object space), indexed.</summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    private int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from the side its normal points to).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Vertex(d, n);
        Indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Indices.AddRange(new[] { i, i + 1, i + 2 });
    }

    /// <summary>Adds a smooth vertex (its own normal) and returns its index.</summary>
    public int Smooth(Vector3 p, Vector3 n) => Vertex(p, Vector3.Normalize(n));

    public void Tri(int a, int b, int c) => Indices.AddRange(new[] { a, b, c });
}

/// <summary>
/// The shapes drawn by the renderer, built inside the unit cube [-0.5, 0.5]³ so that a scale by
/// the shape's size gives its real extents. Capsules are the exception: their hemispheres must
/// stay round, so they are built at their real size (see <see cref="NeedsRealSize"/>).
/// Faces wind counter-clockwise seen from outside (front faces).
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Segments around round shapes: smooth enough at parking-lot distances, cheap in software GL.</summary>
    public const int RoundSegments = 32;

    /// <summary>Segments around small round shapes (under <see cref="SmallRound"/> across): wheels, poles, trunks.</summary>
    public const int SmallRoundSegments = 16;

    /// <summary>Diameter under which a cylinder or cone is built with <see cref="SmallRoundSegments"/>, metres.</summary>
    public const float SmallRound = 1f;

    private static readonly Dictionary<ShapeKind, Geometry> Unit = new();
    private static readonly Dictionary<ShapeKind, Geometry> SmallUnit = new();

    /// <summary>
    /// The geometry of a still shape going into a merged mesh: small cylinders and cones (a
    /// parked car's wheels, lamp posts, tree trunks) with half the segments, which their few
    /// pixels do not show; everything else as <see cref="For"/> builds it.
    /// </summary>
    public static Geometry ForMerged(ShapeKind kind, Vector3 size)
    {
        if (kind is not (ShapeKind.Cylinder or ShapeKind.Cone) || size.X >= SmallRound)
        {
            return For(kind, size);
        }
        lock (SmallUnit)
        {
            if (!SmallUnit.TryGetValue(kind, out var g))
            {
                g = Cylinder(kind == ShapeKind.Cone ? 0f : 0.5f, SmallRoundSegments);
                SmallUnit[kind] = g;
            }
            return g;
        }
    }

    /// <summary>Segments round a small round shape in a far mesh or the shadow map.</summary>
    public const int FarSmallRoundSegments = 8;

    /// <summary>Segments round a large round shape (a tree's crown) in a far mesh or the shadow map.</summary>
    public const int FarRoundSegments = 12;

    /// <summary>
    /// Parts whose longest side is under this are left out of far meshes and the shadow map
    /// (a mirror, a hub cap: a pixel or two beyond <see cref="SceneRenderer.FarDistance"/>), metres.
    /// </summary>
    public const float FarSmallest = 0.3f;

    private static readonly Dictionary<(ShapeKind, bool), Geometry> FarUnit = new();

    /// <summary>
    /// The geometry of a still shape in a mesh seen only from afar, or drawn into the sun's
    /// depth picture: bevelled boxes as plain boxes, round shapes with fewer segments, and null
    /// for a part too small to show there. Built in the same frame as <see cref="ForMerged"/>
    /// (bevelled boxes at their real size, the rest unit sized), so the same world matrix places it.
    /// </summary>
    public static Geometry? ForFar(ShapeKind kind, Vector3 size) => ForFar(kind, size, FarSmallest);

    /// <summary>
    /// Parts whose longest side is under this are left out of distant meshes too (a car's lamps
    /// and grille: two or three pixels beyond <see cref="SceneRenderer.DistantDistance"/>), metres.
    /// </summary>
    public const float DistantSmallest = 0.6f;

    /// <summary>As <see cref="ForFar(ShapeKind, Vector3)"/>, leaving out parts whose longest side is under <paramref name="smallest"/>.</summary>
    public static Geometry? ForFar(ShapeKind kind, Vector3 size, float smallest)
    {
        var extent = kind switch
        {
            ShapeKind.Cylinder or ShapeKind.Cone => MathF.Max(size.X, size.Y),
            _ => MathF.Max(size.X, MathF.Max(size.Y, size.Z)),
        };
        if (extent < smallest)
        {
            return null;
        }
        switch (kind)
        {
            case ShapeKind.Bevel:
                return Kept(ShapeKind.Box, Vector3.Max(size, new Vector3(0.002f)));
            case ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Sphere:
                var small = size.X < SmallRound;
                lock (FarUnit)
                {
                    if (!FarUnit.TryGetValue((kind, small), out var g))
                    {
                        var segments = small ? FarSmallRoundSegments : FarRoundSegments;
                        g = kind == ShapeKind.Sphere ? Capsule(0.5f, 1f, segments, 3) : Cylinder(kind == ShapeKind.Cone ? 0f : 0.5f, segments);
                        FarUnit[(kind, small)] = g;
                    }
                    return g;
                }
            default:
                return For(kind, size);
        }
    }

    /// <summary>
    /// Shapes built at their real size, kept by kind and size: a jeep's parts and a level's
    /// cars repeat a few sizes, and a merged mesh rebuilt when a part starts to move then takes
    /// what it has (no geometry built again, nothing allocated). Box here is the plain box a
    /// bevelled one is drawn as from afar. Past <see cref="MostKept"/> sizes it starts again.
    /// </summary>
    private static readonly Dictionary<(ShapeKind Kind, Vector3 Size), Geometry> SizedKept = new();

    /// <summary>Sizes <see cref="SizedKept"/> holds before it is emptied (an editor dragging a size makes a new one each frame).</summary>
    public const int MostKept = 4096;

    private static Geometry Kept(ShapeKind kind, Vector3 size)
    {
        lock (SizedKept)
        {
            if (SizedKept.TryGetValue((kind, size), out var g))
            {
                return g;
            }
            if (SizedKept.Count >= MostKept)
            {
                SizedKept.Clear();
            }
            g = kind switch
            {
                ShapeKind.Capsule => Capsule(size.X / 2, size.Y),
                ShapeKind.Bevel => Bevel(size),
                _ => SizedBox(size),
            };
            SizedKept[(kind, size)] = g;
            return g;
        }
    }

    /// <summary>A plain box of <paramref name="size"/> round the origin.</summary>
    private static Geometry SizedBox(Vector3 size)
    {
        var unit = Box();
        var g = new Geometry();
        g.Positions.AddRange(unit.Positions.Select(p => p * size));
        g.Normals.AddRange(unit.Normals);
        g.Indices.AddRange(unit.Indices);
        return g;
    }

    public static bool NeedsRealSize(ShapeKind kind) => kind is ShapeKind.Capsule or ShapeKind.Bevel;

    /// <summary>The scale that turns the unit shape into one of <paramref name="size"/> (cylinders and cones are round: X is the diameter).</summary>
    public static Vector3 ScaleFor(ShapeKind kind, Vector3 size) => kind switch
    {
        ShapeKind.Cylinder or ShapeKind.Cone => new Vector3(size.X, size.Y, size.X),
        ShapeKind.Plane => new Vector3(size.X, 1f, size.Z),
        ShapeKind.Capsule or ShapeKind.Bevel => Vector3.One,
        _ => size,
    };

    /// <summary>The geometry of a shape kind (unit sized, or sized for capsules).</summary>
    public static Geometry For(ShapeKind kind, Vector3 size)
    {
        if (kind == ShapeKind.Capsule)
        {
            return Kept(ShapeKind.Capsule, new Vector3(MathF.Max(size.X, 0.001f), MathF.Max(size.Y, 0.001f), 0));
        }
        if (kind == ShapeKind.Bevel)
        {
            return Kept(ShapeKind.Bevel, Vector3.Max(size, new Vector3(0.002f)));
        }
        lock (Unit)
        {
            if (!Unit.TryGetValue(kind, out var g))
            {
                g = kind switch
                {
                    ShapeKind.Box => Box(),
                    ShapeKind.Plane => Plane(),
                    ShapeKind.Cylinder => Cylinder(0.5f),
                    ShapeKind.Cone => Cylinder(0f),
                    ShapeKind.Sphere => Sphere(),
                    ShapeKind.Wedge => Wedge(),
                    _ => Box(),
                };
                Unit[kind] = g;
            }
            return g;
        }
    }

    private static Geometry Box()
    {
        var g = new Geometry();
        const float h = 0.5f;
        // +X, -X, +Y, -Y, +Z, -Z
        g.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h));
        g.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h));
        g.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h));
        g.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));
        g.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));
        g.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h));
        return g;
    }

    /// <summary>Bevel width of a <see cref="ShapeKind.Bevel"/> box, metres (at most a quarter of its thinnest side).</summary>
    public const float BevelWidth = 0.07f;

    /// <summary>A box of <paramref name="size"/> with its 12 edges cut at 45° and its 8 corners cut off: 6 faces, 12 bevels, 8 corner triangles.</summary>
    private static Geometry Bevel(Vector3 size)
    {
        var g = new Geometry();
        var h = size / 2;
        var c = MathF.Min(BevelWidth, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.25f);
        var i = h - new Vector3(c);
        static Vector3 Axes(int a, float va, int b, float vb, int k, float vk)
        {
            var v = Vector3.Zero;
            v[a] = va;
            v[b] = vb;
            v[k] = vk;
            return v;
        }
        for (var a = 0; a < 3; a++)
        {
            var b = (a + 1) % 3;
            var k = (a + 2) % 3;
            foreach (var s in new[] { -1f, 1f })
            {
                // The face of axis a.
                Outward(g, Axes(a, s * h[a], b, -i[b], k, -i[k]), Axes(a, s * h[a], b, i[b], k, -i[k]), Axes(a, s * h[a], b, i[b], k, i[k]), Axes(a, s * h[a], b, -i[b], k, i[k]));
                foreach (var t in new[] { -1f, 1f })
                {
                    // The bevel between the faces of axes a and b, running along k.
                    Outward(g, Axes(a, s * h[a], b, t * i[b], k, -i[k]), Axes(a, s * h[a], b, t * i[b], k, i[k]), Axes(a, s * i[a], b, t * h[b], k, i[k]), Axes(a, s * i[a], b, t * h[b], k, -i[k]));
                }
            }
        }
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sy in new[] { -1f, 1f })
            {
                foreach (var sz in new[] { -1f, 1f })
                {
                    var p = new Vector3(sx, sy, sz);
                    Outward(g, p * new Vector3(h.X, i.Y, i.Z), p * new Vector3(i.X, h.Y, i.Z), p * new Vector3(i.X, i.Y, h.Z));
                }
            }
        }
        return g;
    }

    /// <summary>A flat quad or triangle of a convex shape round the origin, wound to face away from it.</summary>
    private static void Outward(Geometry g, Vector3 a, Vector3 b, Vector3 c, Vector3? d = null)
    {
        var centre = d is { } e ? (a + b + c + e) / 4 : (a + b + c) / 3;
        var facesOut = Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0;
        if (d is { } q)
        {
            if (facesOut)
            {
                g.Quad(a, b, c, q);
            }
            else
            {
                g.Quad(q, c, b, a);
            }
        }
        else if (facesOut)
        {
            g.Triangle(a, b, c);
        }
        else
        {
            g.Triangle(c, b, a);
        }
    }

    /// <summary>A flat square at y = 0, seen from both sides.</summary>
    private static Geometry Plane()
    {
        var g = new Geometry();
        const float h = 0.5f;
        g.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h));
        g.Quad(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h));
        return g;
    }

    /// <summary>A ramp: the bottom and the back (+Z) face are full, the slope rises from the -Z edge to the top of the +Z face.</summary>
    private static Geometry Wedge()
    {
        var g = new Geometry();
        const float h = 0.5f;
        g.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h)); // bottom
        g.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h)); // back, facing +Z
        g.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, h), new(h, h, h)); // slope
        g.Triangle(new(h, -h, h), new(h, -h, -h), new(h, h, h)); // +X side
        g.Triangle(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h)); // -X side
        return g;
    }

    /// <summary>A cylinder (top radius 0.5) or a cone (top radius 0) along Y, with caps.</summary>
    private static Geometry Cylinder(float topRadius, int n = RoundSegments)
    {
        var g = new Geometry();
        const float r = 0.5f;
        var slope = r - topRadius; // over a height of 1
        for (var i = 0; i <= n; i++)
        {
            var a = i * MathF.Tau / n;
            var (s, c) = MathF.SinCos(a);
            var normal = new Vector3(s, slope, c);
            g.Smooth(new Vector3(s * r, -0.5f, c * r), normal);
            g.Smooth(new Vector3(s * topRadius, 0.5f, c * topRadius), normal);
        }
        for (var i = 0; i < n; i++)
        {
            var b = i * 2;
            g.Tri(b, b + 2, b + 1);
            g.Tri(b + 1, b + 2, b + 3);
        }
        Cap(g, -0.5f, r, false, n);
        if (topRadius > 0)
        {
            Cap(g, 0.5f, topRadius, true, n);
        }
        return g;
    }

    private static void Cap(Geometry g, float y, float r, bool up, int n)
    {
        var normal = up ? MathUtil.Up : -MathUtil.Up;
        var centre = g.Smooth(new Vector3(0, y, 0), normal);
        var first = g.VertexCount;
        for (var i = 0; i <= n; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / n);
            g.Smooth(new Vector3(s * r, y, c * r), normal);
        }
        for (var i = 0; i < n; i++)
        {
            if (up)
            {
                g.Tri(centre, first + i, first + i + 1);
            }
            else
            {
                g.Tri(centre, first + i + 1, first + i);
            }
        }
    }

    private static Geometry Sphere() => Capsule(0.5f, 1f);

    /// <summary>A capsule along Y of total height <paramref name="height"/>; a sphere when the height is the diameter.</summary>
    private static Geometry Capsule(float radius, float height, int slices = RoundSegments, int ringsPerCap = 6)
    {
        var g = new Geometry();
        var half = MathF.Max(0, height / 2 - radius);
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = MathF.PI / 2 * (1 - (float)i / ringsPerCap); // 90° (top) to 0°
            var (s, c) = MathF.SinCos(phi);
            rows.Add((half + s * radius, c * radius, s, c));
        }
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = -MathF.PI / 2 * i / ringsPerCap; // 0° to -90° (bottom)
            var (s, c) = MathF.SinCos(phi);
            rows.Add((-half + s * radius, c * radius, s, c));
        }
        var first = g.VertexCount;
        foreach (var (y, r, ny, nr) in rows)
        {
            for (var j = 0; j <= slices; j++)
            {
                var (s, c) = MathF.SinCos(j * MathF.Tau / slices);
                g.Smooth(new Vector3(s * r, y, c * r), new Vector3(s * nr, ny, c * nr));
            }
        }
        var stride = slices + 1;
        for (var i = 0; i < rows.Count - 1; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = first + i * stride + j;
                var b = a + stride;
                g.Tri(a, b, a + 1);
                g.Tri(a + 1, b, b + 1);
            }
        }
        return g;
    }
}
