using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and on its children) a moving body. Dynamic bodies
/// are simulated and their poses are written back to the object after each physics step;
/// kinematic bodies follow their object (moved by code) and push dynamic ones without being pushed.
/// Moving the object from code teleports the body there (velocities kept).
/// Units: kilograms, metres, seconds, radians; vectors in world space unless stated.
/// </summary>
public sealed class RigidBody : Component, IMovableBody
{
    private float mass = 1f;
    private bool isKinematic;
    private bool freezeRotation;
    private bool useGravity = true;
    private Vector3? centerOfMass;
    private Vector3? inertia;

    internal BodyEntry? Entry;

    internal bool Queued;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"RigidBody on '{(IsAttached ? Owner.Path : "?")}': Mass must be positive, was {value}");
            }
            mass = value;
            Entry?.World.BodyChanged(this);
        }
    }

    /// <summary>Centre of mass in the object's frame, metres; null puts it at the object's origin.</summary>
    public Vector3? CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            Entry?.World.BodyChanged(this);
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass in the object's frame, kg·m²; null derives them from the colliders.</summary>
    public Vector3? Inertia
    {
        get => inertia;
        set
        {
            inertia = value;
            Entry?.World.BodyChanged(this);
        }
    }

    /// <summary>Moved by code only: follows its object, is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Entry?.World.BodyChanged(this);
            }
        }
    }

    /// <summary>Keeps the body from turning (it still moves).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation != value)
            {
                freezeRotation = value;
                Entry?.World.BodyChanged(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Entry?.World.BodyChanged(this);
        }
    }

    /// <summary>
    /// Checks for fast contacts between steps (projectiles against thin walls). The library then
    /// stops the body short of what it would hit without a contact, so no collision enter is
    /// reported for that hit: leave it off for bodies whose hits the game counts.
    /// </summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Fraction of linear / angular velocity lost per second (0 none).</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Linear velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Entry != null ? Entry.GetVelocity() : storedVelocity;
        set
        {
            storedVelocity = value;
            Entry?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity, rad/s, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry != null ? Entry.GetAngularVelocity() : storedAngular;
        set
        {
            storedAngular = value;
            Entry?.SetAngularVelocity(value);
        }
    }

    internal Vector3 storedVelocity;
    internal Vector3 storedAngular;

    /// <summary>The object's pose before the last physics step (for drawing between steps).</summary>
    public Vector3 PreviousPosition { get; internal set; }

    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The object's pose after the last physics step.</summary>
    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Whether the world simulates this body now (its object is shown).</summary>
    public bool IsInWorld => Entry != null;

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Entry != null && !Entry.IsAwake;

    /// <summary>The object's pose between the last two steps, <paramref name="blend"/> 0 (previous) to 1 (last).</summary>
    public (Vector3 Position, Quaternion Rotation) Interpolated(float blend)
    {
        blend = MathUtil.Clamp01(blend);
        return (Vector3.Lerp(PreviousPosition, Position, blend), Quaternion.Slerp(PreviousRotation, Rotation, blend));
    }

    /// <summary>World velocity of a world point moving with the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var com = WorldCenterOfMass;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - com);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Owner.TransformPoint(centerOfMass ?? Vector3.Zero);

    /// <summary>Changes the velocities at once by an impulse (N·s) at a world point.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint) => Entry?.AddImpulse(impulse, worldPoint);

    /// <summary>Changes the velocity at once by an impulse (N·s) through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse) => Entry?.AddImpulse(impulse, null);

    /// <summary>Changes the velocities directly (m/s, rad/s) without waking a resting body.</summary>
    public void AddVelocityChange(Vector3 linear, Vector3 angular) => Entry?.AddVelocityChange(linear, angular);

    /// <summary>Applies a force (N) at a world point for one sub-step of <paramref name="dt"/> seconds.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint, float dt) => Entry?.AddImpulse(force * dt, worldPoint);

    /// <summary>Moves the body and its object to a pose at once, stopping it and skipping the drawing blend.</summary>
    /// <exception cref="ArgumentOutOfRangeException">the position lies outside the world's bounds (<see cref="PhysicsWorld.Bounds"/>) or is not finite</exception>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsWorld.InBounds(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position),
                $"'{Owner.Path}' cannot be placed at {position.X}, {position.Y}, {position.Z}: bodies stay within ±{PhysicsWorld.Bounds:0e0} m of the origin on every axis");
        }
        storedVelocity = Vector3.Zero;
        storedAngular = Vector3.Zero;
        Owner.SetPose(position, rotation);
        Entry?.SetVelocity(Vector3.Zero);
        Entry?.SetAngularVelocity(Vector3.Zero);
        Entry?.World.Teleported(this);
        PreviousPosition = Position = Owner.Position;
        PreviousRotation = Rotation = Owner.Rotation;
    }

    /// <summary>
    /// The mass an impulse along <paramref name="direction"/> (unit) at a world point meets:
    /// 1 / (1/m + (r × d)·I⁻¹(r × d)), kg. Zero when the body is not simulated.
    /// </summary>
    public float EffectiveMass(Vector3 worldPoint, Vector3 direction) => Entry?.EffectiveMass(worldPoint, direction) ?? 0f;

    /// <summary>Speed below which a resting body may fall asleep, m/s and rad/s (null: the library's default).</summary>
    public float? SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            sleepThreshold = value;
            Entry?.World.BodyChanged(this);
        }
    }

    private float? sleepThreshold;

    /// <summary>
    /// The object's pose as the simulation has it right now: inside a physics step (between
    /// sub-steps) it runs ahead of the object, which is updated once the step is done.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) LivePose => Entry?.LivePose() ?? (Owner.Position, Owner.Rotation);

    /// <summary>Speed of the centre of mass, m/s.</summary>
    public float Speed => Velocity.Length();

    /// <summary>Moves the body and its object to a world pose and stops it there.</summary>
    public void PlaceAtRest(Vector3 position, Quaternion rotation) => Teleport(position, rotation);

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Entry?.WakeUp();

    private PhysicsWorld? World => Owner.Scene?.Runtime.Physics as PhysicsWorld;

    protected internal override void Attached()
    {
        PreviousPosition = Position = Owner.Position;
        PreviousRotation = Rotation = Owner.Rotation;
        // Joining the world comes with the shown notification that follows.
    }

    protected internal override void ShownChanged(bool shown) => World?.BodyShownChanged(this, shown);

    protected internal override void TransformChanged() => World?.BodyMoved(this);

    protected internal override void Ended() => World?.BodyShownChanged(this, false);
}
