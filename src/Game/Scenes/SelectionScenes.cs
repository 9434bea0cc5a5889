using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// The scenes a finished level leads to: "ModeSelection" and the three level-selection scenes
/// ("GroundModeSelection", "ParkingLotSelection", "MultiStorySelection"). Each stands in an
/// evening car park where the garage car chosen in the main menu waits in a bay.
/// </summary>
public static class SelectionScenes
{
    public static void BuildModeSelection(Scene scene)
    {
        BuildLot(scene);
        var sound = Music(scene);
        var mode = scene.CreateRoot("ModeScript").Add(new ModeScript { Sound = sound });

        var canvas = scene.CreateRoot("Canvas");
        MenuKit.Text(canvas, "Header", "CHOOSE A MODE", Anchor.Top, new Vector2(0, 60), new Vector2(700, 64), 52f, MenuKit.Gold, bold: true);
        ModeButton(canvas, nameof(ModeScript.GroundLevel), "Ground", "15 levels · open ground", -330f, mode.GroundLevel);
        ModeButton(canvas, nameof(ModeScript.GroundLevel2), "Parking Lot", "15 levels · tight bays", 0f, mode.GroundLevel2);
        ModeButton(canvas, nameof(ModeScript.MultiSelection), "Multi Story", "20 levels · floors and ramps", 330f, mode.MultiSelection);
        MenuKit.Button(canvas, nameof(ModeScript.Back), "Main menu", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(220, 64), MenuKit.Slate).Bind(nameof(ModeScript.Back), mode.Back);
    }

    public static void BuildGround(Scene scene) =>
        BuildLevelSelection(scene, ModeTable.Ground, "GROUND", new GroundLevelSelection());

    public static void BuildParkingLot(Scene scene) =>
        BuildLevelSelection(scene, ModeTable.ParkingLot, "PARKING LOT", new GroundLS());

    public static void BuildMultiStory(Scene scene) =>
        BuildLevelSelection(scene, ModeTable.MultiStory, "MULTI STORY", new MultiLevelSelection());

    /// <summary>
    /// A level-selection scene. Its lock key is never written, so the behaviour hides only marker
    /// 0 at start; the markers are laid out so the scene still opens what the player has won:
    /// marker i covers level i + 1 (marker 0, over level 1, is the one the behaviour hides), and the
    /// scene shows marker i ≥ 1 only while level i + 1 is still locked in the main menu's list of
    /// the mode (levels 1 … unlock count + 1 are open there).
    /// </summary>
    private static void BuildLevelSelection(Scene scene, ModeInfo mode, string title, LevelSelection selection)
    {
        BuildLot(scene);
        var sound = Music(scene);
        var owner = scene.CreateRoot(selection.GetType().Name);
        owner.Add(selection);

        var canvas = scene.CreateRoot("Canvas");
        // As opaque as the menu's cards: the lot's lamps behind the first row would show through the tiles.
        MenuKit.Card(canvas, "ListCard", Anchor.Top, new Vector2(0, 140), new Vector2(700, LevelGrid.BottomOf(mode.LevelCount) - 110));
        MenuKit.Text(canvas, "Header", title + " · CHOOSE A LEVEL", Anchor.Top, new Vector2(0, 60), new Vector2(800, 60), 44f, MenuKit.Gold, bold: true);
        var buttons = LevelGrid.Buttons(canvas, mode.LevelCount, "", k => Operation(selection, "Level" + k)(), mode.Mode);

        var open = Math.Clamp(scene.Runtime.Prefs.GetInt(mode.UnlockKey), 0, mode.LevelCount) + 1;
        var locks = new List<SceneObject>();
        for (var i = 0; i < mode.LevelCount; i++)
        {
            var level = i + 1;
            var marker = MenuKit.LockOver(canvas, "LockLevel" + level, buttons[i]);
            // Marker 0 starts shown: the behaviour's own start hides it and so opens level 1.
            marker.SetActive(level == 1 || level > open);
            locks.Add(marker);
        }
        MenuKit.Button(canvas, "Back", "Main menu", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(220, 64), MenuKit.Slate)
            .Bind("Back", Operation(selection, "Back"));

        // The loading panel leaves the bottom bar free, so Back still answers during the wait.
        var loading = MenuKit.Group(canvas, "loadingPanel", active: false);
        loading.Add(new UiImage { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = new Vector2(0, 110), Color = new Rgba(12, 16, 26, 245) });
        MenuKit.Text(loading, "Caption", "Loading level…", Anchor.Center, new Vector2(0, -70), new Vector2(600, 60), 40f, MenuKit.Ink, bold: true);
        var spinner = MenuKit.Sprite(loading, "Spinner", "spinner", Anchor.Center, new Vector2(0, 30), new Vector2(80, 80), MenuKit.Gold);
        spinner.Owner.Add(new loadingicon());
        selection.locks = locks;
        selection.loadingPanel = loading;
        selection.Sound = sound;
    }

