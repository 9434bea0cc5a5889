using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Vehicle;

/// <summary>
/// Builds complete jeeps: the body object (named after the jeep, tagged as asked, "Player" by
/// default) with its <see cref="RigidBody"/>, exactly one collider (a <see cref="CompoundCollider"/>
/// of the lower body and the cabin) and the <see cref="VehicleController"/>; under it the drawn
/// model ("Model": body, cabin, windows, bumpers, lights, spare wheel), the four wheel objects ("Wheel FL",
/// "Wheel FR", "Wheel RL", "Wheel RR", each with a "Rim" so its turning shows), the brake lights
/// ("Brake Light L", "Brake Light R", hidden until braking) and the sounds ("Engine Sound",
/// "Tyre Sound", "Brake Sound", "Impact Sound"). No child carries a collider.
/// </summary>
public static class JeepFactory
{
    /// <summary>Builds a jeep as a root object of <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, JeepSettings settings, Vector3 position, Quaternion rotation, string tag = VehicleSceneManager.PlayerTag)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var root = new SceneObject(settings.ObjectName, tag);
        root.SetPose(position, rotation);
        Assemble(root, settings);
        scene.AddRoot(root);
        return root;
    }

    /// <summary>Builds a jeep under <paramref name="parent"/> (its pose in world terms).</summary>
    public static SceneObject Build(SceneObject parent, JeepSettings settings, Vector3 position, Quaternion rotation, string tag = VehicleSceneManager.PlayerTag)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var root = new SceneObject(settings.ObjectName, tag);
        Assemble(root, settings);
        parent.AddChild(root);
        root.SetPose(position, rotation);
        return root;
    }

    /// <summary>Every jeep of the catalogue as root objects at one pose, all hidden but <paramref name="shown"/>.</summary>
    public static IReadOnlyList<SceneObject> BuildAll(Scene scene, Vector3 position, Quaternion rotation, int shown, string tag = VehicleSceneManager.PlayerTag)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < JeepCatalogue.All.Count; i++)
        {
            var jeep = Build(scene, JeepCatalogue.All[i], position, rotation, tag);
            jeep.SetActive(i == shown);
            list.Add(jeep);
        }
        return list;
    }

    private static void Assemble(SceneObject root, JeepSettings s)
    {
        var lowerBottom = s.GroundClearance;
        var lowerTop = s.GroundClearance + (s.Height - s.GroundClearance) * 0.48f;
        var lowerHeight = lowerTop - lowerBottom;
        var cabinHeight = s.Height - lowerTop;
        var cabinLength = s.Length * 0.5f;
        var cabinZ = -s.Length * 0.08f;

        root.Add(new RigidBody
        {
            Mass = s.Mass,
            CenterOfMass = new Vector3(0, s.CenterOfMassHeight, s.CenterOfMassForward),
            AngularDrag = 0.05f,
            // No continuous collision: the library's sweep stops a fast body short of a wall
            // without a contact, so the hit would never be reported (crashes count on it). Four
            // 5 ms physics steps keep a jeep at top speed from passing even a 0.2 m wall.
        });
        var collider = new CompoundCollider { Friction = 0.4f };
        collider.AddBox(new Vector3(0, lowerBottom + lowerHeight / 2, 0), new Vector3(s.Width, lowerHeight, s.Length));
        collider.AddBox(new Vector3(0, lowerTop + cabinHeight / 2, cabinZ), new Vector3(s.Width * 0.94f, cabinHeight, cabinLength));
        root.Add(collider);
        var controller = root.Add(new VehicleController(s));
        AssembleLook(root, s, controller);

        Sound(root, "Engine Sound", VehicleClips.Engine, loop: true, playOnAwake: true, volume: 0.5f);
        Sound(root, "Tyre Sound", VehicleClips.Squeal, loop: true, playOnAwake: false, volume: 0f);
        Sound(root, "Brake Sound", VehicleClips.Brake, loop: false, playOnAwake: false, volume: 0.7f);
        Sound(root, "Impact Sound", VehicleClips.Impact, loop: false, playOnAwake: false, volume: 1f);
    }

    /// <summary>
    /// A jeep's look alone, as a root object of <paramref name="scene"/> (hidden until shown): its
    /// model, brake lights and wheels, and nothing else — no body, no collider, no controller, no
    /// sound — so it can show a drive without taking part in anything (a ghost).
    /// </summary>
    public static JeepLook BuildLook(Scene scene, JeepSettings settings, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var root = new SceneObject(name);
        // A controller that drives nothing, for the wheels' places and the model's lights.
        var controller = new VehicleController(settings);
        AssembleLook(root, settings, controller);
        root.SetActive(false);
        scene.AddRoot(root);
        return new JeepLook(root, controller.Wheels, controller.BrakeLights);
    }

    private static void AssembleLook(SceneObject root, JeepSettings s, VehicleController controller)
    {
        var lowerBottom = s.GroundClearance;
        var lowerTop = s.GroundClearance + (s.Height - s.GroundClearance) * 0.48f;
        var cabinLength = s.Length * 0.5f;
        var cabinZ = -s.Length * 0.08f;
        var model = root.Child("Model");
        BuildModel(model, s, controller, lowerBottom, lowerTop, cabinLength, cabinZ);
        foreach (var (name, x) in new[] { ("Brake Light L", 1f), ("Brake Light R", -1f) })
        {
            var light = Shape(root, name, ShapeKind.Box, new Vector3(x * s.Width * 0.42f, lowerTop - 0.18f, -s.Length / 2 - 0.02f), new Vector3(0.22f, 0.14f, 0.05f), new Rgba(255, 30, 20), "glow");
            light.Get<ShapeVisual>()!.Emissive = true;
            light.SetActive(false);
            controller.BrakeLights.Add(light);
        }

        foreach (var w in controller.Wheels)
        {
            var wheel = root.Child(w.Name);
            wheel.LocalPosition = w.Mount - MathUtil.Up * w.StrutLength;
            wheel.Add(new ShapeVisual
            {
                Shape = ShapeKind.Cylinder,
                Size = new Vector3(w.Radius * 2, s.WheelWidth, w.Radius * 2),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
                Color = new Rgba(28, 28, 28),
                Material = "rubber",
            });
            var rim = wheel.Child("Rim");
            // A silver wheel disc in the tyre, crossed by a dark spoke bar so its turning shows.
            rim.Add(new ShapeVisual
            {
                Shape = ShapeKind.Cylinder,
                Size = new Vector3(w.Radius * 1.3f, s.WheelWidth * 1.03f, w.Radius * 1.3f),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
                Color = new Rgba(196, 198, 204),
                Material = "metal",
            });
            rim.Add(new ShapeVisual
            {
                Shape = ShapeKind.Box,
                Size = new Vector3(s.WheelWidth * 1.08f, w.Radius * 1.1f, w.Radius * 0.22f),
                Color = new Rgba(70, 72, 78),
                Material = "metal",
            });
            w.Visual = wheel;
        }
    }

    private static readonly Rgba Glass = new(150, 200, 230, 200);
    private static readonly Rgba Trim = new(35, 35, 38);

    /// <summary>
    /// The drawn body: a bevelled lower body and cabin, wheel arches over the four wheels, bumpers,
    /// a grille between the headlights, side mirrors, indicator lamps, the spare wheel on the tail
    /// of the shorter jeeps, a roof rack on the long ones and a bull bar on the widest.
    /// </summary>
    private static void BuildModel(SceneObject model, JeepSettings s, VehicleController controller, float lowerBottom, float lowerTop, float cabinLength, float cabinZ)
    {
        var lowerHeight = lowerTop - lowerBottom;
        var cabinHeight = s.Height - lowerTop;
        var front = s.Length / 2;
        Shape(model, "Body", ShapeKind.Bevel, new Vector3(0, lowerBottom + lowerHeight / 2, 0), new Vector3(s.Width, lowerHeight, s.Length * 0.94f), s.BodyColor, "paint");
        Shape(model, "Cabin", ShapeKind.Bevel, new Vector3(0, lowerTop + cabinHeight / 2, cabinZ), new Vector3(s.Width * 0.94f, cabinHeight, cabinLength), s.CabinColor, "paint");
        // A bonnet that stands a little proud of the body, so the front reads from the side.
        Shape(model, "Bonnet", ShapeKind.Bevel, new Vector3(0, lowerTop + 0.015f, cabinZ + cabinLength / 2 + (front - cabinZ - cabinLength / 2) / 2 - 0.05f), new Vector3(s.Width * 0.86f, 0.06f, front - cabinZ - cabinLength / 2 - 0.2f), s.BodyColor, "paint");
        Shape(model, "Windscreen", ShapeKind.Box, new Vector3(0, lowerTop + cabinHeight * 0.55f, cabinZ + cabinLength / 2 + 0.01f), new Vector3(s.Width * 0.84f, cabinHeight * 0.6f, 0.04f), Glass, "glass");
        // Rear and side windows, so the cabin reads as one from behind and beside, whatever its colour.
        var windowY = lowerTop + cabinHeight * 0.58f;
        Shape(model, "Rear Window", ShapeKind.Box, new Vector3(0, windowY, cabinZ - cabinLength / 2 - 0.01f), new Vector3(s.Width * 0.8f, cabinHeight * 0.5f, 0.04f), Glass, "glass");
        foreach (var (name, x) in new[] { ("Side Window L", 1f), ("Side Window R", -1f) })
        {
            Shape(model, name, ShapeKind.Box, new Vector3(x * (s.Width * 0.47f + 0.01f), windowY, cabinZ), new Vector3(0.04f, cabinHeight * 0.5f, cabinLength * 0.8f), Glass, "glass");
            Shape(model, name.Replace("Side Window", "Mirror", StringComparison.Ordinal), ShapeKind.Bevel, new Vector3(x * (s.Width * 0.47f + 0.13f), lowerTop + cabinHeight * 0.28f, cabinZ + cabinLength / 2 - 0.12f), new Vector3(0.2f, 0.14f, 0.08f), s.CabinColor, "paint");
        }
        Shape(model, "Bumper Front", ShapeKind.Bevel, new Vector3(0, lowerBottom + 0.12f, front - 0.06f), new Vector3(s.Width * 1.02f, 0.22f, 0.16f), Trim, "rubber");
        Shape(model, "Bumper Rear", ShapeKind.Bevel, new Vector3(0, lowerBottom + 0.12f, -front + 0.06f), new Vector3(s.Width * 1.02f, 0.22f, 0.16f), Trim, "rubber");
        var grilleY = lowerTop - 0.17f;
        Shape(model, "Grille", ShapeKind.Box, new Vector3(0, grilleY, front - 0.005f), new Vector3(s.Width * 0.42f, 0.24f, 0.05f), new Rgba(28, 28, 30), "rubber");
        for (var i = 0; i < 3; i++)
        {
            Shape(model, $"Grille Bar {i + 1}", ShapeKind.Box, new Vector3(0, grilleY - 0.08f + i * 0.08f, front + 0.02f), new Vector3(s.Width * 0.4f, 0.025f, 0.02f), new Rgba(170, 172, 178), "metal");
        }
        foreach (var (name, x) in new[] { ("Headlight L", 1f), ("Headlight R", -1f) })
        {
            var light = Shape(model, name, ShapeKind.Box, new Vector3(x * s.Width * 0.36f, lowerTop - 0.15f, front - 0.01f), new Vector3(0.26f, 0.16f, 0.05f), new Rgba(255, 250, 220), "glow");
            light.Get<ShapeVisual>()!.Emissive = true;
            var indicator = Shape(model, name.Replace("Headlight", "Indicator", StringComparison.Ordinal), ShapeKind.Box, new Vector3(x * s.Width * 0.45f, lowerTop - 0.15f, front - 0.01f), new Vector3(0.08f, 0.1f, 0.05f), new Rgba(255, 160, 30), "glow");
            indicator.Get<ShapeVisual>()!.Emissive = true;
            Shape(model, name.Replace("Headlight", "Tail Lamp", StringComparison.Ordinal), ShapeKind.Box, new Vector3(x * s.Width * 0.42f, lowerTop - 0.18f, -front - 0.005f), new Vector3(0.24f, 0.16f, 0.04f), new Rgba(120, 20, 18), "paint");
        }
        foreach (var w in controller.Wheels)
        {
            // Five flat segments round the top of each wheel, over it as it stands: the arch.
            var side = MathF.Sign(w.Mount.X);
            var centre = new Vector3(side * (s.Width / 2 + 0.01f), w.Mount.Y - w.StrutLength * 0.6f, w.Mount.Z);
            var r = w.Radius + 0.1f;
            for (var k = -2; k <= 2; k++)
            {
                var angle = k * 0.62f;
                var offset = centre + new Vector3(0, MathF.Cos(angle) * r, MathF.Sin(angle) * r);
                var arch = Shape(model, $"Arch {w.Name} {k + 3}", ShapeKind.Bevel, offset, new Vector3(0.1f, 0.09f, r * 0.68f), Trim, "rubber");
                arch.Get<ShapeVisual>()!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            }
        }
        if (s.Length < 4.9f)
        {
            var spare = Shape(model, "Spare Wheel", ShapeKind.Cylinder, new Vector3(0, lowerTop - 0.05f, -front - 0.1f), new Vector3(s.WheelRadius * 1.8f, s.WheelWidth * 0.9f, s.WheelRadius * 1.8f), new Rgba(25, 25, 25), "rubber");
            spare.Get<ShapeVisual>()!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var hub = Shape(model, "Spare Wheel Rim", ShapeKind.Cylinder, new Vector3(0, lowerTop - 0.05f, -front - 0.1f), new Vector3(s.WheelRadius * 1.15f, s.WheelWidth * 0.95f, s.WheelRadius * 1.15f), new Rgba(196, 198, 204), "metal");
            hub.Get<ShapeVisual>()!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        if (s.Length >= 4.6f)
        {
            var roof = s.Height + 0.06f;
            foreach (var x in new[] { -1f, 1f })
            {
                Shape(model, x < 0 ? "Roof Rail R" : "Roof Rail L", ShapeKind.Bevel, new Vector3(x * s.Width * 0.4f, roof, cabinZ), new Vector3(0.06f, 0.06f, cabinLength * 0.9f), Trim, "metal");
            }
            for (var i = -1; i <= 1; i++)
            {
                Shape(model, $"Roof Bar {i + 2}", ShapeKind.Box, new Vector3(0, roof + 0.02f, cabinZ + i * cabinLength * 0.35f), new Vector3(s.Width * 0.84f, 0.04f, 0.05f), Trim, "metal");
            }
        }
        if (s.Width >= 1.95f)
        {
            Shape(model, "Bull Bar", ShapeKind.Bevel, new Vector3(0, lowerBottom + 0.42f, front + 0.12f), new Vector3(s.Width * 0.7f, 0.07f, 0.07f), new Rgba(150, 152, 158), "metal");
            foreach (var x in new[] { -1f, 1f })
            {
                Shape(model, x < 0 ? "Bull Bar Post R" : "Bull Bar Post L", ShapeKind.Bevel, new Vector3(x * s.Width * 0.3f, lowerBottom + 0.28f, front + 0.1f), new Vector3(0.07f, 0.36f, 0.07f), new Rgba(150, 152, 158), "metal");
            }
        }
    }

    private static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 offset, Vector3 size, Rgba color, string material)
    {
        var o = parent.Child(name);
        o.Add(new ShapeVisual { Shape = kind, Offset = offset, Size = size, Color = color, Material = material });
        return o;
    }

    private static void Sound(SceneObject parent, string name, AudioClip clip, bool loop, bool playOnAwake, float volume)
    {
        parent.Child(name).Add(new AudioSource { Clip = clip, Loop = loop, PlayOnAwake = playOnAwake, Volume = volume });
    }
}
