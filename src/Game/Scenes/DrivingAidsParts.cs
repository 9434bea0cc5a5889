using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level.Aids;
using Vireo.Vehicle;

namespace Vireo.Game.Scenes;

/// <summary>
/// The driving aids of the gameplay scene: the guide lines on the ground, the two parking sensors
/// with their bars beside the dashboard, the top-down view with its TOP button, the gear displays
/// kept in step, and the intro flight's clear view.
/// </summary>
internal static class DrivingAidsParts
{
    /// <summary>The sensors' beep and steady tone; the window makes them.</summary>
    public static readonly AudioClip Beep = new("beep", 0.09f);
    public static readonly AudioClip Tone = new("tone", 1f);

    public static void Build(Scene scene, VehicleHud vehicleHud, SceneObject[] driving, IReadOnlyList<SceneObject> jeepObjects, GamePlayHud hud, SceneObject animCam, IEnumerable<Vireo.Game.Level.CompFail> goals)
    {
        var goalList = goals.ToArray();
        var jeeps = jeepObjects.Select(j => j.Get<VehicleController>()!).Where(c => c != null).ToArray();
        var controls = vehicleHud.Canvas;
        var cockpit = controls.Find("Cockpit") ?? throw new InvalidOperationException("the controls panel has no 'Cockpit'");

        var aids = scene.CreateRoot("DrivingAids");
        var lines = GuideLines.CreateLines(aids);
        aids.Add(new GuideLines { Jeeps = jeeps, Lines = lines });

        // Sensors: the front's bars left of the dashboard, the rear's right of it, beside the small
        // banner's place and below the panels of a stopped level; the rear's clear of the gear
        // selector's R, N and D letters.
        Sensor(controls, "SensorFront", "FRONT", true, new Vector2(-192, -14), jeeps);
        Sensor(controls, "SensorRear", "REAR", false, new Vector2(192, -14), jeeps);

        // The top view: its button under the other camera buttons down the left.
        var top = scene.CreateRoot("TopCamera");
        top.Add(new CameraView { Priority = TopView.Priority, FieldOfView = 60f });
        top.Add(new TopView { Jeeps = jeeps });
        top.SetActive(false);
        var topSwitch = cockpit.Child("TopSwitch").Add(new TopSwitch { TopCamera = top });
        // The bay, for the cameras that keep it in view.
        aids.Add(new BayInView
        {
            Cameras = driving.Select(d => d.Get<DrivingCamera>()!).Where(d => d != null).ToArray(),
            Top = top.Get<TopView>()!,
            Bays = goalList.Select(g => g.Owner).ToArray(),
            Jeeps = jeeps,
        });
        MenuKit.Button(cockpit, "TopButton", "TOP", Anchor.TopLeft, new Vector2(20, 446), new Vector2(96, 50), MenuKit.ButtonDark, 26f, topSwitch.Toggle, operation: nameof(TopSwitch.Toggle));

        cockpit.Child("GearSync").Add(new GearSync
        {
            Jeeps = jeeps,
            Gear = cockpit.Find("Gear")!.Get<UiScrollbar>()!,
            DriveButton = cockpit.Find("DriveButton")!,
            ReverseButton = cockpit.Find("ReverseButton")!,
        });

        var stars = aids.Add(new LevelStars { Jeeps = jeeps, Stars = hud.ResultStars, Lines = hud.ResultLines });
        foreach (var goal in goalList)
        {
            goal.Stars = stars;
        }

        animCam.Add(new FlightView { Covering = new[] { controls, hud.InstPanel }.Concat(hud.DrivingNotices).ToArray(), Jeeps = jeeps });
    }

    private static void Sensor(SceneObject controls, string name, string caption, bool front, Vector2 offset, VehicleController[] jeeps)
    {
        var block = controls.Child(name);
        block.Add(new UiImage { Anchor = Anchor.Bottom, Offset = offset, Size = new Vector2(124, 96), Color = new Rgba(15, 15, 20, 170), Roundness = 0.3f, BlocksPointer = false });
        block.Add(new ReportedFigure { Value = ParkingSensor.Range });
        MenuKit.Text(block, name + " Caption", caption, Anchor.Center, new Vector2(0, -34), new Vector2(116, 22), 17f, Rgba.White, bold: true);
        var gap = MenuKit.Text(block, name + " Gap", "2.5 m", Anchor.Center, new Vector2(0, 33), new Vector2(116, 24), 20f, Rgba.White);
        var bars = new UiImage[3];
        for (var k = 0; k < 3; k++)
        {
            // Green, amber, red, from the outside in: each taller as the gap closes.
            var height = 14f + 8f * k;
            var bar = block.Child($"{name} Bar {k}");
            bars[k] = bar.Add(new UiImage { Anchor = Anchor.Center, Offset = new Vector2(-36 + 36 * k, 10 - height / 2), Size = new Vector2(32, height), Color = new Rgba(70, 74, 84, 200), Roundness = 0.3f, BlocksPointer = false });
        }
        var beep = block.Child(name + " Beep").Add(new AudioSource { Clip = Beep, Volume = 0.8f });
        var tone = block.Child(name + " Tone").Add(new AudioSource { Clip = Tone, Volume = 0.7f, Loop = true });
        block.Add(new ParkingSensor { Jeeps = jeeps, Front = front, Bars = bars, Gap = gap, Beep = beep, Tone = tone });
    }
}
