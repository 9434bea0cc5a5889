using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Vehicle.TestTrack;

/// <summary>
/// "TestTrack": where anyone can try the jeeps. Flat asphalt with 50 m and more of clear road
/// ahead of the start marker, a 15° ramp up to a deck on the right, a wall at the end of the road,
/// a trigger zone and a round parking bay on the left (their lamps light while the jeep is in
/// them). The jeep stored under "JeepValue1" stands on the start marker in first forward gear;
/// keys 1–5 switch jeeps (stored, scene reloaded). Up/W drives, Space (the handbrake) stops.
/// </summary>
public static class TestTrackScene
{
    /// <summary>The scene's name in a catalogue.</summary>
    public const string SceneName = "TestTrack";

    /// <summary>Where the jeep starts, facing +Z.</summary>
    public static readonly Vector3 StartPosition = Vector3.Zero;

    /// <summary>Foot of the ramp; it rises along +Z at 15° for <see cref="RampRun"/> metres.</summary>
    public static readonly Vector3 RampFoot = new(-14f, 0f, 10f);

    public const float RampAngle = 15f;
    public const float RampRun = 14f;
    public const float RampWidth = 6f;

    /// <summary>Front face of the wall across the road, m along +Z.</summary>
    public const float WallZ = 140f;

    public static readonly Vector3 ZoneCenter = new(14f, 1f, 20f);
    public static readonly Vector3 BayCenter = new(14f, 0f, 40f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = scene.Runtime;
        PhysicsWorld.Attach(runtime);

        var light = scene.CreateRoot("Lighting");
        light.Add(new SceneLighting());

        VehicleSceneManager.AddTo(scene);

        // Ground: 400 m square of asphalt, its top at y = 0.
        var ground = scene.CreateRoot("Ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 60f);
        ground.Add(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Friction = 0.9f });
        ground.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(400f, 1f, 400f), Color = new Rgba(70, 72, 76), Material = "asphalt", TextureScale = 0.25f });

        var marker = scene.CreateRoot("Start Marker");
        marker.LocalPosition = StartPosition;
        marker.Add(new ShapeVisual { Shape = ShapeKind.Box, Offset = new Vector3(0, 0.01f, 3.2f), Size = new Vector3(3f, 0.02f, 0.3f), Color = Rgba.White, Material = "paint" });

        BuildRamp(scene);
        BuildWall(scene);
        BuildZones(scene);

        var index = Math.Clamp(runtime.Prefs.GetInt(JeepCatalogue.ChosenJeepKey), 0, JeepCatalogue.All.Count - 1);
        var jeeps = JeepFactory.BuildAll(scene, StartPosition, Quaternion.Identity, index);
        var hud = VehicleHud.Create(scene);
        var gear = hud.Canvas.Child("Gear Slider");
        var slider = gear.Add(new UiScrollbar { Anchor = Anchor.Right, Offset = new Vector2(-30, -40), Size = new Vector2(44, 180), Vertical = true, Steps = 3, Color = new Rgba(30, 30, 30, 180) });
        hud.Dashboard.RegisterGearSlider(slider);
        var help = hud.Canvas.Child("Help");
        help.Add(new UiText { Anchor = Anchor.TopLeft, Offset = new Vector2(16, 12), Size = new Vector2(1000, 30), FontSize = 20, Align = TextAlign.Left, Text = "Up/W gas  Down/S brake  Left/Right steer  Space handbrake  F/N/R gear  1-5 jeep  C camera" });

        var cameras = DrivingCamera.CreateSet(scene);
        var switcher = scene.CreateRoot("Track Switcher");
        switcher.Add(new TrackSwitcher { Cameras = cameras, JeepCount = jeeps.Count });
    }

    private static void BuildRamp(Scene scene)
    {
        var angle = RampAngle * MathF.PI / 180f;
        var rise = RampRun * MathF.Tan(angle);
        var length = RampRun / MathF.Cos(angle);
        const float thickness = 0.6f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var normal = Vector3.Transform(MathUtil.Up, tilt);
        var topCentre = RampFoot + new Vector3(0, rise / 2, RampRun / 2);
        var ramp = scene.CreateRoot("Ramp");
        ramp.SetPose(topCentre - normal * (thickness / 2), tilt);
        ramp.Add(new BoxCollider { Size = new Vector3(RampWidth, thickness, length), Friction = 0.9f });
        ramp.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(RampWidth, thickness, length), Color = new Rgba(150, 150, 145), Material = "concrete" });

        var deckLength = 16f;
        var deck = scene.CreateRoot("Ramp Deck");
        deck.LocalPosition = RampFoot + new Vector3(0, rise / 2, RampRun + deckLength / 2);
        deck.Add(new BoxCollider { Size = new Vector3(RampWidth, rise, deckLength), Friction = 0.9f });
        deck.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(RampWidth, rise, deckLength), Color = new Rgba(140, 140, 135), Material = "concrete" });
    }

    private static void BuildWall(Scene scene)
    {
        var wall = scene.CreateRoot("Wall");
        wall.LocalPosition = new Vector3(0, 1.5f, WallZ + 0.25f);
        wall.Add(new BoxCollider { Size = new Vector3(40f, 3f, 0.5f) });
        wall.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(40f, 3f, 0.5f), Color = new Rgba(170, 90, 70), Material = "concrete" });
    }

    private static void BuildZones(Scene scene)
    {
        var zone = scene.CreateRoot("Test Zone");
        zone.LocalPosition = ZoneCenter;
        zone.Add(new BoxCollider { Size = new Vector3(6f, 2f, 6f), IsTrigger = true });
        zone.Add(new ShapeVisual { Shape = ShapeKind.Box, Size = new Vector3(6f, 0.02f, 6f), Offset = new Vector3(0, -0.99f, 0), Color = new Rgba(60, 140, 230, 120), Material = "paint" });
        var zoneLamp = zone.Child("Zone Lamp");
        zoneLamp.LocalPosition = new Vector3(3.4f, 1.5f, 0);
        zoneLamp.Add(new ShapeVisual { Shape = ShapeKind.Sphere, Size = new Vector3(0.5f), Color = new Rgba(60, 160, 255), Emissive = true });
        zoneLamp.SetActive(false);
        zone.Add(new TrackZoneLamp { Lamp = zoneLamp });

        var bay = scene.CreateRoot("Test Bay");
        bay.LocalPosition = BayCenter;
        bay.Add(new CylinderCollider { Radius = 3.2f, Height = 2f, Center = new Vector3(0, 1f, 0), IsTrigger = true });
        bay.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(6.4f, 0.02f, 6.4f), Offset = new Vector3(0, 0.01f, 0), Color = new Rgba(250, 210, 40, 140), Material = "paint" });
        var bayLamp = bay.Child("Bay Lamp");
        bayLamp.LocalPosition = new Vector3(0, 3f, 0);
        bayLamp.Add(new ShapeVisual { Shape = ShapeKind.Sphere, Size = new Vector3(0.6f), Color = new Rgba(80, 230, 80), Emissive = true });
        bayLamp.SetActive(false);
        bay.Add(new TrackZoneLamp { Lamp = bayLamp });
    }
}
