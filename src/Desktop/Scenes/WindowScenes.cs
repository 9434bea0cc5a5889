/*
 * Registers five scene builders with a SceneCatalogue and fills their scenes from code with
 * shapes, colliders, widgets and behaviours. AddTo is the way in: it pairs each name with a
 * callback that fills the scene it is handed. The two demo names share BuildDemo and differ in the
 * driving cameras; the two bench names share BuildBench and differ in the added Bob. Once a scene
 * is built, Bob and Spin move things by changing local poses in OnFrame. The bench's positions,
 * colours, texts and heights depend only on index, row count and time, so they can be recomputed
 * elsewhere.
 */
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Vehicle;

namespace Vireo.Desktop.Scenes;

/// <summary>
/// Scenes of the window build only, outside the game's navigation, reached with --scene:
/// "WindowDemo" shows every shape, surface look and interface widget the window draws;
/// "WindowClickTest" is the smoke tests' click target. "WindowBench" is the bench's lot of
/// many still parts, "WindowBenchMoving" the same lot with every part bobbing (nothing can be
/// merged, each part is drawn on its own every frame).
/// </summary>
internal sealed class WindowScenes
{
    public const string Demo = "WindowDemo";
    public const string ClickTest = "WindowClickTest";
    public const string Bench = "WindowBench";
    public const string BenchMoving = "WindowBenchMoving";

    /// <summary>Parts in the bench scene (boxes in rows, like a lot full of kerbs and bollards).</summary>
    public int BenchParts { get; init; } = 1000;

    public const string Drive = "WindowDrive";

    /// <summary>Adds the scenes; the demo is seen from a fixed view, WindowDrive from the driving cameras behind the jeep.</summary>
    public void AddTo(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Add(Demo, s => BuildDemo(s, driveCamera: false));
        catalogue.Add(Drive, s => BuildDemo(s, driveCamera: true));
        catalogue.Add(ClickTest, BuildClickTest);
        catalogue.Add(Bench, s => BuildBench(s, BenchParts));
        // Bob lands on the Level object that BuildBench returns, whose children are the parts
        // alone, so the camera, ground and text lines stay still.
        catalogue.Add(BenchMoving, s => BuildBench(s, BenchParts).Add(new Bob()));
    }

    /// <summary>
    /// Returns the added visual so a caller can set what the parameters leave out, as the ground
    /// does with TextureScale and the lamp with Emissive.
    /// </summary>
    private static ShapeVisual Shape(SceneObject o, ShapeKind kind, Vector3 size, Rgba color, string material = "plain") =>
        o.Add(new ShapeVisual { Shape = kind, Size = size, Color = color, Material = material });

