using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Scenes;

/// <summary>
/// The gameplay scene: every level of the three modes and every jeep of the showroom, all hidden
/// (the bootstrap shows the chosen ones), the driving cameras and the intro camera, the vehicle
/// package's dashboard and controls, and the in-level interface with its behaviours.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Priority of the intro camera: above the driving cameras, which it covers while shown.</summary>
    public const int IntroPriority = 10;

    /// <summary>Margin of the proximity alarm's zone around the jeep's body, metres per side.</summary>
    public const float AlarmMargin = 0.6f;

    /// <summary>Builds the scene from the game's level files.</summary>
    public static void Build(Scene scene) => Build(scene, LevelFile.LoadAll(LevelFile.DefaultFolder));

    /// <summary>A builder that reads the levels from another folder (tests of bad level data).</summary>
    public static Action<Scene> FromFolder(string folder) => s => Build(s, LevelFile.LoadAll(folder));

    public static void Build(Scene scene, LevelSet levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        PhysicsWorld.For(scene.Runtime);

        scene.CreateRoot("Sun").Add(new SceneLighting { SunDirection = new Vector3(-0.8f, -0.75f, -0.5f) });
        VehicleSceneManager.AddTo(scene);
        // Before the jeeps, so each frame it works the controls before the jeep reads them.
        var autopilot = scene.CreateRoot("Autopilot").Add(new Autopilot { Host = new LevelAutopilotHost() });
        var hint = HintPath.AddTo(scene, autopilot);

        var levelsRoot = scene.CreateRoot("Levels");
        var built = BuildLevels(levelsRoot, levels);
        var (jeeps, crashCounters, alarms) = BuildJeeps(scene);
        var (driving, animCam) = Cameras(scene, built[Mode.ParkingLot]);

        // The package's dashboard and on-screen controls form the controls panel that the rating dialog covers.
        var vehicleHud = VehicleHud.Create(scene, "ControlsPannel");

        var canvas = scene.CreateRoot("Canvas");
        var menu = new CanvasControl();
        var bootstrap = new Gameply_Menu();
        var hud = GamePlayHud.Build(canvas, vehicleHud.Canvas, menu, bootstrap, autopilot);

        AddMenu(canvas, menu, hud, driving, animCam);
        WireLevelBehaviours(built, crashCounters, alarms, hud, autopilot);
        AddBootstrap(scene, bootstrap, levels, built, jeeps, hud);

        CockpitAids.Build(scene, vehicleHud, driving, jeeps, levelsRoot,
            built[Mode.ParkingLot].Select(b => b.Layout).ToList(), built[Mode.ParkingLot].Select(b => b.Start).ToList(),
            levels.ParkingLot[^1], hud.Canvas, hud.InstPanel);
        DrivingAidsParts.Build(scene, vehicleHud, driving, jeeps, hud, animCam, built.Values.SelectMany(l => l).Select(b => b.Goal));

        // HINT, beside the camera button: the autopilot's drive to the bay painted on the ground.
        var cockpit = vehicleHud.Canvas.Find("Cockpit") ?? throw new SceneBuildException("the gameplay scene's controls have no \"Cockpit\" group for the HINT button");
        MenuKit.Button(cockpit, "HintButton", "HINT", Anchor.TopLeft, new Vector2(136, 272), new Vector2(96, 50), MenuKit.Accent, 26f, hint.ShowHint, operation: nameof(HintPath.ShowHint));
        // Under it, what the hint is doing: "planning…", or why there is no drive from here (clear of the pause card).
        hint.Notice = MenuKit.Text(cockpit, "HintNotice", "", Anchor.TopLeft, new Vector2(136, 328), new Vector2(200, 100), 17f, MenuKit.Ink, bold: true, align: TextAlign.Left);

        // A player's own level, when one is to be played (the editor's test drive, "My levels", --level).
        OwnLevelParts.Build(levelsRoot, hud, bootstrap, autopilot, built[Mode.Ground][0].Goal);

        // Last, so it starts after the bootstrap and the autopilot: it keeps the drive (or drives a kept one).
        scene.CreateRoot("DriveKeeper").Add(new Level.Replays.DriveKeeper { Pilot = autopilot });
        // After the keeper: the ghost keeps the time of the keeper's drive, the watch strip shows the keeper's replay.
        scene.Runtime.Services.Set<Level.Replays.IGhostWorld>(GhostWorldParts.Instance);
        scene.CreateRoot("Ghost").Add(new Level.Replays.GhostJeep());
        ReplayHud.Build(scene, hud.Canvas, hud.ControlsPannel, hud.InstPanel, hud.PauseButton.Owner, scene.Roots.FirstOrDefault(r => r.Name == "TopCamera"), autopilot.ShowMeNotice);
    }

    /// <summary>Every level of the three modes, hidden; each bay's goal gets its interface references once the interface exists.</summary>
    private static Dictionary<Mode, List<BuiltLevel>> BuildLevels(SceneObject levelsRoot, LevelSet levels)
    {
        var built = new Dictionary<Mode, List<BuiltLevel>>();
        foreach (var mode in new[] { Mode.Ground, Mode.ParkingLot, Mode.MultiStory })
        {
            var modeRoot = levelsRoot.Child(LevelNames.ModeWords(mode) + " Levels");
            built[mode] = levels.Of(mode).Select(l => LevelGeometry.Build(modeRoot, l, () => new CompFail())).ToList();
        }
        return built;
    }

    /// <summary>The jeeps of the showroom, hidden, in showroom order; each carries the crash counter and the alarm's zone round its body.</summary>
    private static (IReadOnlyList<SceneObject> Jeeps, List<levelfailed> CrashCounters, List<vibe> Alarms) BuildJeeps(Scene scene)
    {
        var jeeps = JeepFactory.BuildAll(scene, Vector3.Zero, Quaternion.Identity, shown: -1);
        var crashCounters = new List<levelfailed>();
        var alarms = new List<vibe>();
        for (var i = 0; i < jeeps.Count; i++)
        {
            var settings = JeepCatalogue.All[i];
            crashCounters.Add(jeeps[i].Add(new levelfailed()));
            var zone = jeeps[i].Child("AlarmZone");
            zone.Add(new BoxCollider
            {
                IsTrigger = true,
                Size = new Vector3(settings.Width + 2 * AlarmMargin, 1.1f, settings.Length + 2 * AlarmMargin),
                Center = new Vector3(0, settings.GroundClearance + 0.55f, 0),
            });
            alarms.Add(zone.Add(new vibe()));
        }
        return (jeeps, crashCounters, alarms);
    }

    /// <summary>The package's three driving cameras (the chase camera wins while all are shown) and the intro camera over the car parks.</summary>
    private static (SceneObject[] Driving, SceneObject AnimCam) Cameras(Scene scene, IReadOnlyList<BuiltLevel> parkingLevels)
    {
        var driving = DrivingCamera.CreateSet(scene);
        driving[0].Get<CameraView>()!.Priority = 1;
        var animCam = scene.CreateRoot("AnimCam");
        animCam.Add(new CameraView { Priority = IntroPriority, FieldOfView = 55f });
        animCam.Add(new IntroFlight { Layouts = parkingLevels.Select(b => b.Layout).ToArray(), Seconds = CanvasControl.IntroSeconds });
        animCam.SetActive(false);
        return (driving, animCam);
    }

    /// <summary>The in-level menu and the desktop's pause key, on the interface's canvas.</summary>
    private static void AddMenu(SceneObject canvas, CanvasControl menu, GamePlayHud hud, SceneObject[] driving, SceneObject animCam)
    {
        menu.PausePanel = hud.PausePanel;
        menu.RateUsPannel = hud.RateUsPannel;
        menu.LoadingPanel = hud.LoadingPanel;
        menu.ControlsPannel = hud.ControlsPannel;
        menu.ratebtn = hud.RateButton;
        menu.thanksbtn = hud.ThanksButton;
        menu.RateStars = hud.RateStars;
        menu.WhiteStars = hud.WhiteStars;
        menu.VehicleCameras = driving;
        menu.AnimCam = new[] { animCam };
        canvas.Add(menu);
        canvas.Add(new PauseKey { menu = menu, Pause = hud.PauseButton, Resume = hud.ResumeButton });
    }

    /// <summary>The interface each bay's goal, each jeep's crash counter and each alarm works.</summary>
    private static void WireLevelBehaviours(Dictionary<Mode, List<BuiltLevel>> built, List<levelfailed> crashCounters, List<vibe> alarms, GamePlayHud hud, Autopilot autopilot)
    {
        var feedback = BayFeedbackPlate(hud.Canvas);
        foreach (var (mode, list) in built)
        {
            foreach (var level in list)
            {
                level.Goal.Feedback = feedback;
                level.Goal.FailPanel = hud.FailPanel;
                level.Goal.timer = hud.Timer;
                level.Goal._barCompletion = hud.Bar;
                level.Goal._levelCompletePanel = hud.CompletionPanels[mode];
                level.Goal.Pilot = autopilot;
            }
        }
        foreach (var c in crashCounters)
        {
            c.LevelFail = hud.LevelFail;
            c.HitCount = hud.HitCount;
        }
        foreach (var a in alarms)
        {
            a.Alarm = hud.Alarm;
        }
    }

    /// <summary>The level bootstrap, with every level, start, instruction and jeep it chooses from.</summary>
    private static void AddBootstrap(Scene scene, Gameply_Menu bootstrap, LevelSet levels, Dictionary<Mode, List<BuiltLevel>> built, IReadOnlyList<SceneObject> jeeps, GamePlayHud hud)
    {
        bootstrap.logGesture = hud.LogGesture;
        bootstrap.instructions = levels.Ground.Select(l => l.Instruction).ToArray();
        bootstrap.instructionsParking = levels.ParkingLot.Select(l => l.Instruction).ToArray();
        bootstrap.instructionsMulty = levels.MultiStory.Select(l => l.Instruction).ToArray();
        bootstrap.JeepsArray = jeeps.ToArray();
        bootstrap.GroundLevels = built[Mode.Ground].Select(b => b.Layout).ToArray();
        bootstrap.ParkingLevels = built[Mode.ParkingLot].Select(b => b.Layout).ToArray();
        bootstrap.MultyStoryLevels = built[Mode.MultiStory].Select(b => b.Layout).ToArray();
        bootstrap.GroundLevelPositions = built[Mode.Ground].Select(b => b.Start).ToArray();
        bootstrap.ParkingLevelPositions = built[Mode.ParkingLot].Select(b => b.Start).ToArray();
        bootstrap.LevelPositionsMulty = built[Mode.MultiStory].Select(b => b.Start).ToArray();
        bootstrap.InstPanel = hud.InstPanel;
        scene.CreateRoot("Gameply_Menu").Add(bootstrap);
    }

    /// <summary>The bay's "why not": a plate just under the completion bar, hidden until a bay has something to say.</summary>
    private static BayFeedback BayFeedbackPlate(SceneObject canvas)
    {
        // Between the corners' timer and alarm (x 360–920): two lines when every reason is given.
        var plate = MenuKit.Panel(canvas, "BayFeedback", Anchor.Top, new Vector2(0, 44), new Vector2(560, 56), new Rgba(120, 20, 15, 215), active: false);
        plate.Get<UiImage>()!.BlocksPointer = false;
        var text = MenuKit.Text(plate, "BayFeedbackText", "", Anchor.Center, Vector2.Zero, new Vector2(540, 56), 21f, Rgba.White, bold: true);
        return plate.Add(new BayFeedback { Text = text });
    }
}
