using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Engine.Physics;

/// <summary>
/// A collider on a scene object. Solid colliders push; trigger colliders (zones) never push and
/// report the solid colliders inside them. A collider belongs to the nearest <see cref="RigidBody"/>
/// on its object or a parent; without one it is static scenery. Only colliders of shown objects
/// take part; a hidden object's colliders cost nothing and come back when it is shown again.
/// Sizes are in metres in the object's frame (the object's visual scale does not apply).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    /// <summary>Registration order in the world, for a deterministic report order.</summary>
    internal int Id = -1;

    /// <summary>The world's record of this collider while it takes part, else null.</summary>
    internal object? Entry;

    internal bool Queued;
    internal bool QueuedRebuild;
    internal bool QueuedPose;

    /// <summary>A trigger zone: reports enter, stay (once per physics step) and exit of solid colliders.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's frame, metres.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Coulomb friction coefficient against other colliders (the larger of a pair counts).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            GeometryChanged();
        }
    }

    /// <summary>Restitution 0 (dead) to 1 (elastic); the larger of a pair counts.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            GeometryChanged();
        }
    }

    /// <summary>The object whose behaviours hear this collider's reports: its own object.</summary>
    public SceneObject ReportTarget => Owner;

    /// <summary>The rigid body this collider moves with (on its object or a parent), or null for static scenery.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
            {
                var b = o.Get<RigidBody>();
                if (b != null)
                {
                    return b;
                }
            }
            return null;
        }
    }

    public bool IsStatic => AttachedBody == null;

    /// <summary>Whether the world currently holds this collider (its object is shown).</summary>
    public bool IsInWorld => Entry != null;

    /// <summary>The primitive parts of this collider in its object's frame (centre applied).</summary>
    public abstract IEnumerable<ColliderPart> Parts();

    /// <summary>Subclasses call this when a size changes so the world rebuilds the shape.</summary>
    protected void GeometryChanged()
    {
        if (IsAttached)
        {
            World?.ColliderGeometryChanged(this);
        }
    }

    private PhysicsWorld? World => Owner.Scene?.Runtime.Physics as PhysicsWorld;

    protected internal override void ShownChanged(bool shown) => World?.ColliderShownChanged(this, shown);

    protected internal override void TransformChanged() => World?.ColliderMoved(this);

    protected internal override void Ended() => World?.ColliderShownChanged(this, false);

    internal static void Require(bool ok, Collider c, string field, string rule)
    {
        if (!ok)
        {
            var name = c.IsAttached ? c.Owner.Path : "(unattached)";
            throw new ArgumentOutOfRangeException(field, $"{c.GetType().Name} on '{name}': {field} {rule}");
        }
    }
}

/// <summary>What primitive a collider part is.</summary>
public enum ColliderShape
{
    Box,
    Sphere,
    /// <summary>Along the part's Y axis; Size.X is the diameter, Size.Y the full height with the caps.</summary>
    Capsule,
    /// <summary>Along the part's Y axis; Size.X is the diameter, Size.Y the height.</summary>
    Cylinder,
}

/// <summary>One primitive of a collider: kind, centre and rotation in the object's frame, full size in metres.</summary>
public readonly record struct ColliderPart(ColliderShape Shape, Vector3 Center, Quaternion Rotation, Vector3 Size);

/// <summary>A box collider; <see cref="Size"/> is the full extent in metres.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            Require(value.X > 0 && value.Y > 0 && value.Z > 0 && float.IsFinite(value.X + value.Y + value.Z), this, nameof(Size), "must be positive in every axis");
            size = value;
            GeometryChanged();
        }
    }

    public override IEnumerable<ColliderPart> Parts()
    {
        yield return new ColliderPart(ColliderShape.Box, Center, Quaternion.Identity, size);
    }
}

/// <summary>A sphere collider of <see cref="Radius"/> metres.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            Require(value > 0 && float.IsFinite(value), this, nameof(Radius), "must be positive");
            radius = value;
            GeometryChanged();
        }
    }

    public override IEnumerable<ColliderPart> Parts()
    {
        yield return new ColliderPart(ColliderShape.Sphere, Center, Quaternion.Identity, new Vector3(radius * 2));
    }
}

/// <summary>An upright cylinder (along the object's Y axis), for round zones such as parking bays.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set
        {
            Require(value > 0 && float.IsFinite(value), this, nameof(Radius), "must be positive");
            radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            Require(value > 0 && float.IsFinite(value), this, nameof(Height), "must be positive");
            height = value;
            GeometryChanged();
        }
    }

    public override IEnumerable<ColliderPart> Parts()
    {
        yield return new ColliderPart(ColliderShape.Cylinder, Center, Quaternion.Identity, new Vector3(radius * 2, height, radius * 2));
    }
}

/// <summary>
/// Several primitives that act as ONE collider (one report per step, one collision partner), for
/// bodies such as the jeep's. Each part's centre is relative to <see cref="Collider.Center"/>.
/// </summary>
public sealed class CompoundCollider : Collider
{
    private readonly List<ColliderPart> parts = new();

    public IReadOnlyList<ColliderPart> PartList => parts;

    public CompoundCollider AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        Require(size.X > 0 && size.Y > 0 && size.Z > 0, this, "box size", "must be positive in every axis");
        parts.Add(new ColliderPart(ColliderShape.Box, center, rotation ?? Quaternion.Identity, size));
        GeometryChanged();
        return this;
    }

    public CompoundCollider AddSphere(Vector3 center, float radius)
    {
        Require(radius > 0, this, "sphere radius", "must be positive");
        parts.Add(new ColliderPart(ColliderShape.Sphere, center, Quaternion.Identity, new Vector3(radius * 2)));
        GeometryChanged();
        return this;
    }

    public CompoundCollider AddCylinder(Vector3 center, float radius, float height, Quaternion? rotation = null)
    {
        Require(radius > 0 && height > 0, this, "cylinder size", "must be positive");
        parts.Add(new ColliderPart(ColliderShape.Cylinder, center, rotation ?? Quaternion.Identity, new Vector3(radius * 2, height, radius * 2)));
        GeometryChanged();
        return this;
    }

    public CompoundCollider AddCapsule(Vector3 center, float radius, float height, Quaternion? rotation = null)
    {
        Require(radius > 0 && height > 0, this, "capsule size", "must be positive");
        parts.Add(new ColliderPart(ColliderShape.Capsule, center, rotation ?? Quaternion.Identity, new Vector3(radius * 2, Math.Max(height, radius * 2), radius * 2)));
        GeometryChanged();
        return this;
    }

    public override IEnumerable<ColliderPart> Parts()
    {
        foreach (var p in parts)
        {
            yield return p with { Center = Center + p.Center };
        }
    }
}
