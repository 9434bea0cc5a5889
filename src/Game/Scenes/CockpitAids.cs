using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Cameras;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Scenes;

/// <summary>
/// The cockpit aids of the gameplay scene: the gear, camera, camera-cycle and control-scheme
/// buttons beside the package's controls, the gear selector wired to the dashboard's gear slider,
/// the touch area (which also turns the moving camera), the hand and reverse hints, the brake
/// lights driven by the game, the moving camera, the parking-lot layout behaviour, and the
/// references of the gates, hint zones and replay zones the levels hold.
/// </summary>
internal static class CockpitAids
{
    /// <summary>Priority of the moving camera: above the driving cameras while it is shown.</summary>
    public const int MovingCameraPriority = 5;

    /// <summary>Size of the part of the jeep tagged "Player2" (its rear), metres.</summary>
    public const float RearSize = 0.3f;

    /// <summary>The buttons down the left-hand side, between the large banner's place and the steering: x 20, 96 × 50 each.</summary>
    private static readonly (string Name, string Label, float Y)[] SideButtons =
    {
        ("cameraSwitch", "CAM", 272f),
        ("ChangeCamera", "LOOK", 330f),
        ("ControlSwitch", "STEER", 388f),
    };

    /// <summary>The gear selector's positions, top to bottom, and the height of each label.</summary>
    private static readonly (string Label, float Y)[] GearLabels = { ("R", -128f), ("N", -83f), ("D", -38f) };

    public static void Build(Scene scene, VehicleHud vehicleHud, SceneObject[] driving, IReadOnlyList<SceneObject> jeeps,
        SceneObject levelsRoot, IReadOnlyList<SceneObject> parkingLayouts, IReadOnlyList<SceneObject> parkingStarts,
        LevelLayout lastParkingLevel, SceneObject hudCanvas, SceneObject instPanel)
    {
        var controls = vehicleHud.Canvas;
        var touch = TouchArea(controls);
        var cockpit = MenuKit.Layer(controls, "Cockpit");

        var entry = new Entry();
        var (drive, reverse, gear) = GearControls(cockpit, entry, vehicleHud.Dashboard);
        CameraButtons(cockpit, driving, entry);
        var (hand, rev) = Hints(hudCanvas);

        var brakes = cockpit.Child("Brakes");
        brakes.Add(new AudioSource { Clip = new AudioClip("brake", 0.6f), Volume = 0.7f });
        var needles = Needles(vehicleHud.Dashboard);
        var moving = MovingCamera(scene, touch);
        var lights = BrakeLightsAndRears(jeeps);

        void Fill(Entry e)
        {
            e.Brakes01 = lights.ToArray();
            e.Needles = needles.ToArray();
            e.Gear = gear;
            e.Canvas = controls;
            e.DriveButton = drive.Owner;
            e.ReverseButton = reverse.Owner;
            e.MovingCamera = moving;
            e.MainCamera = driving[0];
            e.HandImage = hand;
            e.Brakes = brakes;
            e.Drive = drive;
        }

        Fill(entry);
        cockpit.Child("Entry").Add(entry);
        touch.Pressing += _ => entry.PressedTouch();
        touch.Releasing += _ => entry.NotPressedTouch();
        cockpit.Add(new BrakePedal { Entry = entry });

        // The gates, hint zones and replay zones of the levels.
        foreach (var o in levelsRoot.SelfAndDescendants())
        {
            if (o.Get<Entry>() is { } gate)
            {
                Fill(gate);
            }
            if (o.Get<ReverseParking>() is { } hint)
            {
                hint.RevImage = rev;
            }
        }

        AddParkingLotLayout(scene, jeeps, parkingLayouts, parkingStarts, lastParkingLevel, instPanel);
    }

    /// <summary>
    /// The touch area is the whole view, under every control (the package's controls are moved
    /// after it): pressing it sets the touch flag, dragging it turns the moving camera.
    /// </summary>
    private static UiPointerArea TouchArea(SceneObject controls)
    {
        var touchObject = controls.Child("TouchArea");
        var touch = touchObject.Add(new UiPointerArea { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero });
        foreach (var child in controls.Children.Where(c => c != touchObject).ToList())
        {
            controls.AddChild(child);
        }
        return touch;
    }

