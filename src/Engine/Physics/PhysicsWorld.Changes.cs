using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Engine.Physics;

// How the scene's changes reach the library world: the components' notifications queue them, and each step and query takes them in.
public sealed partial class PhysicsWorld
{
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

    // Brings the library world in line with the scene (called before every step and query).</summary>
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
    /// wait for the step as usual. A library world left empty is started afresh.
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
        RenewIfEmpty();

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
}
