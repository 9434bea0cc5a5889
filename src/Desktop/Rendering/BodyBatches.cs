using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// Merges the parts a moving body carries that keep still on it — a jeep's body, cabin, bumpers,
/// grille, arches — into one mesh a surface look in the body's own frame (and one depth-only
/// mesh for the sun's map), drawn with the body's pose: a few draw calls for a jeep of fifty
/// parts, which software GL charges some microseconds each. A part joins once it has kept its
/// place, colour and size on the body for <see cref="SettleFrames"/> frames; the first time it
/// moves on the body (a wheel turning), changes or is hidden (a blinking lamp) it leaves for good
/// and is drawn on its own, as the still shapes' merging does.
/// </summary>
internal sealed class BodyBatches(bool uploads = true) : IDisposable
{
    /// <summary>Frames a part must keep still on its body before it is merged.</summary>
    public const int SettleFrames = 30;

    /// <summary>
    /// How far a part may shift on its body and still count as keeping its place (a matrix
    /// element: a millimetre): a level stands hundreds of metres from the origin, where a float
    /// rounds positions to a tenth of a millimetre, and a jeep's parts wobble by that on it.
    /// </summary>
    public const float Tolerance = 1e-3f;

    internal sealed class Batch
    {
        // Room for a jeep's parts and looks, taken when the body is first seen (standing), not as it drives off.
        public readonly List<ShapeTracker.Entry> Candidates = new(128);
        public readonly List<ShapeTracker.Entry> Members = new(128);
        public readonly List<(int Key, Mesh Mesh)> Meshes = new(16);
        /// <summary>Stands for the batch in the sun's map's list of moving casters.</summary>
        public readonly ShapeTracker.Entry Caster = new(new Vireo.Engine.Visuals.ShapeVisual());
        public Mesh? Depth;
        public Vector3 Min;
        public Vector3 Max;
        public bool Dirty;
        public int Frame;
        /// <summary>Counts rebuilds, so the sun's map sees a changed batch as a changed caster.</summary>
        public int Version;
    }

    private readonly Dictionary<SceneObject, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public void BeginFrame()
    {
        frame++;
        foreach (var b in batches.Values)
        {
            b.Candidates.Clear();
        }
    }

    /// <summary>Records a shown shape riding <paramref name="body"/>, whose current pose's inverse is <paramref name="inverseCurrent"/>.</summary>
    public void See(ShapeTracker.Entry e, SceneObject body, in Matrix4x4 inverseCurrent)
    {
        if (!batches.TryGetValue(body, out var batch))
        {
            batch = new Batch();
            batches[body] = batch;
        }
        batch.Frame = frame;
        var local = e.World * inverseCurrent;
        var v = e.Visual;
        var kept = e.BodyFrame == frame - 1 && MathUtil.NearlyEqual(local, e.BodyLocal, Tolerance) && v.Color == e.BodyColor && v.Size == e.BodySize;
        e.BodyFrame = frame;
        if (!kept)
        {
            e.BodyLocal = local;
            e.BodyColor = v.Color;
            e.BodySize = v.Size;
            if (e.BodyStillFrames > 0 && (e.InBodyBatch || e.BodyStillFrames >= SettleFrames))
            {
                e.BodyDemoted = true;
            }
            e.BodyStillFrames = 0;
            if (e.InBodyBatch)
            {
                batch.Dirty = true;
            }
        }
        else
        {
            e.BodyStillFrames++;
        }
        if (!e.InBodyBatch && Joins(e))
        {
            batch.Dirty = true;
        }
        batch.Candidates.Add(e);
    }

    private static bool Joins(ShapeTracker.Entry e) =>
        !e.BodyDemoted && e.BodyStillFrames >= SettleFrames && !e.Transparent && e.Visual.Color.A > 0;

    /// <summary>Rebuilds the batches whose members changed this frame (a member hidden leaves for good).</summary>
    public void EndFrame(Func<ShapeTracker.Entry, (Geometry Full, Geometry? Plain)> geometry)
    {
        foreach (var b in batches.Values)
        {
            if (b.Frame != frame)
            {
                continue;
            }
            foreach (var m in b.Members)
            {
                if (m.BodyFrame != frame)
                {
                    m.BodyDemoted = true;
                    m.InBodyBatch = false;
                    b.Dirty = true;
                }
            }
            if (b.Dirty)
            {
                Rebuild(b, geometry);
            }
        }
    }

