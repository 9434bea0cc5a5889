using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Visuals;

namespace Vireo.Vehicle;

/// <summary>
/// A jeep that only shows (<see cref="JeepFactory.BuildLook"/>): put where a recorded or
/// re-simulated step had a jeep, its wheels turned, sprung and steered as they were, its brake
/// lights as they were. It has no body or collider: nothing touches it and it touches nothing.
/// </summary>
public sealed class JeepLook
{
    private const float Rad = MathF.PI / 180f;
    private readonly IReadOnlyList<Wheel> wheels;
    private readonly IReadOnlyList<SceneObject> brakeLights;

    internal JeepLook(SceneObject root, IReadOnlyList<Wheel> wheels, IReadOnlyList<SceneObject> brakeLights)
    {
        Root = root;
        this.wheels = wheels;
        this.brakeLights = brakeLights;
    }

    /// <summary>The look's root object (hidden until shown).</summary>
    public SceneObject Root { get; }

    /// <summary>Every drawn shape of the look, to colour it (a ghost's tint).</summary>
    public IEnumerable<ShapeVisual> Shapes => Root.SelfAndDescendants().SelectMany(o => o.GetAll<ShapeVisual>());

    /// <summary>Shows the jeep as it stood <paramref name="blend"/> of the way from step <paramref name="from"/> to step <paramref name="to"/> (wheels and lights as at <paramref name="to"/>).</summary>
    public void Show(in VehicleFrame from, in VehicleFrame to, float blend)
    {
        var t = Math.Clamp(blend, 0f, 1f);
        Root.SetPose(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t));
        for (var i = 0; i < wheels.Count && i < 4; i++)
        {
            var w = wheels[i];
            if (w.Visual == null)
            {
                continue;
            }
            w.Visual.LocalPosition = w.Mount - MathUtil.Up * to.Strut(i);
            w.Visual.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, -to.SteerAngle(i) * Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, to.Spin(i) * Rad);
        }
        for (var i = 0; i < brakeLights.Count; i++)
        {
            if (brakeLights[i].ActiveSelf != to.BrakePressed)
            {
                brakeLights[i].SetActive(to.BrakePressed);
            }
        }
    }
}
