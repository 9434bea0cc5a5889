using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

// The still shapes merged per look into meshes cut into cells of ground, and the tests that place and cull them.
internal sealed partial class SceneRenderer
{
    /// <summary>A new scene: every merged mesh and what was known of the old scene's shapes go.</summary>
    private void ForgetScene()
    {
        DropBatches();
        bodyBatches.Clear();
        tracker.Clear();
        footprints.Clear();
    }

    /// <summary>Rebuilds the merged meshes of the looks whose still shapes changed this frame, and then the sun's casters.</summary>
    private void RebuildChanged()
    {
        var rebuilt = false;
        foreach (var key in tracker.EndFrame())
        {
            Rebuild(key);
            rebuilt = true;
        }
        if (rebuilt)
        {
            RebuildCasters();
            castersChanged = true;
            ReserveInView();
        }
    }

    /// <summary>
    /// Makes room in the frame's list of merged meshes in view for all of them (a cell shows one
    /// of its sets): the view turning to see more cells than ever before then allocates nothing.
    /// </summary>
    private void ReserveInView()
    {
        var most = 0;
        foreach (var cells in batches.Values)
        {
            foreach (var cell in cells)
            {
                most += Math.Max(cell.Near.Count, Math.Max(cell.Far.Count, cell.Distant.Count));
            }
        }
        inView.EnsureCapacity(most);
    }

    /// <summary>
    /// Side of the square cells of ground the merged meshes are cut into, metres: a cell out of
    /// the view (or out of the sun's map) is not drawn, so a frame costs what it shows.
    /// </summary>
    public const float CellSize = 16f;

    /// <summary>Parts thinner than this (painted lines, markings) cast no sun shadow worth drawing, metres.</summary>
    public const float MinCasterThickness = 0.03f;

    /// <summary>
    /// Ground level's height and a hair above it, metres: a still part that reaches no higher
    /// (the ground, the paving laid on it) has nothing under it to shade, so it stays out of the
    /// shadow map, whose square it would otherwise fill texel by texel every frame.
    /// </summary>
    public const float GroundTop = 0.02f;

    /// <summary>Whether a still part with this world box goes into the shadow map.</summary>
    internal static bool Casts(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= MinCasterThickness && max.Y > GroundTop;
    }

    /// <summary>
    /// Distance from the eye beyond which a cell is drawn with its far meshes (plain boxes for
    /// bevelled ones, fewer segments round, no mirrors or hub caps), metres: there a bevel or a
    /// hub cap is a pixel or two, while the vertices cost the software GL as much as near ones.
    /// </summary>
    public const float FarDistance = 30f;

    /// <summary>Distance from the eye beyond which a cell is drawn with its distant meshes (the far ones without lamps and grilles), metres.</summary>
    public const float DistantDistance = 60f;

    /// <summary>The merged meshes of one look in one cell, at full detail, the far and the distant set, and the box they lie in.</summary>
    internal sealed record CellMeshes(List<MeshUpload.Bounded> Near, List<MeshUpload.Bounded> Far, List<MeshUpload.Bounded> Distant, Vector3 Min, Vector3 Max)
    {
        /// <summary>The set drawn for an eye at <paramref name="eye"/>, by the distance to the cell's nearest point.</summary>
        public List<MeshUpload.Bounded> Seen(Vector3 eye)
        {
            var d = Vector3.DistanceSquared(Vector3.Clamp(eye, Min, Max), eye);
            return d > DistantDistance * DistantDistance ? Distant : d > FarDistance * FarDistance ? Far : Near;
        }
    }

    /// <summary>Merged meshes of still shapes per look (each cut into cells).</summary>
    internal IReadOnlyDictionary<int, List<CellMeshes>> Batches => batches;

    /// <summary>Merged depth-only meshes of the still shapes that cast a sun shadow.</summary>
    internal IReadOnlyList<MeshUpload.Bounded> CasterBatches => casterBatches;

    /// <summary>Height under which a merged mesh counts as flat paving (drawn after what stands on it), metres.</summary>
    public const float FlatHeight = 0.3f;

    /// <summary>
    /// Whether a part with this world box is paving: thinner than <see cref="FlatHeight"/>, or a
    /// slab (a floor, a deck) at most a metre thick and ten times as wide as it is thick. Paving
    /// is drawn after what stands on it, the higher first (the lot's asphalt before the grass
    /// under it), so what hides it is there first and its hidden part is never shaded.
    /// </summary>
    internal static bool IsFlat(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return size.Y < FlatHeight || (size.Y <= 1f && MathF.Min(size.X, size.Z) >= 10f * size.Y);
    }

    /// <summary>A merged mesh's place in the frame's order: what stands by the distance from the eye to its box, then paving, higher tops first, near first among equal tops.</summary>
    internal static float DrawOrder(MeshUpload.Bounded b, Vector3 eye)
    {
        var distance = Vector3.Distance(Vector3.Clamp(eye, b.Min, b.Max), eye);
        return IsFlat(b.Min, b.Max) ? 1e7f - MathF.Round(b.Max.Y * 100f) * 1000f + MathF.Min(distance, 999f) : distance;
    }

