using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Engine.Physics;

/// <summary>A solid contact that began: names the other object.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, float relativeSpeed)
    {
        OtherCollider = other;
        Point = point;
        RelativeSpeed = relativeSpeed;
    }

    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.Owner;

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Closing speed along the contact normal at first touch, m/s.</summary>
    public float RelativeSpeed { get; }
}

/// <summary>
/// The physics stage of the frame loop. <see cref="Step"/> advances the world by one fixed step
/// and then delivers that step's reports (trigger enter, stay, exit; collision enter).
/// </summary>
public interface IPhysicsHook
{
    void Step(float dt);
}

/// <summary>A body that tools can read and move: its speed and a placement that leaves it at rest.</summary>
public interface IMovableBody
{
    /// <summary>Speed of the body, m/s.</summary>
    float Speed { get; }

    /// <summary>Moves the body and its object to a world pose and stops it (no velocity).</summary>
    void PlaceAtRest(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation);
}