    private static void BuildDemo(Scene scene, bool driveCamera)
    {
        var cam = scene.CreateRoot("Camera");
        // The 0.38 is radians, about 22°, and tips +Z downwards. From 9 m up that line meets y = 0
        // about 22.5 m on, near z = 2.5, in the middle of the lot.
        cam.SetPose(new Vector3(0, 9, -20), Quaternion.CreateFromYawPitchRoll(0, 0.38f, 0));
        cam.Add(new CameraView { FieldOfView = 55, Sky = new Rgba(150, 190, 230) });
        scene.CreateRoot("Sun").Add(new SceneLighting());

        var ground = scene.CreateRoot("Ground");
        // Level with the underside of the lot box, which spans y -0.05 to 0.05. The grass
        // therefore stays 0.1 m below the asphalt and the two surfaces never share a plane.
        ground.LocalPosition = new Vector3(0, -0.05f, 0);
        Shape(ground, ShapeKind.Plane, new Vector3(300, 0, 300), Rgba.White, "grass").TextureScale = 1;
        var lot = scene.CreateRoot("Lot");
        Shape(lot, ShapeKind.Box, new Vector3(30, 0.1f, 24), Rgba.White, "asphalt-lines");
        var floor = scene.CreateRoot("Floor");
        // Its top is the lot's top (the lot box is 0.1 m thick on y = 0), so wheels stand on the asphalt.
        floor.LocalPosition = new Vector3(0, -0.45f, 0);
        floor.Add(new BoxCollider { Size = new Vector3(300, 1, 300) });
        var slab = scene.CreateRoot("Slab");
        // Spans y -0.05 to 0.25, so it stands on the grass 0.2 m proud of the asphalt. Its near
        // edge, 16 - 4 = 12, meets the lot's far edge at 24 / 2 = 12.
        slab.LocalPosition = new Vector3(0, 0.1f, 16);
        Shape(slab, ShapeKind.Box, new Vector3(30, 0.3f, 8), Rgba.White, "concrete");

        var bay = scene.CreateRoot("Bay");
        // The marking is 0.02 m thick around y = 0.06, so its underside touches the lot's top at
        // 0.05 and its face lies at 0.07. Lowering it would sink the paint into the asphalt.
        bay.LocalPosition = new Vector3(1.5f, 0.06f, 2);
        Shape(bay, ShapeKind.Box, new Vector3(3, 0.02f, 5.5f), new Rgba(255, 206, 0), "paint");
        var zone = scene.CreateRoot("Zone");
        zone.LocalPosition = new Vector3(1.5f, 1f, 2);
        // Alpha 90 is what makes this see-through: the look is plain, but ShapeTracker counts any
        // alpha below 255 as transparent and keeps the shape out of the merged meshes.
        Shape(zone, ShapeKind.Cylinder, new Vector3(2.5f, 2, 2.5f), new Rgba(60, 230, 90, 90));

        var crate = scene.CreateRoot("Crate");
        crate.LocalPosition = new Vector3(-6, 1, 0);
        Shape(crate, ShapeKind.Box, new Vector3(2, 2, 2), new Rgba(200, 40, 40));
        var ramp = scene.CreateRoot("Ramp");
        ramp.LocalPosition = new Vector3(8, 0.75f, 4);
        Shape(ramp, ShapeKind.Wedge, new Vector3(4, 1.5f, 6), new Rgba(180, 180, 185), "concrete");
        var ball = scene.CreateRoot("Ball");
        ball.LocalPosition = new Vector3(-2, 0.8f, -3);
        Shape(ball, ShapeKind.Sphere, new Vector3(1.6f, 1.6f, 1.6f), new Rgba(40, 110, 230), "metal");
        var cone = scene.CreateRoot("Cone");
        cone.LocalPosition = new Vector3(4, 0.5f, -4);
        Shape(cone, ShapeKind.Cone, new Vector3(0.7f, 1f, 0.7f), new Rgba(255, 120, 0));
        var post = scene.CreateRoot("Post");
        post.LocalPosition = new Vector3(-9, 1, 6);
        Shape(post, ShapeKind.Capsule, new Vector3(0.6f, 2f, 0.6f), new Rgba(240, 240, 240));
        var lamp = scene.CreateRoot("Lamp");
        lamp.LocalPosition = new Vector3(-4, 0.5f, -5);
        Shape(lamp, ShapeKind.Box, new Vector3(0.6f, 0.3f, 0.2f), new Rgba(255, 40, 30)).Emissive = true;
        var pane = scene.CreateRoot("Pane");
        pane.LocalPosition = new Vector3(6, 1.2f, -1);
        // Here the glass look itself is marked transparent, so the pane is drawn on its own
        // whatever its colour's alpha. With the zone, this shows both ways a shape becomes
        // see-through.
        Shape(pane, ShapeKind.Box, new Vector3(2.4f, 1.6f, 0.1f), new Rgba(150, 200, 230), "glass");

        var spinner = scene.CreateRoot("Turntable");
        // The crate's top is at 1 + 1 = 2 and this box is 1.2 m high, so a centre at 2.6 rests it
        // on the crate. Move one and the other must follow.
        spinner.LocalPosition = new Vector3(-6, 2.6f, 0);
        Shape(spinner, ShapeKind.Box, new Vector3(1.2f, 1.2f, 1.2f), new Rgba(250, 200, 40));
        spinner.Add(new Spin());

        // A jeep driving a circle on its own, to watch wheels, lights and the drawing between physics steps.
        var jeep = JeepFactory.Build(scene, JeepCatalogue.All[0], new Vector3(-2, 0, -8), Quaternion.Identity);
        // Relies on the factory having put a VehicleController on the jeep; without one this line
        // throws while the scene is being built.
        jeep.Get<VehicleController>()!.InputOverride = new VehicleInput(0.35f, 0f, 0.6f, false);
        if (driveCamera)
        {
            // Needs the finished jeep, so it comes after the factory call. The fixed camera made
            // at the top exists in this case too.
            DrivingCamera.CreateSet(scene, jeep);
        }

        var canvas = scene.CreateRoot("Canvas");
        var panel = canvas.Child("Panel");
        panel.Add(new UiImage { Anchor = Anchor.TopLeft, Offset = new Vector2(20, 20), Size = new Vector2(420, 150), Color = new Rgba(255, 196, 0), Roundness = 0.2f, Outline = new Rgba(120, 80, 0) });
        panel.Child("Title").Add(new UiText { Text = "Window demo — ÄÖÜ…", FontSize = 30, Bold = true, Anchor = Anchor.Top, Offset = new Vector2(0, 10), Size = new Vector2(400, 40), Color = new Rgba(40, 30, 10) });
        var stars = panel.Child("Stars");
        // An invisible holder that gives the stars a common box to anchor in. It has BlocksPointer
        // off so that a clear area does not catch clicks.
        stars.Add(new UiImage { Anchor = Anchor.Bottom, Offset = new Vector2(0, -14), Size = new Vector2(300, 56), Color = Rgba.Clear, BlocksPointer = false });
        for (var i = 0; i < 5; i++)
        {
            // Steps of 60 with stars 52 wide put the last right edge at 4 * 60 + 52 = 292, inside
            // the holder's 300. Indices 0 to 2 are filled, 3 and 4 empty.
            stars.Child("Star" + i).Add(new UiImage { Sprite = i < 3 ? "star" : "star-empty", Anchor = Anchor.Left, Offset = new Vector2(i * 60, 0), Size = new Vector2(52, 52), Color = new Rgba(120, 70, 0) });
        }
        var icons = new[] { "lock", "coin", "arrow-left", "arrow-right", "pause", "play", "hand", "camera", "wheel", "pedal-gas", "pedal-brake", "jeep", "restart", "home", "close", "check", "spinner" };
        for (var i = 0; i < icons.Length; i++)
        {
            // The 17 icons, 60 wide with gaps of 12, end at 20 + 16 * 72 + 60 = 1232. Each further
            // icon needs 72 more of width.
            canvas.Child("Icon-" + icons[i]).Add(new UiImage { Sprite = icons[i], Anchor = Anchor.BottomLeft, Offset = new Vector2(20 + i * 72, -20), Size = new Vector2(60, 60), Color = new Rgba(250, 250, 250) });
        }
        canvas.Child("Play").Add(new UiButton { Label = "Play", Anchor = Anchor.TopRight, Offset = new Vector2(-20, 20), Size = new Vector2(220, 70), Color = new Rgba(30, 160, 80), Roundness = 0.4f });
        canvas.Child("Disabled").Add(new UiButton { Label = "Locked", Interactable = false, Anchor = Anchor.TopRight, Offset = new Vector2(-20, 100), Size = new Vector2(220, 70), Color = new Rgba(30, 160, 80), Roundness = 0.4f });
        canvas.Child("Volume").Add(new UiSlider { Anchor = Anchor.TopRight, Offset = new Vector2(-20, 190), Size = new Vector2(220, 24), Color = new Rgba(60, 60, 70), Value = 0.6f });
        canvas.Child("Scroll").Add(new UiScrollbar { Vertical = true, Anchor = Anchor.Right, Offset = new Vector2(-20, 40), Size = new Vector2(18, 200), Color = new Rgba(60, 60, 70), Value = 0.7f });
        canvas.Child("Bar").Add(new UiFilledImage { Anchor = Anchor.Top, Offset = new Vector2(0, 20), Size = new Vector2(300, 24), Color = new Rgba(60, 220, 90), Background = new Rgba(30, 30, 30, 180), FillAmount = 0.65f, Roundness = 1 });
        canvas.Child("Music").Add(new AudioSource { Clip = new AudioClip("music", 8f), Loop = true, PlayOnAwake = true, Volume = 0.5f });
    }