    /// <summary>The cell a shape belongs to (by its centre).</summary>
    internal static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>
    /// True when the world box lies wholly outside the clip volume of <paramref name="m"/>
    /// (row-vector order): all eight corners beyond one of its planes. Depth runs over
    /// [-w, w] when <paramref name="glDepth"/>, else over [0, w].
    /// </summary>
    internal static bool Outside(in Matrix4x4 m, Vector3 min, Vector3 max, bool glDepth)
    {
        var all = 63;
        for (var i = 0; i < 8 && all != 0; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1), m);
            var code = 0;
            if (c.X < -c.W) code |= 1;
            if (c.X > c.W) code |= 2;
            if (c.Y < -c.W) code |= 4;
            if (c.Y > c.W) code |= 8;
            if (c.Z < (glDepth ? -c.W : 0f)) code |= 16;
            if (c.Z > c.W) code |= 32;
            all &= code;
        }
        return all != 0;
    }

    /// <summary>The world box of a shape.</summary>
    internal static (Vector3 Min, Vector3 Max) BoundsOf(ShapeTracker.Entry e) => BoundsOf(e, e.World);

    /// <summary>The world box of a shape placed by <paramref name="world"/> (a moving body's part where it is drawn).</summary>
    internal static (Vector3 Min, Vector3 Max) BoundsOf(ShapeTracker.Entry e, in Matrix4x4 world)
    {
        // Shapes built at their real size span their size; the others the unit cube.
        var half = (ShapeGeometry.NeedsRealSize(e.Visual.Shape) ? e.Visual.Size : Vector3.One) / 2;
        return MathUtil.TransformBox(-half, half, world);
    }

    private void Rebuild(int key)
    {
        if (batches.Remove(key, out var old))
        {
            Unload(old);
        }
        var entries = tracker.TakeStatic(key);
        if (entries.Count == 0)
        {
            return;
        }
        var cells = new Dictionary<(int, int, bool), (MeshUpload.Builder Near, MeshUpload.Builder Far, MeshUpload.Builder Distant)>();
        foreach (var e in entries)
        {
            // Flat parts (paving, lines) apart from those that stand up, so each can be drawn in its turn.
            var (min, max) = BoundsOf(e);
            var (x, z) = CellOf(e.World.Translation);
            var cell = (x, z, IsFlat(min, max));
            if (!cells.TryGetValue(cell, out var builders))
            {
                builders = (new MeshUpload.Builder(), new MeshUpload.Builder(), new MeshUpload.Builder());
                cells[cell] = builders;
            }
            var v = e.Visual;
            var glow = v.Emissive || e.Look.Glows ? 1f : 0f;
            var uvPerMetre = v.TextureScale / e.Look.TileMetres;
            builders.Near.Add(ShapeGeometry.ForMerged(v.Shape, v.Size), e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            if (ShapeGeometry.ForFar(v.Shape, v.Size) is { } far)
            {
                builders.Far.Add(far, e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            }
            if (ShapeGeometry.ForFar(v.Shape, v.Size, ShapeGeometry.DistantSmallest) is { } distant)
            {
                builders.Distant.Add(distant, e.World, v.Color, glow, e.Look.Shine, uvPerMetre);
            }
        }
        var list = new List<CellMeshes>();
        foreach (var (near, far, distant) in cells.Values)
        {
            var nearMeshes = near.FinishBounded();
            var min = nearMeshes.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
            var max = nearMeshes.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
            list.Add(new CellMeshes(nearMeshes, far.FinishBounded(), distant.FinishBounded(), min, max));
        }
        batches[key] = list;
    }

    /// <summary>The depth-only meshes of every merged shape thick enough to cast, one set a cell across all looks.</summary>
    private void RebuildCasters()
    {
        Unload(casterBatches);
        casterBatches.Clear();
        var cells = new Dictionary<(int, int), MeshUpload.Builder>();
        foreach (var e in tracker.Seen)
        {
            if (!e.InBatch)
            {
                continue;
            }
            var (min, max) = BoundsOf(e);
            if (!Casts(min, max))
            {
                continue;
            }
            var cell = CellOf(e.World.Translation);
            if (!cells.TryGetValue(cell, out var builder))
            {
                builder = new MeshUpload.Builder(depthOnly: true);
                cells[cell] = builder;
            }
            // The sun's map draws the plain far shapes: a bevel or a mirror changes no shadow a player sees.
            if (ShapeGeometry.ForFar(e.Visual.Shape, e.Visual.Size) is { } geometry)
            {
                builder.Add(geometry, e.World, Rgba.White, 0, 0, null);
            }
        }
        foreach (var builder in cells.Values)
        {
            casterBatches.AddRange(builder.FinishBounded());
        }
    }

    private static void Unload(List<CellMeshes> cells)
    {
        foreach (var c in cells)
        {
            Unload(c.Near);
            Unload(c.Far);
            Unload(c.Distant);
        }
    }

    private static void Unload(List<MeshUpload.Bounded> list)
    {
        foreach (var b in list)
        {
            Raylib.UnloadMesh(b.Mesh);
        }
    }

    private void DropBatches()
    {
        foreach (var list in batches.Values)
        {
            Unload(list);
        }
        batches.Clear();
        Unload(casterBatches);
        casterBatches.Clear();
        castersChanged = true;
    }
}