    /// <summary>
    /// Beside the pedals, below the notices of the right-hand side: the gear button above the brake
    /// (D and R in one place, one shown at a time), the R/N/D selector left of it, wired to the dashboard.
    /// </summary>
    private static (UiButton Drive, UiButton Reverse, UiScrollbar Gear) GearControls(SceneObject cockpit, Entry entry, VehicleDashboard dashboard)
    {
        var drive = MenuKit.Button(cockpit, "DriveButton", "D", Anchor.BottomRight, new Vector2(-170, -166), new Vector2(100, 56), MenuKit.Good, 26f, entry.GearDown, operation: nameof(Entry.GearDown));
        var reverse = MenuKit.Button(cockpit, "ReverseButton", "R", Anchor.BottomRight, new Vector2(-170, -166), new Vector2(100, 56), MenuKit.Bad, 26f, entry.GearReverse, operation: nameof(Entry.GearReverse));
        drive.Interactable = false; // usable one second in
        var gearObject = cockpit.Child("Gear");
        var gear = gearObject.Add(new UiScrollbar
        {
            Anchor = Anchor.BottomRight,
            Offset = new Vector2(-316, -36),
            Size = new Vector2(34, 124),
            Vertical = true,
            Steps = 3,
            Color = new Rgba(210, 214, 220, 200),
            HandleColor = MenuKit.Accent,
            Roundness = 0.4f,
        });
        dashboard.RegisterGearSlider(gear);
        foreach (var (label, y) in GearLabels)
        {
            MenuKit.Text(cockpit, "Gear " + label, label, Anchor.BottomRight, new Vector2(-352, y), new Vector2(30, 30), 20f, Rgba.White, bold: true);
        }
        return (drive, reverse, gear);
    }

    /// <summary>CAM (the three driving cameras in turn), LOOK (the moving camera) and STEER (the steering controls).</summary>
    private static void CameraButtons(SceneObject cockpit, SceneObject[] driving, Entry entry)
    {
        var camera = new cameraCOntrol { Camera1 = driving[1], Camera2 = driving[2], Camera3 = driving[0] };
        Action[] presses = { camera.cameraSwitch, entry.ChangeCamera, entry.ControlSwitch };
        for (var k = 0; k < SideButtons.Length; k++)
        {
            var (name, label, y) = SideButtons[k];
            MenuKit.Button(cockpit, name, label, Anchor.TopLeft, new Vector2(20, y), new Vector2(96, 50), MenuKit.ButtonDark, 26f, presses[k]);
        }
        cockpit.Child("cameraCOntrol").Add(camera);
    }

    /// <summary>
    /// The hints are notices of the level's interface, not controls. The look camera circles the
    /// jeep in the middle of the view: its hint keeps to the top left, under the alarm's place.
    /// </summary>
    private static (SceneObject Hand, SceneObject Reverse) Hints(SceneObject hudCanvas)
    {
        var hand = MenuKit.Panel(hudCanvas, "HandImage", Anchor.TopLeft, new Vector2(20, 80), new Vector2(300, 56), new Rgba(0, 0, 0, 150), active: false);
        hand.Get<UiImage>()!.BlocksPointer = false;
        MenuKit.Image(hand, "Hand", "hand", Anchor.Center, new Vector2(-118, 0), new Vector2(40, 40), Rgba.White);
        MenuKit.Text(hand, "HandText", "Drag to look around", Anchor.Center, new Vector2(22, 0), new Vector2(250, 50), 22f, Rgba.White);

        var rev = MenuKit.Panel(hudCanvas, "RevImage", Anchor.Top, new Vector2(0, 176), new Vector2(440, 64), new Rgba(30, 90, 190, 220), active: false);
        rev.Get<UiImage>()!.BlocksPointer = false;
        MenuKit.Text(rev, "RevText", "Reverse into the bay", Anchor.Center, new Vector2(0, 0), new Vector2(420, 60), 28f, Rgba.White, bold: true);
        return (hand, rev);
    }

