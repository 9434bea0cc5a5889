/*
 * Turns the outcome of the library steps into scene poses and behaviour reports. Step runs the
 * degenerate-body guard and the contact collection after each library step, so contacts pile up in
 * touchingNow and newContacts over the whole fixed step. Poses are then written back once, zone
 * reports are built, collision reports are appended and the lot is delivered. The zone pass must
 * come before the collision pass because it empties the shared report list. MakeShape stands apart
 * and builds the library shape for one collider part.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Engine.Physics;

// After a library step: poses written back, contacts and zone overlaps gathered, and the reports delivered to the behaviours in their order.
public sealed partial class PhysicsWorld
{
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
            // A NaN or infinity in any term makes the sum non-finite, so one test covers all
            // thirteen values.
            var sum = p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W;
            // The speed limits are squared: 1e8 means 10,000 m/s and 1e6 means 1,000 rad/s.
            var bad = !float.IsFinite(sum) || !InBounds(p) || v.LengthSquared() > 1e8f || w.LengthSquared() > 1e6f;
            if (bad)
            {
                runtime.Log.Error($"physics: body '{e.Owner.Path}' became degenerate (position {p.X}, {p.Y}, {p.Z}); reset to its last good pose");
                body.Position = e.LastGoodPosition;
                body.Orientation = e.LastGoodOrientation;
                // Velocity goes too, or the body would carry the bad motion on from its restored
                // pose.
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
                // The key's two shape ids are not assumed to be in body order, so each body is
                // searched for either one.
                var s1 = FindShape(arbiter.Body1, data.Key.Key1, data.Key.Key2);
                var s2 = FindShape(arbiter.Body2, data.Key.Key1, data.Key.Key2);
                if (s1 == null || s2 == null || !shapeOwners.TryGetValue(s1, out var c1) || !shapeOwners.TryGetValue(s2, out var c2) || c1 == c2)
                {
                    continue;
                }
                // Smaller id first, so a pair has one key whichever body lists it: colliders 7 and
                // 3 give (3, 7).
                var key = c1.Id < c2.Id ? (c1.Id, c2.Id) : (c2.Id, c1.Id);
                // Add fails for a pair already seen in this fixed step, from the other body's list
                // or an earlier library step; touching holds the previous fixed step's pairs. A
                // contact that lasts is therefore recorded only once, when it begins.
                if (touchingNow.Add(key) && !touching.Contains(key))
                {
                    var point = (Vector3)(arbiter.Body1.Position + data.Contact0.RelativePosition1);
                    JVector n = data.Contact0.Normal;
                    var e1 = c1.Entry as BodyEntry;
                    var e2 = c2.Entry as BodyEntry;
                    // Velocities from before the first library step are used, since the solver has
                    // already changed the current ones. Scenery without a body component counts as
                    // still: a body falling at (0, -6, 0) onto a floor with normal (0, 1, 0) gives
                    // 6.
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

    /// <summary>
    /// While writingBack is set, ColliderMoved and BodyMoved return early; otherwise the poses
    /// written here could come back as teleports at the next Sync. The finally block lifts the flag
    /// even if a pose write throws.
    /// </summary>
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
                    // A kinematic body follows its object, so the pose is read from the object and
                    // not written to it.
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
                // The body sits at its centre of mass, so the rotated offset is taken off to find
                // the object's origin: with ComLocal (0, 0.5, 0) and no rotation, a body at height
                // 2 puts the object at 1.5.
                var pos = (Vector3)e.Body.Position - Vector3.Transform(e.ComLocal, rot);
                // An unchanged pose is not written again, which spares resting objects a pose
                // change every step.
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
        // Separate lists keep the kinds grouped across all zones; zones already stand in id order.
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
            // Inside still holds the last step's overlaps here. If it was {2, 5} and the overlaps
            // are {5, 9}, then 9 enters, 5 and 9 stay and 2 exits.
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

    /// <summary>
    /// Appends two mirrored reports per new contact, then swaps the sets so that this step's pairs
    /// become the known ones; Step clears the other set before reuse.
    /// </summary>
    private void BuildCollisionReports()
    {
        begun.Clear();
        begun.AddRange(newContacts.Keys);
        // Sorts by the lower id, then the higher, so the order does not depend on the dictionary.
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
            // An earlier report's handler may have removed this collider or destroyed its object.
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
                // Caught per behaviour, so one that throws does not keep the report from the
                // others.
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

    /// <summary>
    /// Behaviours on Target's object hear the report; Collision is null for the zone kinds.
    /// </summary>
    private readonly record struct Report(ReportKind Kind, Collider Target, Collider Other, Collision? Collision);

    private readonly record struct PendingContact(Vector3 Point, float Speed);

    /// <summary>
    /// Round shapes take their diameter from Size.X and full height from Size.Y. The library's
    /// capsule length leaves out the caps, so diameter 1 and height 3 give radius 0.5 and length 2;
    /// a height below the diameter gives length 0.
    /// </summary>
    internal static RigidBodyShape MakeShape(ColliderPart part, Vector3 offset, Quaternion rotation)
    {
        RigidBodyShape core = part.Shape switch
        {
            ColliderShape.Box => new BoxShape(part.Size),
            ColliderShape.Sphere => new SphereShape(part.Size.X * 0.5f),
            ColliderShape.Capsule => new CapsuleShape(part.Size.X * 0.5f, Math.Max(0f, part.Size.Y - part.Size.X)),
            _ => new CylinderShape(part.Size.Y, part.Size.X * 0.5f),
        };
        // The part's own rotation applies first, then the collider's.
        var rot = Quaternion.Normalize(rotation * part.Rotation);
        var center = offset + Vector3.Transform(part.Center, rotation);
        // Uses the absolute value because q and -q are the same rotation.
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