    /// <summary>The named operation of a behaviour, bound once at build (a missing one fails the build).</summary>
    private static Action Operation(Behaviour behaviour, string name) =>
        (Action)Delegate.CreateDelegate(typeof(Action), behaviour, name);

    private static void ModeButton(SceneObject canvas, string name, string title, string detail, float x, Action run)
    {
        var b = MenuKit.Button(canvas, name, title, Anchor.Center, new Vector2(x, 60), new Vector2(280, 260), MenuKit.Blue, 40f);
        b.Roundness = 0.15f;
        b.Bind(name, run);
        MenuKit.Text(b.Owner, "Detail", detail, Anchor.Bottom, new Vector2(0, -24), new Vector2(260, 30), 21f, MenuKit.Ink);
    }

    /// <summary>The scene's music source, started by the scene's behaviour.</summary>
    private static SceneObject Music(Scene scene)
    {
        return MenuKit.MusicRoot(scene);
    }

    /// <summary>The car park backdrop with the garage car (shown by <see cref="DataHandler"/>).</summary>
    private static void BuildLot(Scene scene)
    {
        var world = scene.CreateRoot("World");
        world.Add(new SceneLighting { SunDirection = new Vector3(0.5f, -0.7f, 0.4f), SunColor = new Rgba(255, 200, 150), Ambient = new Rgba(70, 76, 104), Fog = true });
        MenuKit.Shape(world, "Ground", ShapeKind.Box, new Vector3(0, -0.05f, 0), new Vector3(140, 0.1f, 140), new Rgba(84, 86, 94), "asphalt");
        for (var i = 0; i < 7; i++)
        {
            DisplayCars.Bay(world, "Bay" + i, new Vector3(-9f + i * 3f, 0, 6f));
        }
        DisplayCars.Build(world, "ParkedA", DisplayCars.Style.Jeep, new Vector3(-6f, 0, 6.3f), 180f);
        DisplayCars.Build(world, "ParkedB", DisplayCars.Style.Coupe, new Vector3(6f, 0, 6.3f), 180f);
        DisplayCars.Lamp(world, "Lamp1", new Vector3(-10.5f, 0, 9.5f));
        DisplayCars.Lamp(world, "Lamp2", new Vector3(10.5f, 0, 9.5f));
        DisplayCars.Cone(world, "Cone1", new Vector3(2.2f, 0, 1.5f));
        MenuKit.Shape(world, "Building", ShapeKind.Box, new Vector3(0, 6, 20), new Vector3(40, 12, 6), new Rgba(92, 98, 116), "concrete");
        for (var i = 0; i < 8; i++)
        {
            MenuKit.Shape(world, "Window" + i, ShapeKind.Box, new Vector3(-14f + i * 4f, 7f, 16.95f), new Vector3(2.2f, 1.4f, 0.05f), new Rgba(255, 214, 140), "glow", emissive: true);
        }

        var garage = world.Child("GarageCar");
        var at = new Vector3(0, 0, 6.3f);
        var car1 = DisplayCars.Build(garage, "car1", DisplayCars.Style.Coupe, at, 200f);
        var car2 = DisplayCars.Build(garage, "car2", DisplayCars.Style.Jeep, at, 200f);
        var car3 = DisplayCars.Build(garage, "car3", DisplayCars.Style.Buggy, at, 200f);
        // All three wait hidden; the handler shows the one chosen in the main menu's carousel.
        car1.SetActive(false);
        car2.SetActive(false);
        car3.SetActive(false);
        garage.Add(new DataHandler { car1 = car1, car2 = car2, car3 = car3 });

        // Low and level: the bays and the garage car sit under the panels.
        MenuKit.Camera(scene, "Camera", new Vector3(0, 3.4f, -3.5f), new Vector3(0, 3.0f, 6f), new Rgba(60, 70, 110), 55f);
    }
}