    private static void BuildClickTest(Scene scene)
    {
        scene.CreateRoot("Camera").Add(new CameraView { Sky = new Rgba(40, 44, 52) });
        var canvas = scene.CreateRoot("Canvas");
        var indicator = canvas.Child("Indicator");
        var light = indicator.Add(new UiImage { Anchor = Anchor.Top, Offset = new Vector2(0, 40), Size = new Vector2(400, 120), Color = new Rgba(200, 30, 30) });
        var probe = canvas.Child("Probe").Add(new UiButton { Label = "Probe", Anchor = Anchor.Center, Offset = new Vector2(-300, 80), Size = new Vector2(360, 200), Color = new Rgba(40, 90, 200) });
        probe.Bind("ProbeClicked", () =>
        {
            // Each outcome has its own colour and log text: red means neither button has fired,
            // green the probe, magenta the blocked one. A test can check the picture or the log.
            light.Color = new Rgba(30, 200, 60);
            scene.Runtime.Log.Write("probe clicked");
        });
        var blocked = canvas.Child("Blocked").Add(new UiButton { Label = "Blocked", Anchor = Anchor.Center, Offset = new Vector2(300, 80), Size = new Vector2(360, 200), Color = new Rgba(40, 90, 200) });
        blocked.Bind("BlockedClicked", () =>
        {
            light.Color = new Rgba(250, 0, 250);
            scene.Runtime.Log.Write("blocked clicked");
        });
        // Shares the centre of Blocked and is 20 larger each way, so it covers that button with 10
        // to spare on every side. Keep the two offsets equal, or part of the button lies bare and
        // the test loses its meaning.
        canvas.Child("Marker").Add(new UiImage { Sprite = "lock", Anchor = Anchor.Center, Offset = new Vector2(300, 80), Size = new Vector2(380, 220), Color = new Rgba(230, 230, 230) });
        canvas.Child("Back").Add(new UiButton { Label = "Back", Anchor = Anchor.BottomLeft, Offset = new Vector2(20, -20), Size = new Vector2(160, 60), Color = new Rgba(90, 90, 100) })
            .Bind("BackClicked", () => scene.Runtime.Log.Write("back clicked"));
    }