    /// <summary>Needles: the dashboard's own first, then two others on the same dial ("CarDone" picks one).</summary>
    private static SceneObject[] Needles(VehicleDashboard dashboard)
    {
        var dial = dashboard.OwnNeedle!.Parent!;
        var needles = new List<SceneObject> { dashboard.OwnNeedle };
        foreach (var (name, color) in new[] { ("Needle Blue", new Rgba(70, 150, 255)), ("Needle White", Rgba.White) })
        {
            var n = dial.Child(name);
            n.Add(new UiImage { Anchor = Anchor.Center, Size = new Vector2(6, 56), Color = color, BlocksPointer = false, Sprite = "needle" });
            n.SetActive(false);
            needles.Add(n);
        }
        return needles.ToArray();
    }

    /// <summary>The moving camera orbits the driven jeep; the touch area turns it.</summary>
    private static SceneObject MovingCamera(Scene scene, UiPointerArea touch)
    {
        var follow = scene.CreateRoot("Player Follow");
        follow.Add(new FollowPlayer());
        var moving = scene.CreateRoot("MovingCamera");
        moving.SetPose(Vector3.Zero, MathUtil.FromEuler(22f, 0f, 0f));
        moving.Add(new CameraView { Priority = MovingCameraPriority, FieldOfView = 60f });
        moving.Add(new RG_RotateAround { target = follow, distance = 9f, yMinLimit = 5f, yMaxLimit = 70f, dragArea = touch });
        // After the rig: the orbit never looks at the jeep through a wall, a car or a deck.
        moving.Add(new KeepInSight { LookAt = follow });
        moving.SetActive(false);
        return moving;
    }

    /// <summary>The game drives the brake lights of every jeep (the shown one is the one seen); each jeep gets its rear.</summary>
    private static SceneObject[] BrakeLightsAndRears(IReadOnlyList<SceneObject> jeeps)
    {
        var lights = new List<SceneObject>();
        foreach (var jeep in jeeps)
        {
            if (jeep.Get<VehicleController>() is { } controller)
            {
                controller.DrivesBrakeLights = false;
            }
            foreach (var name in new[] { "Brake Light L", "Brake Light R" })
            {
                if (jeep.Find(name) is { } light)
                {
                    lights.Add(light);
                }
            }
            AddRear(jeep);
        }
        return lights.ToArray();
    }

    /// <summary>The Parking Lot layout behaviour, for a level chosen in the Parking Lot selection scene.</summary>
    private static void AddParkingLotLayout(Scene scene, IReadOnlyList<SceneObject> jeeps, IReadOnlyList<SceneObject> parkingLayouts,
        IReadOnlyList<SceneObject> parkingStarts, LevelLayout lastParkingLevel, SceneObject instPanel)
    {
        var layout = new GroundLM
        {
            InstPanel = instPanel,
            Car1 = jeeps[0],
            Car2 = jeeps[Math.Min(1, jeeps.Count - 1)],
            Car3 = jeeps[Math.Min(2, jeeps.Count - 1)],
            Jeeps = jeeps.ToArray(),
            N3 = LevelAidParts.AddFinishArch(parkingLayouts[^1], lastParkingLevel),
        };
        layout.SetLevels(parkingLayouts, parkingStarts);
        scene.CreateRoot("GroundLM").Add(layout);
    }

    /// <summary>The jeep's rear, tagged "Player2": a small solid box inside the body at the back, which the hint zones hear apart from the body.</summary>
    internal static void AddRear(SceneObject jeep)
    {
        var settings = JeepCatalogue.All.FirstOrDefault(s => s.ObjectName == jeep.Name);
        var length = settings?.Length ?? 4.4f;
        var clearance = settings?.GroundClearance ?? 0.35f;
        var rear = jeep.Child("Rear", Tags.Player2);
        rear.LocalPosition = new Vector3(0, clearance + RearSize, -length / 2 + RearSize);
        rear.Add(new BoxCollider { Size = new Vector3(RearSize, RearSize, RearSize), Friction = 0.4f });
    }
}
