using System.Numerics;

namespace Vireo.Vehicle.Drives;

/// <summary>
/// The jeep put somewhere between two steps of a drive by something other than its driver (a
/// script's <c>place</c>): before step <see cref="Step"/> it stood at this pose with this speed.
/// A placement at rest (both speeds zero) is a teleport that stops the jeep; one with speed moved
/// the jeep's object and kept its motion.
/// </summary>
public readonly record struct DrivePlacement(int Step, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity)
{
    public bool AtRest => Velocity == Vector3.Zero && AngularVelocity == Vector3.Zero;
}