    /// <summary>Builds the bench lot; returns the object holding the parts.</summary>
    private static SceneObject BuildBench(Scene scene, int parts)
    {
        var cam = scene.CreateRoot("Camera");
        cam.SetPose(new Vector3(0, 22, -40), Quaternion.CreateFromYawPitchRoll(0, 0.45f, 0));
        cam.Add(new CameraView { FieldOfView = 60 });
        scene.CreateRoot("Sun").Add(new SceneLighting());
        var ground = scene.CreateRoot("Ground");
        Shape(ground, ShapeKind.Box, new Vector3(120, 0.1f, 120), Rgba.White, "asphalt");
        // Rounds up so the square grid holds every part: 1000 gives 32, which makes 31 full rows
        // and 8 parts in the last. With 0 parts it is 0, but the loop never runs, so BenchPosition
        // does not divide by it.
        var rows = (int)MathF.Ceiling(MathF.Sqrt(parts));
        var level = scene.CreateRoot("Level");
        for (var i = 0; i < parts; i++)
        {
            var o = level.Child("Part" + i);
            o.LocalPosition = BenchPosition(i, rows);
            // All parts keep the plain look and differ only in colour, which is not in the
            // tracker's batch key, so the still bench can merge them into one mesh.
            Shape(o, ShapeKind.Box, new Vector3(0.8f, 1f, 0.8f), BenchColor(i));
        }
        var canvas = scene.CreateRoot("Canvas");
        for (var i = 0; i < 20; i++)
        {
            canvas.Child("Line" + i).Add(new UiText { Text = BenchLine(i), FontSize = BenchFontSize, Anchor = Anchor.TopLeft, Offset = new Vector2(10, 10 + i * 26), Size = new Vector2(400, 26), Align = TextAlign.Left });
        }
        return level;
    }

    public const float BenchFontSize = 22;

    public static string BenchLine(int i) => "Bench line " + i;

    /// <summary>Height of bobbing part <paramref name="i"/> at time <paramref name="t"/> (s), metres.</summary>
    public static float BenchBob(int i, float t) => 0.55f + 0.3f * MathF.Sin(t * 2f + i * 0.1f);

    /// <summary>Moves every child of its object up and down (the moving bench).</summary>
    private sealed class Bob : Behaviour
    {
        protected override void OnFrame()
        {
            // Read once, so all parts are placed for the same moment.
            var t = (float)Time.Now;
            var parts = Owner.Children;
            for (var i = 0; i < parts.Count; i++)
            {
                var p = parts[i].LocalPosition;
                // Sets the height outright instead of adding to it, so no error builds up over a
                // long run; X and Z keep their grid values. The child index gives the phase, each
                // part running 0.1 radian ahead of the one before.
                parts[i].LocalPosition = p with { Y = BenchBob(i, t) };
            }
        }
    }

    /// <summary>Where part <paramref name="i"/> of the bench stands (metres): a square grid 1.6 m apart.</summary>
    public static Vector3 BenchPosition(int i, int rows) =>
        new((i % rows - rows / 2f) * 1.6f, 0.55f, (i / rows - rows / 2f) * 1.6f + 20);

    /// <summary>
    /// The remainder is taken before the 80 is added, so each channel stays within 80 to 249 and
    /// fits a byte. Part 5 gives 185 % 170 = 15, hence red 95, with green 175 and blue 95. Colours
    /// repeat every 170 parts.
    /// </summary>
    public static Rgba BenchColor(int i) => new((byte)(80 + i * 37 % 170), (byte)(80 + i * 53 % 170), (byte)(80 + i * 71 % 170));

    /// <summary>Turns its object about +Y, 45° a second of scaled time.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame's time keeps the speed the same at any frame rate: a 1/60 s frame
        /// turns 0.75°, and a full turn takes 8 s.
        /// </summary>
        protected override void OnFrame() => Owner.RotateLocal(MathUtil.Up, 45f * Time.DeltaTime);
    }
}
