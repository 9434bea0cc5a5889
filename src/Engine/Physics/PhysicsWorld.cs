using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Engine.Physics;

/// <summary>A ray or sphere cast hit: the solid collider, the world point and normal, the distance along the ray in metres.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The physics world of a runtime, over Jitter2. Holds the colliders of shown objects only;
/// steps single-threaded in the library's deterministic solver mode; writes dynamic bodies' poses
/// back to their objects; then delivers the step's reports.
///
/// One fixed game step of 0.02 s is <see cref="StepsPerFixedStep"/> library steps, each of
/// <see cref="SubstepCount"/> solver sub-steps: 4 × 1 by default, 5 ms each. The library looks for
/// new contacts once per library step, so four short steps (rather than two of two sub-steps)
/// keep a jeep at top speed within a few centimetres of a wall's face and report the hit in the
/// step it happens, for about 40 µs more per fixed step.
///
/// Report order after each fixed step, every list in collider registration order:
/// 1. trigger enter — each (zone, solid collider) pair that overlaps now and did not before;
/// 2. trigger stay — once for every solid collider inside every zone (also on the step it entered);
/// 3. trigger exit — pairs that overlapped before and do not now, including colliders that were
///    hidden, removed or turned into zones since (a hidden collider leaves the zones it was in);
/// 4. collision enter — solid pairs whose contact began in this step, to both objects.
/// Zones report solid colliders only, never other zones, and never push. A hidden zone is silent
/// and forgets what was inside it; shown again, it reports those colliders as entering.
/// Reports go to every enabled behaviour of the collider's own object.
/// </summary>
public sealed class PhysicsWorld : IPhysicsHook
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<ZoneEntry> zones = new();
    private readonly List<BodyEntry> dynamicBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<Collider> overlapScratch = new();
    private HashSet<(int, int)> touching = new();
    private HashSet<(int, int)> touchingNow = new();
    private readonly Dictionary<(int, int), PendingContact> newContacts = new();
    private readonly List<Report> reports = new();
    private readonly List<Report> enters = new();
    private readonly List<Report> stays = new();
    private readonly List<Report> exits = new();
    private readonly List<(int, int)> begun = new();
    private readonly List<Component> deliverScratch = new();
    private readonly Dictionary<int, Collider> collidersById = new();
    private int nextColliderId;
    private bool writingBack;
    private float subDt;
    private Func<Collider, bool>? castFilter;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            AllowDeactivation = true,
            Gravity = new JVector(0, -9.81f, 0),
        };
        world.PreSubStep += OnPreSubStep;
        rayPre = proxy => proxy is RigidBodyShape s && shapeOwners.TryGetValue(s, out var c) && (castFilter == null || castFilter(c));
        sweepPre = proxy => proxy is RigidBodyShape s && shapeOwners.TryGetValue(s, out var c) && (castFilter == null || castFilter(c));
    }

    /// <summary>
    /// How far from the origin a body may be, metres, on every axis. Beyond it single-precision
    /// poses lose their centimetres and the solver its footing: a body that gets there is taken
    /// for degenerate and put back, and a placement there is refused.
    /// </summary>
    public const float Bounds = 1e6f;

    /// <summary>Whether a point lies within the world's <see cref="Bounds"/> (finite, at most ±1e6 m on every axis).</summary>
    public static bool InBounds(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= Bounds && MathF.Abs(p.Y) <= Bounds && MathF.Abs(p.Z) <= Bounds;

    /// <summary>Creates the physics world of <paramref name="runtime"/> and hooks it into its frame loop (or returns the one there).</summary>
    public static PhysicsWorld Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Physics is PhysicsWorld existing)
        {
            return existing;
        }
        var w = new PhysicsWorld(runtime);
        runtime.Physics = w;
        runtime.SceneLoaded += _ => w.ReleaseEndedScenes();
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var o in scene.AllObjects())
            {
                if (!o.IsShown)
                {
                    continue;
                }
                foreach (var c in o.Components)
                {
                    if (c is RigidBody b)
                    {
                        w.BodyShownChanged(b, true);
                    }
                    else if (c is Collider col)
                    {
                        w.ColliderShownChanged(col, true);
                    }
                }
            }
        }
        return w;
    }

    /// <summary>The physics world of <paramref name="runtime"/>, attached on first use.</summary>
    public static PhysicsWorld For(Runtime runtime) => Attach(runtime);

    /// <summary>Library steps per fixed game step.</summary>
    public int StepsPerFixedStep { get; set; } = 4;

    /// <summary>Solver sub-steps per library step.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Raised once per fixed step after the world took in the scene's changes, before stepping (dt in seconds).</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Raised before every solver sub-step with its length in seconds: apply forces here (vehicles).
    /// Do not add or remove colliders inside it.</summary>
    public event Action<float>? SubStep;

    /// <summary>Raised once per fixed step after poses were written back, before the reports.</summary>
    public event Action<float>? AfterStep;

    /// <summary>Fixed steps taken by this world.</summary>
    public long StepCount { get; private set; }

    /// <summary>Zones currently taking part (for diagnostics and tests).</summary>
    public int ZoneCount => zones.Count;

    /// <summary>Library bodies currently in the world, static ones included.</summary>
    public int BodyCount => world.RigidBodies.Count;

    /// <summary>The underlying library world, for benchmarks and diagnostics only.</summary>
    public World Library => world;

    // ---- stepping ----

    public void Step(float dt)
    {
        Sync();
        BeforeStep?.Invoke(dt);
        // Forces set up in BeforeStep may have touched poses; take them in.
        Sync();
        foreach (var b in dynamicBodies)
        {
            b.PreStepVelocity = b.Body.Velocity;
            if (b.Component is { IsKinematic: true })
            {
                b.DriveKinematic(dt);
            }
        }
        touchingNow.Clear();
        newContacts.Clear();
        var steps = Math.Max(1, StepsPerFixedStep);
        var libDt = dt / steps;
        subDt = libDt / world.SubstepCount;
        stepping = true;
        try
        {
            for (var i = 0; i < steps; i++)
            {
                world.Step(libDt, false);
                GuardAgainstDegenerateBodies();
                CollectContacts();
            }
        }
        finally
        {
            stepping = false;
        }
        StepCount++;
        WriteBack();
        AfterStep?.Invoke(dt);
        BuildZoneReports();
        BuildCollisionReports();
        Deliver();
        // Scratch lists keep no collider past its step: a scene that ends must not stay reachable through them.
        enters.Clear();
        stays.Clear();
        exits.Clear();
        overlapScratch.Clear();
        queryHits.Clear();
        deliverScratch.Clear();
    }

    private void OnPreSubStep(TimeStep ts) => SubStep?.Invoke(subDt);

    private bool stepping;

    /// <summary>Queries outside a step see the scene as it is now; inside one the world must not change.</summary>
    private void SyncOutsideStep()
    {
        if (!stepping)
        {
            Sync();
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest solid collider along a ray (zones are never hit). <paramref name="filter"/> may
    /// skip colliders (for instance the caster's own body).
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var dir = direction / len;
        SyncOutsideStep();
        castFilter = filter;
        try
        {
            if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out var proxy, out var normal, out var lambda))
            {
                return false;
            }
            var c = shapeOwners[(RigidBodyShape)proxy!];
            hit = new RayHit(c, origin + dir * lambda, normal, lambda);
            return true;
        }
        finally
        {
            castFilter = null;
        }
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along a ray; the nearest solid collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !(radius > 0))
        {
            return false;
        }
        var dir = direction / len;
        SyncOutsideStep();
        castFilter = filter;
        try
        {
            JVector o = origin;
            JVector d = dir;
            if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            {
                return false;
            }
            var c = shapeOwners[(RigidBodyShape)proxy!];
            hit = new RayHit(c, pointB, -(Vector3)normal, lambda);
            return true;
        }
        finally
        {
            castFilter = null;
        }
    }

    /// <summary>The world pose an object should be drawn at, <paramref name="blend"/> of the way from the
    /// previous physics step to the last (objects on or under a dynamic body move smoothly between steps).</summary>
    public static (Vector3 Position, Quaternion Rotation) InterpolatedPose(SceneObject obj, float blend)
    {
        RigidBody? body = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            body = o.Get<RigidBody>();
            if (body != null)
            {
                break;
            }
        }
        if (body == null || body.IsKinematic || !body.IsInWorld)
        {
            return (obj.Position, obj.Rotation);
        }
        var (bp, br) = body.Interpolated(blend);
        var root = body.Owner;
        var inv = Quaternion.Inverse(root.Rotation);
        var localPos = Vector3.Transform(obj.Position - root.Position, inv);
        var localRot = inv * obj.Rotation;
        return (bp + Vector3.Transform(localPos, br), Quaternion.Normalize(br * localRot));
    }

    // ---- notifications from components ----

    internal void ColliderShownChanged(Collider c, bool shown)
    {
        if (c.Id < 0)
        {
            c.Id = nextColliderId++;
        }
        QueueCollider(c, rebuild: true);
    }

    internal void ColliderGeometryChanged(Collider c) => QueueCollider(c, rebuild: true);

    internal void ColliderMoved(Collider c)
    {
        if (writingBack || c.Entry == null)
        {
            return;
        }
        switch (c.Entry)
        {
            case ZoneEntry:
                return; // zones are tested at their object's current pose
            case BodyEntry { Component: null }:
                QueueCollider(c, rebuild: false); // static scenery follows its object
                return;
            case BodyEntry be when be.Component!.Owner != c.Owner:
                QueueCollider(c, rebuild: true); // a child collider may have moved on its body
                return;
        }
    }

    internal void BodyShownChanged(RigidBody b, bool shown)
    {
        QueueBody(b);
        // Colliders of the body's object and children change hands between static and body.
        foreach (var o in b.Owner.SelfAndDescendants())
        {
            foreach (var comp in o.Components)
            {
                if (comp is Collider c && (c.Entry != null || (o.IsShown && shown)))
                {
                    ColliderShownChanged(c, o.IsShown);
                }
            }
        }
    }

    internal void BodyChanged(RigidBody b) => QueueBody(b);

    internal void BodyMoved(RigidBody b)
    {
        if (writingBack || b.Entry == null)
        {
            return;
        }
        b.Entry.TeleportPending = true;
        QueueBody(b);
    }

    internal void Teleported(RigidBody b)
    {
        if (b.Entry == null)
        {
            return;
        }
        b.Entry.TeleportPending = true;
        b.Entry.ZeroVelocity = true;
        QueueBody(b);
    }

    private void QueueCollider(Collider c, bool rebuild)
    {
        if (rebuild)
        {
            c.QueuedRebuild = true;
        }
        else
        {
            c.QueuedPose = true;
        }
        if (!c.Queued)
        {
            c.Queued = true;
            dirtyColliders.Add(c);
        }
    }

    private void QueueBody(RigidBody b)
    {
        if (!b.Queued)
        {
            b.Queued = true;
            dirtyBodies.Add(b);
        }
    }

    // ---- taking in the scene's changes ----

    /// <summary>Brings the library world in line with the scene (called before every step and query).</summary>
    public void Sync()
    {
        if (dirtyColliders.Count == 0 && dirtyBodies.Count == 0)
        {
            return;
        }
        var colliders = dirtyColliders.ToArray();
        var bodies = dirtyBodies.ToArray();
        dirtyColliders.Clear();
        dirtyBodies.Clear();

        // 1. Take out colliders whose place changes.
        foreach (var c in colliders)
        {
            if (c.QueuedRebuild && c.Entry != null)
            {
                Detach(c);
            }
        }
        // 2. Bodies come and go.
        foreach (var b in bodies)
        {
            b.Queued = false;
            var want = b.IsAttached && b.Owner.IsShown && !b.Owner.IsDestroyed;
            if (!want && b.Entry != null)
            {
                RemoveBody(b);
            }
            else if (want && b.Entry == null)
            {
                CreateBody(b);
            }
            else if (want)
            {
                b.Entry!.ApplyProperties();
            }
        }
        // 3. Colliders come in (or follow their object).
        foreach (var c in colliders)
        {
            c.Queued = false;
            var rebuild = c.QueuedRebuild;
            var pose = c.QueuedPose;
            c.QueuedRebuild = c.QueuedPose = false;
            var want = c.IsAttached && c.Owner.IsShown && !c.Owner.IsDestroyed;
            if (rebuild && want)
            {
                AttachCollider(c);
            }
            else if (pose && c.Entry is BodyEntry { Component: null } se)
            {
                se.PlaceStatic();
            }
        }
        // 4. Mass, teleports.
        foreach (var b in bodies)
        {
            if (b.Entry is { } e)
            {
                e.Finish();
            }
        }
        foreach (var e in dynamicBodies)
        {
            e.Finish();
        }
    }

    /// <summary>
    /// Takes the bodies and colliders of scenes that ended out of the world at once, rather than
    /// at the next step: a scene entered at time scale 0 may run none for a long while, and the
    /// old scene must not stay reachable through the queue meanwhile. The new scene's own changes
    /// wait for the step as usual.
    /// </summary>
    private void ReleaseEndedScenes()
    {
        var b = 0;
        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var body = dirtyBodies[i];
            if (!Ended(body))
            {
                dirtyBodies[b++] = body;
                continue;
            }
            body.Queued = false;
            if (body.Entry != null)
            {
                RemoveBody(body);
            }
        }
        dirtyBodies.RemoveRange(b, dirtyBodies.Count - b);
        var c = 0;
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            var collider = dirtyColliders[i];
            if (!Ended(collider))
            {
                dirtyColliders[c++] = collider;
                continue;
            }
            collider.Queued = false;
            collider.QueuedRebuild = collider.QueuedPose = false;
            if (collider.Entry != null)
            {
                Detach(collider);
            }
        }
        dirtyColliders.RemoveRange(c, dirtyColliders.Count - c);

        static bool Ended(Component x) => !x.IsAttached || x.Owner.Scene is null or { Phase: ScenePhase.Ended };
    }

    private void Detach(Collider c)
    {
        switch (c.Entry)
        {
            case ZoneEntry z:
                zones.Remove(z);
                break;
            case BodyEntry { Component: null } se:
                foreach (var s in se.ShapesOf(c))
                {
                    shapeOwners.Remove(s);
                }
                world.Remove(se.Body);
                break;
            case BodyEntry be:
                foreach (var s in be.ShapesOf(c))
                {
                    shapeOwners.Remove(s);
                }
                be.RemoveCollider(c);
                break;
        }
        c.Entry = null;
        // Only colliders in the world are kept by id: one that left it (its scene ended, its
        // object was hidden or destroyed) is the scene's to let go of.
        collidersById.Remove(c.Id);
    }

    private void AttachCollider(Collider c)
    {
        collidersById[c.Id] = c;
        if (c.IsTrigger)
        {
            var z = new ZoneEntry(c);
            c.Entry = z;
            // Zones stay in registration order for a fixed report order.
            var i = zones.FindIndex(x => x.Collider.Id > c.Id);
            zones.Insert(i < 0 ? zones.Count : i, z);
            return;
        }
        var rb = c.AttachedBody;
        if (rb == null)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var se = new BodyEntry(this, body, null, c.Owner);
            se.AddCollider(c);
            se.PlaceStatic();
            c.Entry = se;
            RegisterShapes(se, c);
            return;
        }
        if (rb.Entry == null)
        {
            CreateBody(rb);
        }
        rb.Entry!.AddCollider(c);
        c.Entry = rb.Entry;
        RegisterShapes(rb.Entry, c);
    }

    internal void ReRegister(BodyEntry e, Collider c)
    {
        var stale = new List<RigidBodyShape>();
        foreach (var (s, owner) in shapeOwners)
        {
            if (owner == c)
            {
                stale.Add(s);
            }
        }
        foreach (var s in stale)
        {
            shapeOwners.Remove(s);
        }
        RegisterShapes(e, c);
    }

    private void RegisterShapes(BodyEntry e, Collider c)
    {
        foreach (var s in e.ShapesOf(c))
        {
            shapeOwners[s] = c;
        }
    }

    private void CreateBody(RigidBody b)
    {
        var body = world.CreateRigidBody();
        var e = new BodyEntry(this, body, b, b.Owner);
        b.Entry = e;
        e.ApplyProperties();
        e.TeleportPending = true;
        body.Velocity = b.storedVelocity;
        body.AngularVelocity = b.storedAngular;
        b.PreviousPosition = b.Position = b.Owner.Position;
        b.PreviousRotation = b.Rotation = b.Owner.Rotation;
        var i = dynamicBodies.FindIndex(x => x.Order > e.Order);
        dynamicBodies.Insert(i < 0 ? dynamicBodies.Count : i, e);
    }

    private void RemoveBody(RigidBody b)
    {
        var e = b.Entry!;
        b.storedVelocity = e.Body.Velocity;
        b.storedAngular = e.Body.AngularVelocity;
        foreach (var c in e.Colliders.ToArray())
        {
            foreach (var s in e.ShapesOf(c))
            {
                shapeOwners.Remove(s);
            }
            c.Entry = null;
            collidersById.Remove(c.Id);
            c.QueuedRebuild = true;
            if (!c.Queued)
            {
                c.Queued = true;
                dirtyColliders.Add(c);
            }
        }
        world.Remove(e.Body);
        dynamicBodies.Remove(e);
        b.Entry = null;
    }

    internal int NextBodyOrder() => nextBodyOrder++;

    private int nextBodyOrder;

    // ---- after a library step ----

    private void GuardAgainstDegenerateBodies()
    {
        foreach (var e in dynamicBodies)
        {
            var body = e.Body;
            JVector p = body.Position;
            JVector v = body.Velocity;
            JVector w = body.AngularVelocity;
            JQuaternion q = body.Orientation;
            var sum = p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W;
            var bad = !float.IsFinite(sum) || !InBounds(p) || v.LengthSquared() > 1e8f || w.LengthSquared() > 1e6f;
            if (bad)
            {
                runtime.Log.Error($"physics: body '{e.Owner.Path}' became degenerate (position {p.X}, {p.Y}, {p.Z}); reset to its last good pose");
                body.Position = e.LastGoodPosition;
                body.Orientation = e.LastGoodOrientation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                e.LastGoodPosition = p;
                e.LastGoodOrientation = q;
            }
        }
    }

    private void CollectContacts()
    {
        foreach (var e in dynamicBodies)
        {
            foreach (var arbiter in e.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & 0xF) == 0)
                {
                    continue;
                }
                var s1 = FindShape(arbiter.Body1, data.Key.Key1, data.Key.Key2);
                var s2 = FindShape(arbiter.Body2, data.Key.Key1, data.Key.Key2);
                if (s1 == null || s2 == null || !shapeOwners.TryGetValue(s1, out var c1) || !shapeOwners.TryGetValue(s2, out var c2) || c1 == c2)
                {
                    continue;
                }
                var key = c1.Id < c2.Id ? (c1.Id, c2.Id) : (c2.Id, c1.Id);
                if (touchingNow.Add(key) && !touching.Contains(key))
                {
                    var point = (Vector3)(arbiter.Body1.Position + data.Contact0.RelativePosition1);
                    JVector n = data.Contact0.Normal;
                    var e1 = c1.Entry as BodyEntry;
                    var e2 = c2.Entry as BodyEntry;
                    var v1 = e1?.Component != null ? e1.PreStepVelocity : JVector.Zero;
                    var v2 = e2?.Component != null ? e2.PreStepVelocity : JVector.Zero;
                    var speed = MathF.Abs(JVector.Dot(v1 - v2, n));
                    newContacts.TryAdd(key, new PendingContact(point, speed));
                }
            }
        }
    }

    private static RigidBodyShape? FindShape(JBody body, ulong id1, ulong id2)
    {
        foreach (var s in body.Shapes)
        {
            if (s.ShapeId == id1 || s.ShapeId == id2)
            {
                return s;
            }
        }
        return null;
    }

    private void WriteBack()
    {
        writingBack = true;
        try
        {
            foreach (var e in dynamicBodies)
            {
                var rb = e.Component!;
                rb.PreviousPosition = rb.Position;
                rb.PreviousRotation = rb.Rotation;
                if (rb.IsKinematic)
                {
                    rb.Position = rb.Owner.Position;
                    rb.Rotation = rb.Owner.Rotation;
                    continue;
                }
                if (!e.Body.IsActive)
                {
                    // The library leaves a body the small velocity it had when it fell asleep; a
                    // sleeping body stands still, so it reads (and wakes) with none.
                    ref var data = ref e.Body.Data;
                    data.Velocity = JVector.Zero;
                    data.AngularVelocity = JVector.Zero;
                }
                Quaternion rot = e.Body.Orientation;
                var pos = (Vector3)e.Body.Position - Vector3.Transform(e.ComLocal, rot);
                if (pos != e.WrittenPosition || rot != e.WrittenRotation)
                {
                    rb.Owner.SetPose(pos, rot);
                    e.WrittenPosition = pos;
                    e.WrittenRotation = rot;
                }
                rb.Position = rb.Owner.Position;
                rb.Rotation = rb.Owner.Rotation;
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    // ---- reports ----

    private void BuildZoneReports()
    {
        reports.Clear();
        enters.Clear();
        stays.Clear();
        exits.Clear();
        foreach (var z in zones)
        {
            overlapScratch.Clear();
            z.FindOverlaps(world.DynamicTree, queryHits, shapeOwners, overlapScratch);
            overlapScratch.Sort((a, b) => a.Id.CompareTo(b.Id));
            // overlapScratch holds distinct colliders in id order.
            foreach (var c in overlapScratch)
            {
                if (!z.Inside.Contains(c))
                {
                    enters.Add(new Report(ReportKind.Enter, z.Collider, c, null));
                }
                stays.Add(new Report(ReportKind.Stay, z.Collider, c, null));
            }
            foreach (var c in z.Inside)
            {
                if (!overlapScratch.Contains(c))
                {
                    exits.Add(new Report(ReportKind.Exit, z.Collider, c, null));
                }
            }
            z.Inside.Clear();
            z.Inside.AddRange(overlapScratch);
        }
        reports.AddRange(enters);
        reports.AddRange(stays);
        reports.AddRange(exits);
    }

    private void BuildCollisionReports()
    {
        begun.Clear();
        begun.AddRange(newContacts.Keys);
        begun.Sort();
        foreach (var key in begun)
        {
            var c1 = collidersById[key.Item1];
            var c2 = collidersById[key.Item2];
            var pc = newContacts[key];
            reports.Add(new Report(ReportKind.Collision, c1, c2, new Collision(c2, pc.Point, pc.Speed)));
            reports.Add(new Report(ReportKind.Collision, c2, c1, new Collision(c1, pc.Point, pc.Speed)));
        }
        (touching, touchingNow) = (touchingNow, touching);
    }

    private void Deliver()
    {
        foreach (var r in reports)
        {
            if (!r.Target.IsAttached || r.Target.Owner.IsDestroyed)
            {
                continue;
            }
            // A copy: a behaviour may add or remove components while it hears the report.
            deliverScratch.Clear();
            deliverScratch.AddRange(r.Target.Owner.Components);
            foreach (var comp in deliverScratch)
            {
                if (comp is not Behaviour { IsActiveAndEnabled: true } b)
                {
                    continue;
                }
                try
                {
                    switch (r.Kind)
                    {
                        case ReportKind.Enter:
                            b.OnZoneEnter(r.Other);
                            break;
                        case ReportKind.Stay:
                            b.OnZoneStay(r.Other);
                            break;
                        case ReportKind.Exit:
                            b.OnZoneExit(r.Other);
                            break;
                        default:
                            b.OnCollisionBegin(r.Collision!);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    runtime.ReportBehaviourError(b, r.Kind switch
                    {
                        ReportKind.Enter => "zone enter report",
                        ReportKind.Stay => "zone stay report",
                        ReportKind.Exit => "zone exit report",
                        _ => "collision report",
                    }, ex);
                }
            }
        }
        reports.Clear();
    }

    private enum ReportKind
    {
        Enter,
        Stay,
        Exit,
        Collision,
    }

    private readonly record struct Report(ReportKind Kind, Collider Target, Collider Other, Collision? Collision);

    private readonly record struct PendingContact(Vector3 Point, float Speed);

    internal static RigidBodyShape MakeShape(ColliderPart part, Vector3 offset, Quaternion rotation)
    {
        RigidBodyShape core = part.Shape switch
        {
            ColliderShape.Box => new BoxShape(part.Size),
            ColliderShape.Sphere => new SphereShape(part.Size.X * 0.5f),
            ColliderShape.Capsule => new CapsuleShape(part.Size.X * 0.5f, Math.Max(0f, part.Size.Y - part.Size.X)),
            _ => new CylinderShape(part.Size.Y, part.Size.X * 0.5f),
        };
        var rot = Quaternion.Normalize(rotation * part.Rotation);
        var center = offset + Vector3.Transform(part.Center, rotation);
        var identity = MathF.Abs(rot.W) > 0.9999999f;
        if (identity && center == Vector3.Zero)
        {
            return core;
        }
        JVector t = center;
        var m = identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(rot);
        return new TransformedShape(core, t, m);
    }
}
