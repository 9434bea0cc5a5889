using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// Decides which shapes are drawn from merged static meshes and which one by one.
/// A shape starts static (merged with every other static shape of its surface look, so a level
/// of hundreds of parts costs one draw per look); the first time it moves, changes, is hidden
/// or belongs to a moving body it becomes dynamic for good, and its merged mesh is rebuilt
/// without it. So a frame redraws changed merges only in the frame after a change, and a
/// blinking marker or a driving jeep never rebuilds anything after its first change.
/// </summary>
internal sealed class ShapeTracker
{
    private readonly Dictionary<ShapeVisual, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> dirty = new();
    private readonly List<Entry> seen = new();
    private readonly List<int> changed = new();
    private readonly List<ShapeVisual> gone = new();
    private int frame;

    public sealed class Entry
    {
        public Entry(ShapeVisual visual) => Visual = visual;

        public ShapeVisual Visual { get; }
        public Signature Signature;
        /// <summary>Shape to world: the unit shape scaled to its size, placed by offset, rotation and the object's pose.</summary>
        public Matrix4x4 World;
        public SurfaceLook Look = SurfaceLooks.Plain;
        public bool Static;
        public bool InBatch;
        public int SeenFrame = -1;
        /// <summary>The body whose drawn pose carries this shape (null: drawn where it is).</summary>
        public SceneObject? Body;

        // Kept by BodyBatches for a shape riding a body: where it sits on the body, since when,
        // and whether it is drawn with the body's merged mesh.
        public Matrix4x4 BodyLocal;
        public Rgba BodyColor;
        public Vector3 BodySize;
        public int BodyStillFrames;
        public int BodyFrame = -1;
        public bool BodyDemoted;
        public bool InBodyBatch;

        public int BatchKey => (int)Look.Texture;
        public bool Transparent => Look.Transparent || Visual.Color.A < 255;
    }

    /// <summary>Everything about a shape that its merged mesh depends on.</summary>
    public readonly record struct Signature(
        int TransformVersion, Vector3 ObjectScale, ShapeKind Shape, Vector3 Size, Vector3 Offset,
        Quaternion LocalRotation, Rgba Color, string Material, bool Emissive, float TextureScale);

    /// <summary>Shapes seen this frame, in scene order.</summary>
    public List<Entry> Seen => seen;

    public int Count => entries.Count;

    /// <summary>Times a merged mesh had to be rebuilt (for the bench and tests).</summary>
    public int Rebuilds { get; private set; }

    public void Clear()
    {
        entries.Clear();
        dirty.Clear();
        seen.Clear();
    }

    public void BeginFrame()
    {
        frame++;
        seen.Clear();
    }

    /// <summary>Records a shown shape; <paramref name="body"/>: the moving body it rides on, if any.</summary>
    public Entry See(ShapeVisual visual, SceneObject? body)
    {
        var owner = visual.Owner;
        var scale = ObjectScale(owner);
        var sig = new Signature(owner.TransformVersion, scale, visual.Shape, visual.Size, visual.Offset,
            visual.LocalRotation, visual.Color, visual.Material, visual.Emissive, visual.TextureScale);
        if (!entries.TryGetValue(visual, out var e))
        {
            e = new Entry(visual) { Signature = sig, Static = body == null };
            e.Look = SurfaceLooks.Of(visual.Material);
            e.World = WorldMatrix(visual, scale);
            if (e.Transparent)
            {
                e.Static = false;
            }
            entries[visual] = e;
            if (e.Static)
            {
                dirty.Add(e.BatchKey);
            }
        }
        else
        {
            if (e.SeenFrame != frame - 1 && e.Static)
            {
                // Shown again after being hidden: it blinks, so it is drawn on its own from now on.
                Demote(e);
            }
            if (!sig.Equals(e.Signature))
            {
                e.Signature = sig;
                e.Look = SurfaceLooks.Of(visual.Material);
                e.World = WorldMatrix(visual, scale);
                Demote(e);
            }
        }
        if (body != null && e.Static)
        {
            Demote(e);
        }
        e.Body = body;
        e.SeenFrame = frame;
        seen.Add(e);
        return e;
    }

    private void Demote(Entry e)
    {
        if (e.InBatch || e.Static)
        {
            dirty.Add(e.BatchKey);
        }
        e.Static = false;
    }

    /// <summary>
    /// Ends the frame's bookkeeping: shapes no longer shown leave their merged mesh, destroyed
    /// ones are forgotten. Returns the looks whose merged mesh must be rebuilt now.
    /// </summary>
    public List<int> EndFrame()
    {
        gone.Clear();
        foreach (var (visual, e) in entries)
        {
            if (e.SeenFrame == frame)
            {
                continue;
            }
            if (e.InBatch)
            {
                dirty.Add(e.BatchKey);
                e.InBatch = false;
            }
            e.Static = false;
            if (!visual.IsAttached || visual.Owner.IsDestroyed || visual.Owner.Scene is null or { Phase: ScenePhase.Ended })
            {
                gone.Add(visual);
            }
        }
        foreach (var v in gone)
        {
            entries.Remove(v);
        }
        gone.Clear();
        changed.Clear();
        foreach (var key in dirty)
        {
            changed.Add(key);
        }
        dirty.Clear();
        Rebuilds += changed.Count;
        return changed;
    }

    /// <summary>The static shapes of one look shown this frame (they go into its merged mesh).</summary>
    public List<Entry> TakeStatic(int key)
    {
        // Shapes not seen this frame already left their merge in EndFrame; scene order keeps the
        // merged mesh the same from run to run.
        var list = new List<Entry>();
        foreach (var e in seen)
        {
            if (e.BatchKey != key)
            {
                continue;
            }
            e.InBatch = e.Static;
            if (e.InBatch)
            {
                list.Add(e);
            }
        }
        return list;
    }

    /// <summary>Product of the visual scales of the object and its parents.</summary>
    public static Vector3 ObjectScale(SceneObject o)
    {
        var s = Vector3.One;
        for (var p = o; p != null; p = p.Parent)
        {
            s *= p.LocalScale;
        }
        return s;
    }

    /// <summary>Unit shape → world, in System.Numerics row-vector order (v * M).</summary>
    public static Matrix4x4 WorldMatrix(ShapeVisual v, Vector3 objectScale)
    {
        var owner = v.Owner;
        return Matrix4x4.CreateScale(ShapeGeometry.ScaleFor(v.Shape, v.Size))
            * Matrix4x4.CreateFromQuaternion(v.LocalRotation)
            * Matrix4x4.CreateTranslation(v.Offset)
            * Matrix4x4.CreateScale(objectScale)
            * Matrix4x4.CreateFromQuaternion(owner.Rotation)
            * Matrix4x4.CreateTranslation(owner.Position);
    }
}
