using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// One wheel of a jeep: a ray-cast wheel on a sprung strut. Geometry in the body object's frame;
/// state as of the last physics sub-step. Angles in degrees, positive steer turns right.
/// </summary>
public sealed class Wheel
{
    internal Wheel(string name, bool front, bool left, Vector3 mount, float radius)
    {
        Name = name;
        IsFront = front;
        IsLeft = left;
        Mount = mount;
        Radius = radius;
    }

    public string Name { get; }
    public bool IsFront { get; }
    public bool IsLeft { get; }

    /// <summary>Top of the strut (wheel centre at full bump) in the body object's frame, m.</summary>
    public Vector3 Mount { get; }

    public float Radius { get; }

    /// <summary>The drawn wheel (turned by spin and steer), if any.</summary>
    public SceneObject? Visual { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Spring compression from full droop, m.</summary>
    public float Compression { get; internal set; }

    /// <summary>Distance from the mount down to the wheel centre, m.</summary>
    public float StrutLength { get; internal set; }

    /// <summary>Load on the tyre, N.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = MathUtil.Up;
    public Collider? Ground { get; internal set; }

    public float SteerAngle { get; internal set; }

    /// <summary>Rolling angle, degrees (wraps at 360).</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Rolling speed, rad/s.</summary>
    public float SpinSpeed { get; internal set; }

    /// <summary>How much of the tyre's grip was asked for, 0 (none) to 1 (sliding).</summary>
    public float GripUsed { get; internal set; }

    /// <summary>Speed at which the tyre slides over the ground, m/s (0 while it grips).</summary>
    public float SlideSpeed { get; internal set; }
}
