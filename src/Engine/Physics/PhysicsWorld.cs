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
public sealed partial class PhysicsWorld : IPhysicsHook
{
    private readonly Runtime runtime;
    private World world;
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
        world = NewLibraryWorld(1, new JVector(0, -9.81f, 0));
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
        // Asked for every frame by the camera, the aids and the renderer: the lookup allocates
        // nothing (the hook's closure lives in Create, so it is made only with the world).
        return runtime.Physics as PhysicsWorld ?? Create(runtime);
    }

    private static PhysicsWorld Create(Runtime runtime)
    {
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

    private World NewLibraryWorld(int substeps, JVector gravity)
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = substeps,
            AllowDeactivation = true,
            Gravity = gravity,
        };
        w.PreSubStep += OnPreSubStep;
        return w;
    }

    /// <summary>
    /// Starts the library world afresh once nothing is left in it (the scenes that had bodies
    /// ended): its broadphase tree, contact pools and islands keep the history of every body
    /// they held, and a level played after another must step as it does played first, so that a
    /// drive kept there drives again to its fingerprint in a game of its own. The settings go on.
    /// Returns whether it did.
    /// </summary>
    private bool RenewIfEmpty()
    {
        if (stepping || world.RigidBodies.Count > 1 || dynamicBodies.Count > 0 || shapeOwners.Count > 0)
        {
            return false; // the library's own static body is always there
        }
        var old = world;
        world = NewLibraryWorld(old.SubstepCount, old.Gravity);
        old.PreSubStep -= OnPreSubStep;
        old.Dispose();
        touching.Clear();
        Renewals++;
        return true;
    }

    /// <summary>Times the library world was started afresh (after scene loads that left it empty).</summary>
    public int Renewals { get; private set; }

    private bool stepping;

    /// <summary>Queries outside a step see the scene as it is now; inside one the world must not change.</summary>
    private void SyncOutsideStep()
    {
        if (!stepping)
        {
            Sync();
        }
    }
}
