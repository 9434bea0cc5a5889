/*
 * Assembles simple props from MenuKit shapes and hangs them on a parent object the caller
 * supplies. Build makes a placed and turned root for a car, passes one set of proportions per
 * style to Body, which lays out the parts all cars share, then adds the pieces that set that style
 * apart. Cone, Lamp and Bay are separate helpers that place their props without a rotation.
 * Nothing is kept between calls, and shape positions are centres, so heights are worked out as
 * base plus half the size.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Game.Scenes;

/// <summary>
/// Cars made of shapes for the menu backdrops: they stand still and have no physics. The
/// three carousel cars (a low coupé, an open jeep, a dune buggy) and the garage props.
/// Dimensions in metres; each model faces +Z with its wheels on y = 0.
/// </summary>
internal static class DisplayCars
{
    public enum Style
    {
        Coupe,
        Jeep,
        Buggy,
    }

    /// <summary>
    /// Position and yaw go on the car's root and parts are placed relative to it, so the returned
    /// object can be moved or turned as a whole. Position is local to the parent, and its y is the
    /// level the wheels stand on.
    /// </summary>
    public static SceneObject Build(SceneObject parent, string name, Style style, Vector3 position, float yaw)
    {
        var car = parent.Child(name);
        car.LocalPosition = position;
        car.LocalRotation = MathUtil.FromYaw(yaw);
        switch (style)
        {
            case Style.Coupe:
                Body(car, new Rgba(200, 36, 40), length: 4.3f, width: 1.85f, bodyHeight: 0.55f, ride: 0.28f, cabinHeight: 0.45f, cabinLength: 1.9f, cabinBack: -0.35f, wheel: 0.66f);
                // The extras use fixed coordinates, not ones derived from the Body arguments, so
                // they must be adjusted by hand when those change. Here the body's top is at 0.28
                // + 0.55 = 0.83 and the spoiler's underside at 0.99.
                MenuKit.Shape(car, "Spoiler", ShapeKind.Box, new Vector3(0, 1.02f, -2.0f), new Vector3(1.6f, 0.06f, 0.3f), new Rgba(30, 30, 34), "paint");
                break;
            case Style.Jeep:
                Body(car, new Rgba(58, 112, 64), length: 4.0f, width: 1.9f, bodyHeight: 0.8f, ride: 0.5f, cabinHeight: 0.75f, cabinLength: 1.6f, cabinBack: -0.55f, wheel: 0.85f);
                // The quarter turn about X points the cylinder's axis along the car, so the wheel
                // stands upright against the tail at z = -2.0.
                MenuKit.Shape(car, "SpareWheel", ShapeKind.Cylinder, new Vector3(0, 1.05f, -2.1f), new Vector3(0.8f, 0.25f, 0.8f), new Rgba(24, 24, 26), "rubber")
                    .Get<ShapeVisual>()!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                MenuKit.Shape(car, "RollBar", ShapeKind.Box, new Vector3(0, 2.1f, -0.55f), new Vector3(1.7f, 0.08f, 0.08f), new Rgba(40, 40, 44), "metal");
                break;
            // Buggy lands here, as would any value without a case of its own.
            default:
                Body(car, new Rgba(236, 184, 40), length: 3.3f, width: 1.8f, bodyHeight: 0.45f, ride: 0.55f, cabinHeight: 0.6f, cabinLength: 1.3f, cabinBack: -0.3f, wheel: 0.9f);
                MenuKit.Shape(car, "Cage", ShapeKind.Box, new Vector3(0, 1.75f, -0.3f), new Vector3(1.5f, 0.07f, 1.3f), new Rgba(40, 40, 44), "metal");
                break;
        }
        return car;
    }

    /// <summary>
    /// Stacks the car from the ground up: ride is the gap under the body, the cabin rests on the
    /// body, and wheel is a diameter. A negative cabinBack shifts the cabin towards the tail.
    /// </summary>
    private static void Body(SceneObject car, Rgba paint, float length, float width, float bodyHeight, float ride, float cabinHeight,
        float cabinLength, float cabinBack, float wheel)
    {
        var bodyY = ride + bodyHeight / 2;
        MenuKit.Shape(car, "Body", ShapeKind.Box, new Vector3(0, bodyY, 0), new Vector3(width, bodyHeight, length), paint, "paint");
        // For the jeep: 0.5 + 0.8 + 0.75 / 2 = 1.675, which puts the roof at 2.05, just under its
        // roll bar.
        var cabinY = ride + bodyHeight + cabinHeight / 2;
        MenuKit.Shape(car, "Cabin", ShapeKind.Box, new Vector3(0, cabinY, cabinBack), new Vector3(width * 0.86f, cabinHeight, cabinLength), new Rgba(120, 170, 210, 200), "glass");
        var front = length / 2;
        // Lamps are centred 1 cm beyond the body's end and are 4 cm deep, so they stand 3 cm proud
        // instead of being hidden inside the box.
        MenuKit.Shape(car, "HeadlightL", ShapeKind.Box, new Vector3(width * 0.33f, bodyY + 0.08f, front + 0.01f), new Vector3(0.3f, 0.14f, 0.04f), new Rgba(255, 246, 210), "glow", emissive: true);
        MenuKit.Shape(car, "HeadlightR", ShapeKind.Box, new Vector3(-width * 0.33f, bodyY + 0.08f, front + 0.01f), new Vector3(0.3f, 0.14f, 0.04f), new Rgba(255, 246, 210), "glow", emissive: true);
        MenuKit.Shape(car, "TailLightL", ShapeKind.Box, new Vector3(width * 0.36f, bodyY + 0.08f, -front - 0.01f), new Vector3(0.26f, 0.12f, 0.04f), new Rgba(220, 30, 30), "glow", emissive: true);
        MenuKit.Shape(car, "TailLightR", ShapeKind.Box, new Vector3(-width * 0.36f, bodyY + 0.08f, -front - 0.01f), new Vector3(0.26f, 0.12f, 0.04f), new Rgba(220, 30, 30), "glow", emissive: true);
        var axle = length * 0.33f;
        var side = width / 2 - 0.05f;
        // Lifting each wheel's centre by its radius makes it touch y = 0 whatever its diameter.
        var r = wheel / 2;
        // Cylinders stand along Y, so this turns the axis sideways; the 0.32 in the size below is
        // therefore the tyre's width.
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var (n, x, z) in new[] { ("WheelFL", side, axle), ("WheelFR", -side, axle), ("WheelRL", side, -axle), ("WheelRR", -side, -axle) })
        {
            MenuKit.Shape(car, n, ShapeKind.Cylinder, new Vector3(x, r, z), new Vector3(wheel, 0.32f, wheel), new Rgba(22, 22, 24), "rubber")
                .Get<ShapeVisual>()!.LocalRotation = wheelTurn;
        }
    }

    /// <summary>A traffic cone.</summary>
    public static void Cone(SceneObject parent, string name, Vector3 position)
    {
        // The caller gives the point on the ground; half the 0.7 height is added to reach the
        // centre.
        MenuKit.Shape(parent, name, ShapeKind.Cone, position + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f), new Rgba(250, 110, 20), "paint");
    }

    /// <summary>A lamp post with a glowing head.</summary>
    public static void Lamp(SceneObject parent, string name, Vector3 position)
    {
        var lamp = parent.Child(name);
        lamp.LocalPosition = position;
        MenuKit.Shape(lamp, "Pole", ShapeKind.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.14f, 5f, 0.14f), new Rgba(70, 74, 80), "metal");
        // The head spans 4.97 to 5.13, overlapping the pole's top at 5 so no gap shows.
        MenuKit.Shape(lamp, "Head", ShapeKind.Box, new Vector3(0, 5.05f, 0), new Vector3(0.7f, 0.16f, 0.36f), new Rgba(255, 236, 180), "glow", emissive: true);
    }

    /// <summary>A painted parking bay outline (open at the front) on the ground, 2.8 m × 5.4 m.</summary>
    public static void Bay(SceneObject parent, string name, Vector3 centre)
    {
        var bay = parent.Child(name);
        bay.LocalPosition = centre;
        var paint = new Rgba(246, 246, 240);
        // The paint's underside is 7 mm above the bay's origin, which keeps it from coinciding
        // with ground at that height.
        MenuKit.Shape(bay, "LineLeft", ShapeKind.Box, new Vector3(1.4f, 0.012f, 0), new Vector3(0.12f, 0.01f, 5.4f), paint, "paint");
        MenuKit.Shape(bay, "LineRight", ShapeKind.Box, new Vector3(-1.4f, 0.012f, 0), new Vector3(0.12f, 0.01f, 5.4f), paint, "paint");
        // The closed end is at +Z. Its 2.92 width is the 2.8 between the side lines' centres plus
        // one 0.12 line width, so the outer corners are filled.
        MenuKit.Shape(bay, "LineBack", ShapeKind.Box, new Vector3(0, 0.012f, 2.7f), new Vector3(2.92f, 0.01f, 0.12f), paint, "paint");
    }
}