    /// <summary>
    /// Vertices the builders make room for up front, about a jeep's merged parts: a batch is
    /// rebuilt as the jeep starts to move, and then allocates nothing.
    /// </summary>
    public const int ReservedVertices = 8192;

    // Kept from rebuild to rebuild (one look at a time goes through the builder).
    private readonly MeshUpload.Builder builder = new(reserve: uploads ? ReservedVertices : 0);
    private readonly MeshUpload.Builder depth = new(depthOnly: true, reserve: uploads ? ReservedVertices : 0);
    private readonly List<int> keys = new(16);
    private readonly List<MeshUpload.Bounded> made = new(16);

    private void Rebuild(Batch b, Func<ShapeTracker.Entry, (Geometry Full, Geometry? Plain)> geometry)
    {
        Unload(b);
        b.Dirty = false;
        b.Version++;
        foreach (var m in b.Members)
        {
            m.InBodyBatch = false;
        }
        b.Members.Clear();
        keys.Clear();
        foreach (var e in b.Candidates)
        {
            if (!Joins(e))
            {
                continue;
            }
            e.InBodyBatch = true;
            b.Members.Add(e);
            if (!keys.Contains(e.BatchKey))
            {
                keys.Add(e.BatchKey);
            }
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (!uploads)
        {
            // Membership only: the tests run without a GPU.
            (b.Min, b.Max) = (min, max);
            return;
        }
        // A mesh (or a few) a look, the looks in the order their first part came, the parts in
        // scene order; the sun's map's depth mesh takes them all.
        foreach (var key in keys)
        {
            foreach (var e in b.Members)
            {
                if (e.BatchKey != key)
                {
                    continue;
                }
                var v = e.Visual;
                builder.Add(geometry(e).Full, e.BodyLocal, v.Color, v.Emissive || e.Look.Glows ? 1f : 0f, e.Look.Shine, v.TextureScale / e.Look.TileMetres);
            }
            builder.FinishInto(made);
            foreach (var bounded in made)
            {
                b.Meshes.Add((key, bounded.Mesh));
                min = Vector3.Min(min, bounded.Min);
                max = Vector3.Max(max, bounded.Max);
            }
            made.Clear();
        }
        foreach (var e in b.Members)
        {
            var v = e.Visual;
            if (geometry(e).Plain is { } plain && !v.Emissive && !e.Look.Glows)
            {
                depth.Add(plain, e.BodyLocal, Rgba.White, 0, 0, null);
            }
        }
        depth.FinishInto(made);
        b.Depth = made.Count > 0 ? made[0].Mesh : null;
        for (var i = 1; i < made.Count; i++)
        {
            Raylib.UnloadMesh(made[i].Mesh);
        }
        made.Clear();
        (b.Min, b.Max) = (min, max);
    }

    /// <summary>The parts merged into <paramref name="body"/>'s batch (for tests).</summary>
    internal IReadOnlyList<ShapeTracker.Entry> MembersOf(SceneObject body) =>
        batches.TryGetValue(body, out var b) ? b.Members : Array.Empty<ShapeTracker.Entry>();

    /// <summary>The batch of a body shown this frame, or null.</summary>
    public Batch? Of(SceneObject body) =>
        batches.TryGetValue(body, out var b) && b.Frame == frame && b.Members.Count > 0 ? b : null;


    private static void Unload(Batch b)
    {
        foreach (var (_, mesh) in b.Meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        b.Meshes.Clear();
        if (b.Depth is { } d)
        {
            Raylib.UnloadMesh(d);
        }
        b.Depth = null;
    }

    /// <summary>Forgets every batch (a new scene).</summary>
    public void Clear()
    {
        foreach (var b in batches.Values)
        {
            Unload(b);
        }
        batches.Clear();
    }

    public void Dispose() => Clear();
}
