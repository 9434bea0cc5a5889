/*
 * Ties scene colliders to Jitter2: solid ones become shapes on a library body, trigger ones become
 * shapes that stay outside the simulation and are tested for overlap. PhysicsWorld.Sync drives a
 * body entry in a fixed order: settings first, since they fix the centre of mass that shapes are
 * built around, then colliders, then mass and pending teleports in Finish. Before stepping,
 * kinematic bodies are given velocities towards their objects; afterwards the world reads the
 * other bodies' poses back through the same centre-of-mass offset. A zone entry is queried after
 * that write-back, and its Inside list carries over to the next step to tell enter from exit.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Engine.Physics;

/// <summary>
/// One library body: either a static collider of scenery (no <see cref="Component"/>) or a
/// <see cref="RigidBody"/> with the solid colliders of its object and children.
/// The library body's origin is the centre of mass; <see cref="ComLocal"/> is where that lies in
/// the object's frame.
/// </summary>
internal sealed class BodyEntry
{
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<Collider, List<RigidBodyShape>> shapes = new();
    /// <summary>
    /// Set by collider and property changes and consumed in Finish, so several changes within one
    /// sync cost one mass computation.
    /// </summary>
    private bool massDirty = true;

    public BodyEntry(PhysicsWorld world, JBody body, RigidBody? component, SceneObject owner)
    {
        World = world;
        Body = body;
        Component = component;
        Owner = owner;
        Order = world.NextBodyOrder();
        LastGoodPosition = body.Position;
        LastGoodOrientation = body.Orientation;
    }

    public PhysicsWorld World { get; }
    public JBody Body { get; }
    public RigidBody? Component { get; }
    public SceneObject Owner { get; }
    /// <summary>
    /// Creation number from the world, which keeps its dynamic bodies sorted by it so that they are
    /// visited in a stable order.
    /// </summary>
    public int Order { get; }
    public IReadOnlyList<Collider> Colliders => colliders;
    public Vector3 ComLocal { get; private set; }
    /// <summary>
    /// The object's pose has to be pushed into the library body; Finish does it and clears the
    /// flag. Velocity survives unless ZeroVelocity is set too.
    /// </summary>
    public bool TeleportPending;
    public bool ZeroVelocity;
    /// <summary>
    /// Velocity before the fixed step. Contact speed is computed from this, because the solver has
    /// already changed the live velocity by the time contacts are collected.
    /// </summary>
    public JVector PreStepVelocity;
    public JVector LastGoodPosition;
    public JQuaternion LastGoodOrientation;
    /// <summary>
    /// Pose last exchanged with the object; write-back skips SetPose while the body's pose still
    /// equals it.
    /// </summary>
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    public bool IsAwake => Body.IsActive;

    public IReadOnlyList<RigidBodyShape> ShapesOf(Collider c) => shapes.TryGetValue(c, out var l) ? l : Array.Empty<RigidBodyShape>();

    public void AddCollider(Collider c)
    {
        // Shapes are built against the current ComLocal, so a later change of it makes them stale.
        var list = BuildShapes(c);
        shapes[c] = list;
        colliders.Add(c);
        Body.AddShapes(list, MassInertiaUpdateMode.Preserve);
        massDirty = true;
        ApplyMaterial();
    }

    /// <summary>
    /// Forgets the collider's shapes, after which ShapesOf returns an empty list. Callers that need
    /// those shapes to clear the world's owner table must do so first.
    /// </summary>
    public void RemoveCollider(Collider c)
    {
        if (shapes.Remove(c, out var list))
        {
            Body.RemoveShapes(list, MassInertiaUpdateMode.Preserve);
        }
        colliders.Remove(c);
        massDirty = true;
        ApplyMaterial();
    }

    private List<RigidBodyShape> BuildShapes(Collider c)
    {
        var result = new List<RigidBodyShape>();
        Vector3 offset;
        Quaternion rotation;
        // A static body sits exactly at its object's pose, so the parts need no further offset.
        if (Component == null)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        else
        {
            // The collider's object relative to the body's object, then relative to the centre of mass.
            var inv = Quaternion.Inverse(Owner.Rotation);
            rotation = Quaternion.Normalize(inv * c.Owner.Rotation);
            // With the body's object unrotated at (10, 0, 0), the collider's object at (10, 1, 2)
            // and ComLocal (0, 0.5, 0), the offset is (0, 0.5, 2).
            offset = Vector3.Transform(c.Owner.Position - Owner.Position, inv) - ComLocal;
        }
        foreach (var part in c.Parts())
        {
            result.Add(PhysicsWorld.MakeShape(part, offset, rotation));
        }
        return result;
    }

    /// <summary>
    /// Friction and restitution are set per library body, so the largest value among its colliders
    /// applies to the whole body.
    /// </summary>
    private void ApplyMaterial()
    {
        var friction = 0f;
        var bounce = 0f;
        foreach (var c in colliders)
        {
            friction = Math.Max(friction, c.Friction);
            bounce = Math.Max(bounce, c.Bounciness);
        }
        Body.Friction = colliders.Count == 0 ? 0.6f : friction;
        Body.Restitution = bounce;
    }

    /// <summary>Static scenery follows its object.</summary>
    public void PlaceStatic()
    {
        Body.Position = Owner.Position;
        Body.Orientation = Owner.Rotation;
    }

    /// <summary>Takes the component's settings into the library body.</summary>
    public void ApplyProperties()
    {
        var rb = Component!;
        var com = rb.CenterOfMass ?? Vector3.Zero;
        // Shapes are stored relative to the centre of mass, so moving it means rebuilding them
        // all. The loop runs over a copy because removing and adding edits the list, and the new
        // shapes must be registered or contacts and casts could not find their collider.
        if (com != ComLocal)
        {
            ComLocal = com;
            foreach (var c in colliders.ToArray())
            {
                RemoveCollider(c);
                AddCollider(c);
                World.ReRegister(this, c);
            }
            // The body's origin has moved within the object, so its position must be derived
            // again.
            TeleportPending = true;
        }
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != motion)
        {
            // A body released from kinematic to dynamic keeps the velocities it had, such as those
            // from DriveKinematic.
            var v = Body.Velocity;
            var w = Body.AngularVelocity;
            Body.MotionType = motion;
            if (motion == MotionType.Dynamic)
            {
                Body.Velocity = v;
                Body.AngularVelocity = w;
            }
        }
        var allowed = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (Body.AllowedMotion != allowed)
        {
            Body.AllowedMotion = allowed;
        }
        Body.AffectedByGravity = rb.UseGravity;
        Body.EnableCcd = rb.ContinuousCollision;
        if (rb.SleepThreshold is { } st)
        {
            Body.DeactivationThreshold = (st, st);
        }
        massDirty = true;
    }

    /// <summary>Mass and pending teleports, once the body's shapes are in place.</summary>
    public void Finish()
    {
        // Static bodies have no mass or drag to set. For the others a repeated call in the same
        // sync is harmless: the flags are already cleared and only the damping is set again.
        if (Component == null)
        {
            return;
        }
        var rb = Component;
        if (massDirty)
        {
            massDirty = false;
            if (rb.Inertia is { } i)
            {
                // The arguments are the upper triangle of a symmetric matrix, so the three moments
                // land on its diagonal.
                var m = new JSymmetricMatrix(i.X, 0, 0, i.Y, 0, i.Z);
                Body.SetMassInertia(m, rb.Mass, false);
            }
            else
            {
                // The library derives the inertia from the attached shapes, which is why this
                // waits until colliders are in.
                Body.SetMassInertia(rb.Mass);
            }
        }
        if (TeleportPending)
        {
            TeleportPending = false;
            var rot = Owner.Rotation;
            // An unrotated object at height 2 with ComLocal (0, 0.5, 0) puts the body at height
            // 2.5. LivePose and the world's write-back undo this.
            Body.Position = Owner.Position + Vector3.Transform(ComLocal, rot);
            Body.Orientation = rot;
            if (ZeroVelocity)
            {
                ZeroVelocity = false;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            WrittenPosition = Owner.Position;
            WrittenRotation = rot;
            // A pose beyond the world's bounds is never the one a degenerate body goes back to.
            if (PhysicsWorld.InBounds(Body.Position))
            {
                LastGoodPosition = Body.Position;
                LastGoodOrientation = Body.Orientation;
            }
            // Previous and current pose are set alike, so interpolated drawing does not sweep from
            // the old place to the new one.
            rb.PreviousPosition = rb.Position = Owner.Position;
            rb.PreviousRotation = rb.Rotation = rot;
        }
        var drag = rb.LinearDrag;
        var angular = rb.AngularDrag;
        // A drag of 2 gives a damping of 0.01; negative drag counts as 0, and 200 or more reaches
        // the cap of 1.
        Body.Damping = (Math.Clamp(drag * 0.005f, 0f, 1f), Math.Clamp(angular * 0.005f, 0f, 1f));
    }

    /// <summary>A kinematic body moves over the coming step to where its object now is.</summary>
    public void DriveKinematic(float dt)
    {
        var rot = Owner.Rotation;
        var target = Owner.Position + Vector3.Transform(ComLocal, rot);
        Vector3 now = Body.Position;
        // The velocity covers the gap in exactly dt, which must be the whole fixed step and not
        // zero: 0.1 m in 0.02 s gives 5 m/s.
        Body.Velocity = (target - now) / dt;
        Quaternion current = Body.Orientation;
        var delta = Quaternion.Normalize(rot * Quaternion.Inverse(current));
        // A quaternion and its negative are the same rotation; the one with W at or above zero
        // turns at most half a circle, so the body takes the short way round.
        if (delta.W < 0)
        {
            delta = -delta;
        }
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var s = sinHalf.Length();
        // With almost no rotation there is no axis to normalise, and dividing by s would blow up.
        if (s < 1e-7f)
        {
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // For a quarter turn s and W are both about 0.707, giving 1.571 rad, or about 78.5
            // rad/s over 0.02 s.
            var angle = 2f * MathF.Atan2(s, delta.W);
            Body.AngularVelocity = sinHalf / s * (angle / dt);
        }
    }

    public Vector3 GetVelocity() => Body.Velocity;

    public Vector3 GetAngularVelocity() => Body.AngularVelocity;

    public void SetVelocity(Vector3 v)
    {
        Body.Velocity = v;
        // Setting zero does not wake the body, so stopping one that sleeps leaves it asleep.
        if (v != Vector3.Zero)
        {
            Body.SetActivationState(true);
        }
    }

    public void SetAngularVelocity(Vector3 w)
    {
        Body.AngularVelocity = w;
        if (w != Vector3.Zero)
        {
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Ignored for static, kinematic and sleeping bodies; call WakeUp first if a sleeping body
    /// should react. Without a world point the impulse acts through the centre of mass and adds no
    /// spin.
    /// </summary>
    public void AddImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Component is not { IsKinematic: false } || !Body.IsActive)
        {
            return;
        }
        // Straight into the body's velocities: the library's own impulse call restarts the body's
        // rest timer, so a jeep held by its tyres would never fall asleep.
        ref var data = ref Body.Data;
        var invMass = (Vector3)data.InverseMassVector;
        data.Velocity = (Vector3)data.Velocity + impulse * invMass;
        if (worldPoint is { } p)
        {
            // The lever arm starts at the body's position, which is the centre of mass and not the
            // object's origin.
            JVector torque = Vector3.Cross(p - (Vector3)data.Position, impulse);
            data.AngularVelocity += JVector.Transform(torque, data.InverseInertiaWorld);
        }
    }

    public void WakeUp() => Body.SetActivationState(true);

    /// <summary>
    /// Adds speeds directly, whatever the mass, under the same conditions as AddImpulse.
    /// </summary>
    public void AddVelocityChange(Vector3 linear, Vector3 angular)
    {
        if (Component is not { IsKinematic: false } || !Body.IsActive)
        {
            return;
        }
        ref var data = ref Body.Data;
        data.Velocity = (Vector3)data.Velocity + linear;
        data.AngularVelocity = (Vector3)data.AngularVelocity + angular;
    }

    /// <summary>
    /// The object's pose as the library body has it now, which during a step runs ahead of the pose
    /// last written to the object.
    /// </summary>
    public (Vector3, Quaternion) LivePose()
    {
        Quaternion rot = Body.Orientation;
        return ((Vector3)Body.Position - Vector3.Transform(ComLocal, rot), rot);
    }

    /// <summary>
    /// The mass an impulse along direction meets at a point; direction must have unit length.
    /// Through the centre of mass a 1000 kg body answers 1000; off centre it also turns, and a
    /// rotational term of 0.001 halves that to 500. Static and kinematic bodies answer 0.
    /// </summary>
    public float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Component is not { IsKinematic: false })
        {
            return 0f;
        }
        ref var data = ref Body.Data;
        var r = worldPoint - (Vector3)data.Position;
        JVector rxd = Vector3.Cross(r, direction);
        var inv = data.InverseInertiaWorld;
        var t = JVector.Transform(rxd, inv);
        var invMass = 1f / Component.Mass + JVector.Dot(rxd, t);
        return invMass > 0 ? 1f / invMass : 0f;
    }
}

/// <summary>A trigger zone: its primitives (in its object's frame) and the solid colliders inside it.</summary>
internal sealed class ZoneEntry
{
    /// <summary>
    /// Built once from the collider, so a change of geometry needs a new entry. They belong to no
    /// body; FindOverlaps supplies the pose.
    /// </summary>
    private readonly List<RigidBodyShape> parts = new();

    public ZoneEntry(Collider collider)
    {
        Collider = collider;
        foreach (var p in collider.Parts())
        {
            parts.Add(PhysicsWorld.MakeShape(p, Vector3.Zero, Quaternion.Identity));
        }
    }

    public Collider Collider { get; }

    /// <summary>Solid colliders inside after the last step, in id order.</summary>
    public List<Collider> Inside { get; } = new();

    /// <summary>
    /// Appends to result without clearing or sorting it, which is left to the caller; hits is
    /// scratch space. The owner's pose is read at each call, so a moved zone needs no update.
    /// </summary>
    public void FindOverlaps(DynamicTree tree, List<IDynamicTreeProxy> hits, Dictionary<RigidBodyShape, Collider> owners, List<Collider> result)
    {
        var owner = Collider.Owner;
        JVector pos = owner.Position;
        JQuaternion rot = owner.Rotation;
        var ownBody = Collider.AttachedBody;
        foreach (var shape in parts)
        {
            shape.CalculateBoundingBox(rot, pos, out var box);
            hits.Clear();
            // The tree only compares bounding boxes, so its hits are candidates for the exact test
            // below.
            tree.Query(hits, box);
            foreach (var proxy in hits)
            {
                // A collider can turn up through several of its shapes or several zone parts;
                // skipping those already found keeps it to one report.
                if (proxy is not RigidBodyShape solid || !owners.TryGetValue(solid, out var c) || result.Contains(c))
                {
                    continue;
                }
                // The null check matters: static scenery also has a null Component, so without it
                // a zone on no body would skip all scenery.
                if (ownBody != null && c.Entry is BodyEntry be && be.Component == ownBody)
                {
                    continue; // a zone carried by a body does not report that body
                }
                var body = solid.RigidBody;
                JVector bp = body.Position;
                JQuaternion bq = body.Orientation;
                if (NarrowPhase.Overlap(shape, solid, rot, bq, pos, bp))
                {
                    result.Add(c);
                }
            }
        }
    }
}
