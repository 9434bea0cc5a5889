/*
 * Builds the whole main menu scene in code: the 3D garage and showroom, two cameras, and a canvas
 * of panels of which one starts visible. Build drives it, creating the MainMenu component first
 * and then passing it to the panel builders. They bind its methods to buttons and store the
 * panels, texts and buttons it works with in its fields, so that component is the state the
 * builders share. CarSelector, MyLevelsList and ReplaysList are wired to their buttons in the same
 * way. Some builders read what earlier ones stored, so the calls in Build cannot be reordered
 * freely.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// The "MainMenu" scene: a garage backdrop seen by `Cam1`, the showroom turntable seen by `Cam2`,
/// and the panels of the menu on the 1280×720 canvas. Panels keep clear of the banner places
/// (small: bottom centre; large: top left).
/// </summary>
public static class MainMenuScene
{
    /// <summary>Where the showroom stands, far enough from the garage that neither camera sees the other set.</summary>
    public static readonly Vector3 ShowroomCentre = new(60, 0, 0);

    /// <summary>Degrees per frame of the showroom turntable (a slow display turn).</summary>
    public const float TurntableDegreesPerFrame = 0.5f;

    /// <summary>
    /// Returns nothing: the result is the set of root objects it adds to the scene, with World
    /// holding the 3D sets and Canvas the panels. MainMenu, MyLevels and, from inside
    /// BuildModePanel, Replays are separate roots for their components, so hiding a panel does not
    /// deactivate the objects those components sit on.
    /// </summary>
    public static void Build(Scene scene)
    {
        // A run started here (or in any scene that leads here) has its advertising manager before the menu calls it.
        BootScene.AddAdsManager(scene);
        var world = scene.CreateRoot("World");
        world.Add(new SceneLighting { SunDirection = new Vector3(-0.35f, -1f, 0.45f), Ambient = new Rgba(96, 104, 124), Fog = false });
        BuildGarage(world);
        var carousel = BuildCarousel(world);
        // What comes back is the stand on top of the turntable, not the showroom itself, so the
        // jeeps built on it turn with the disc.
        var turntable = BuildShowroom(world);
        var jeeps = ShowroomJeeps.Build(turntable);

        var cam1 = MenuKit.Camera(scene, "Cam1", new Vector3(-0.6f, 2.0f, -5.5f), new Vector3(-0.6f, 1.0f, 2.0f), new Rgba(120, 150, 190));
        // Position and target are both offsets from ShowroomCentre, as is the room itself, so
        // changing that constant moves the set and its camera together. The camera stands 7.5
        // units towards -Z, the side the ring of wall panels leaves open.
        var cam2 = MenuKit.Camera(scene, "Cam2", ShowroomCentre + new Vector3(0, 2.3f, -7.5f), ShowroomCentre + new Vector3(0, 0.9f, 0), new Rgba(14, 18, 30), 42f);
        // The menu opens on the garage, so only Cam1 is left active. Both cameras are handed to
        // MainMenu, which needs them to change between the two sets.
        cam2.SetActive(false);

        // JeepNumber 0 agrees with the showroom panel, whose name line is first filled with
        // Captions[0]. Change both together if another jeep should come first.
        var menu = scene.CreateRoot("MainMenu").Add(new MainMenu { JeepNumber = 0, JeepsArray = jeeps, Cam1 = cam1, Cam2 = cam2 });

        var canvas = scene.CreateRoot("Canvas");
        var myLevels = scene.CreateRoot("MyLevels").Add(new MyLevelsList());
        BuildMainPanel(canvas, menu, carousel, myLevels);
        var slider = BuildSettings(canvas, menu);
        BuildShowroomPanels(canvas, menu);
        BuildModePanel(canvas, menu, myLevels);
        // BuildLevelList appends its lock markers to menu.GroundLevels, so that list must already
        // exist and be empty here. The method name is passed beside the method because it becomes
        // the prefix of the button operations: level 3 is bound as "ModeSelect1(3)". The other two
        // modes follow the same pattern with their own lists and handlers.
        menu.GroundLevelPanel = BuildLevelList(canvas, "GroundLevelPanel", "GROUND", ModeTable.Ground.LevelCount, menu.GroundLevels,
            nameof(MainMenu.ModeSelect1), menu.ModeSelect1, nameof(MainMenu.BackfromGroundLvl), menu.BackfromGroundLvl, Mode.Ground);
        menu.ParkingLevelPanel = BuildLevelList(canvas, "ParkingLevelPanel", "PARKING LOT", ModeTable.ParkingLot.LevelCount, menu.ParkingLevels,
            nameof(MainMenu.ModeSelect2), menu.ModeSelect2, nameof(MainMenu.BackfromParkingLvl), menu.BackfromParkingLvl, Mode.ParkingLot);
        menu.MultyLevelPanel = BuildLevelList(canvas, "MultyLevelPanel", "MULTI STORY", ModeTable.MultiStory.LevelCount, menu.MultiLevels,
            nameof(MainMenu.ModeSelect3), menu.ModeSelect3, nameof(MainMenu.BackfromMultiLvl), menu.BackfromMultiLvl, Mode.MultiStory);
        BuildCoins(canvas, menu);
        BuildNoCash(canvas, menu);
        BuildQuit(canvas, menu);
        BuildVersion(canvas);
        // Kept by MainMenu so that it can be shown when a level is chosen. It comes after the mode
        // and level panels, so it lies over them.
        menu.Loading = BuildLoading(canvas, "Loading", "Loading level…");
        MyLevelsPanel.Build(canvas, myLevels);

        // Menu music; the volume slider (kept running while the settings are closed) sets the
        // master volume from the first frame on.
        MenuKit.MusicRoot(scene).Add(new VolumeSlider { sounds = slider });
    }

    /// <summary>The build's version, small in the bottom left corner under the site button, on a dark pill so it reads on any backdrop.</summary>
    private static void BuildVersion(SceneObject canvas)
    {
        // One offset and one size serve both the pill and the text, which keeps them aligned. The
        // pill covers 4 to 26 units above the bottom edge and the site button starts at 36, so 10
        // units stay free between them.
        var offset = new Vector2(8, -4);
        var size = new Vector2(78, 22);
        canvas.Child("VersionPill").Add(new UiImage { Anchor = Anchor.BottomLeft, Offset = offset, Size = size, Color = new Rgba(18, 22, 32, 160), Roundness = 1f, BlocksPointer = false });
        MenuKit.Text(canvas, "Version", "v" + GameInfo.Version, Anchor.BottomLeft, offset, size, 15f, new Rgba(236, 240, 248, 230));
    }

    // ---- 3D ----

    private static void BuildGarage(SceneObject world)
    {
        var garage = world.Child("Garage");
        MenuKit.Shape(garage, "Ground", ShapeKind.Box, new Vector3(0, -0.05f, 0), new Vector3(140, 0.1f, 140), new Rgba(58, 60, 66), "asphalt");
        // The slab is 0.02 thick and centred at 0.01, so its top is at 0.02, while the asphalt
        // around it tops out at 0. Keeping the two surfaces at different heights avoids flicker
        // where they overlap.
        MenuKit.Shape(garage, "Floor", ShapeKind.Box, new Vector3(0, 0.01f, 3), new Vector3(18, 0.02f, 14), new Rgba(150, 152, 156), "concrete");
        MenuKit.Shape(garage, "BackWall", ShapeKind.Box, new Vector3(0, 3, 10), new Vector3(20, 6, 0.4f), new Rgba(176, 180, 188), "concrete");
        // Cam1 looks along +Z, which puts +X on the left of the picture. That is why the wall at x
        // = 9 is the left one, and why the display car at x = 2.6 appears above the garage card in
        // the bottom left corner.
        MenuKit.Shape(garage, "LeftWall", ShapeKind.Box, new Vector3(9, 3, 3), new Vector3(0.4f, 6, 14), new Rgba(160, 164, 172), "concrete");
        // The wall's front face is at z = 10 - 0.2 = 9.8. The stripe runs from 9.755 to 9.805, so
        // it is sunk slightly into the wall and stands out by 0.045 instead of sharing its
        // surface.
        MenuKit.Shape(garage, "Stripe", ShapeKind.Box, new Vector3(0, 1.2f, 9.78f), new Vector3(20, 0.3f, 0.05f), new Rgba(255, 196, 40), "paint");
        // The bays are 3 units apart. This one shares its x of 2.6 with the carousel cars, so
        // moving it means moving the position in BuildCarousel too. The parked jeep takes the bay
        // at -3.4 and the middle one stays empty.
        DisplayCars.Bay(garage, "DisplayBay", new Vector3(2.6f, 0, 2.2f));
        DisplayCars.Bay(garage, "Bay2", new Vector3(-0.4f, 0, 2.2f));
        DisplayCars.Bay(garage, "Bay3", new Vector3(-3.4f, 0, 2.2f));
        DisplayCars.Build(garage, "ParkedJeep", DisplayCars.Style.Jeep, new Vector3(-3.4f, 0, 2.6f), 180f);
        DisplayCars.Cone(garage, "Cone1", new Vector3(5.2f, 0, 0.2f));
        DisplayCars.Cone(garage, "Cone2", new Vector3(5.8f, 0, 1.1f));
        DisplayCars.Cone(garage, "Cone3", new Vector3(-1.9f, 0, -0.3f));
        DisplayCars.Lamp(garage, "Lamp1", new Vector3(8.3f, 0, 8.5f));
        // Wide of the title, so its heads stand clear of it.
        DisplayCars.Lamp(garage, "Lamp2", new Vector3(-8.3f, 0, 8.5f));
    }

    /// <summary>The backdrop carousel: three cars in the display bay, one shown at a time.</summary>
    private static CarSelector BuildCarousel(SceneObject world)
    {
        var carousel = world.Child("Carousel");
        // The three cars share one position and heading, so they would intersect if more than one
        // were active. That is why jeep and bhugti are switched off below, leaving supra as the
        // car in view when the scene is built.
        var at = new Vector3(2.6f, 0, 2.4f);
        var supra = DisplayCars.Build(carousel, "supra", DisplayCars.Style.Coupe, at, 205f);
        var jeep = DisplayCars.Build(carousel, "jeep", DisplayCars.Style.Jeep, at, 205f);
        var bhugti = DisplayCars.Build(carousel, "bhugti", DisplayCars.Style.Buggy, at, 205f);
        jeep.SetActive(false);
        bhugti.SetActive(false);
        return carousel.Add(new CarSelector { supra = supra, jeep = jeep, bhugti = bhugti });
    }

    /// <summary>The showroom set; returns the turntable the jeeps stand on.</summary>
    private static SceneObject BuildShowroom(SceneObject world)
    {
        var room = world.Child("Showroom");
        // Everything under the room is placed relative to this point, so the coordinates below are
        // measured from the middle of the turntable.
        room.LocalPosition = ShowroomCentre;
        // The garage ground is 140 wide and reaches x = 70, so it runs beneath much of this floor,
        // which spans x = 47 to 73. The floor's top at 0.025 keeps it above the ground's top at 0.
        MenuKit.Shape(room, "Floor", ShapeKind.Cylinder, new Vector3(0, 0.005f, 0), new Vector3(26, 0.04f, 26), new Rgba(28, 32, 44), "metal");
        // It is 6.6 across against the turntable's 6, so a glowing rim 0.3 wide shows around the
        // disc.
        MenuKit.Shape(room, "GlowRing", ShapeKind.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(6.6f, 0.03f, 6.6f), new Rgba(255, 196, 60), "glow", emissive: true);
        for (var i = 0; i < 14; i++)
        {
            // A ring of tall panels behind the turntable, open towards the camera.
            var angle = 90f + (i - 6.5f) * 16f;
            // Angles run counter-clockwise from +X, with 90 degrees pointing to +Z, directly away
            // from the camera. Panel 0 is at 90 - 104 = -14 degrees and panel 13 at 90 + 104 =
            // 194, leaving a gap of 152 degrees centred on -Z, where Cam2 stands. A different
            // panel count needs a new midpoint in place of 6.5, or the opening drifts to one side.
            var rad = angle * MathUtil.Deg2Rad;
            var p = new Vector3(MathF.Cos(rad) * 10f, 3f, MathF.Sin(rad) * 10f);
            // Yaw 90 - angle turns the panel's local -Z side to the centre: the panel at 90
            // degrees would need yaw 0, the one at 0 degrees yaw 90. Neighbours are about 2.78
            // apart at radius 10, so a width of 2.9 makes them overlap a little and closes the
            // joints.
            var panel = MenuKit.Shape(room, "Wall" + i, ShapeKind.Box, p, new Vector3(2.9f, 6f, 0.3f), new Rgba(34, 42, 62), "plain", 90f - angle);
            // As a child of the panel the strip follows its turn. Local z = -0.2 puts it on the
            // inner side, just clear of the panel's face at -0.15, so it is visible from the
            // turntable.
            MenuKit.Shape(panel, "Strip", ShapeKind.Box, new Vector3(0, 2.6f, -0.2f), new Vector3(2.6f, 0.08f, 0.05f), new Rgba(90, 170, 255), "glow", emissive: true);
        }
        var turntable = room.Child("Turntable");
        // The shape is lifted by half its height, so the disc spans y = 0 to 0.3 while the
        // turntable's own origin stays on the floor.
        turntable.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(6f, 0.3f, 6f), Offset = new Vector3(0, 0.15f, 0), Color = new Rgba(70, 76, 90), Material = "metal" });
        turntable.Add(new carrotate { a = TurntableDegreesPerFrame });
        // The stand's origin is the disc's upper surface at 0.3, so a jeep built at local height 0
        // rests on the disc. It must remain a child of the turntable, which carries the carrotate
        // component, or the jeeps would not turn with it.
        var stand = turntable.Child("Stand");
        stand.LocalPosition = new Vector3(0, 0.3f, 0);
        return stand;
    }

    // ---- panels ----

    private static void BuildMainPanel(SceneObject canvas, MainMenu menu, CarSelector carousel, MyLevelsList myLevels)
    {
        var panel = MenuKit.Group(canvas, "MainPanel");
        // Stored straight away because BuildModePanel later copies menu.MainPanel into the My
        // levels list. This group is created without active: false, which makes it the panel the
        // player sees first.
        menu.MainPanel = panel;
        MenuKit.Text(panel, "Title", "VIREO JEEP PARKING", Anchor.Top, new Vector2(0, 36), new Vector2(820, 84), 66f, MenuKit.Gold, bold: true);
        MenuKit.Text(panel, "Tagline", "Park it. Earn coins. Drive something bigger.", Anchor.Top, new Vector2(0, 118), new Vector2(820, 36), 26f, MenuKit.Ink);

        // The card's rows are placed by hand on a 300-wide column. A pair of 146-wide buttons at
        // -77 and 77 spans -150 to 150 with 8 units between them, matching the full-width Play and
        // Quit buttons. The last row ends at 378 + 54 = 432 of the card's 470.
        var card = MenuKit.Card(panel, "MenuCard", Anchor.Right, new Vector2(-40, 50), new Vector2(340, 470));
        // Taking the operation name from nameof keeps it equal to the method's name when that is
        // renamed. The object names, such as "Play" or "settting", are plain strings and do not
        // follow a rename.
        MenuKit.Button(card, "Play", "PLAY", Anchor.Top, new Vector2(0, 24), new Vector2(300, 84), MenuKit.Go, 40f).Bind(nameof(MainMenu.Play), menu.Play);
        MenuKit.Button(card, "settting", "Settings", Anchor.Top, new Vector2(-77, 124), new Vector2(146, 60), MenuKit.Blue, 26f).Bind(nameof(MainMenu.settting), menu.settting);
        // Create: the level editor (the player's own levels are under "My levels" in the mode panel).
        MenuKit.Button(card, "EditorBtn", "Create", Anchor.Top, new Vector2(77, 124), new Vector2(146, 60), MenuKit.Gold with { R = 230, G = 160, B = 30 }, 26f, myLevels.Create, operation: nameof(MyLevelsList.Create));
        MenuKit.Button(card, "Quit", "Quit", Anchor.Top, new Vector2(0, 196), new Vector2(300, 60), MenuKit.Slate).Bind(nameof(MainMenu.Quit), menu.Quit);
        MenuKit.Text(card, "MoreCaption", "More from Vireo Games", Anchor.Top, new Vector2(0, 276), new Vector2(300, 28), 20f, MenuKit.Muted);
        MenuKit.Button(card, "likeus", "Rate us", Anchor.Top, new Vector2(-76, 312), new Vector2(144, 54), MenuKit.Slate, 22f).Bind(nameof(MainMenu.likeus), menu.likeus);
        MenuKit.Button(card, "More_Games", "More games", Anchor.Top, new Vector2(76, 312), new Vector2(144, 54), MenuKit.Slate, 22f).Bind(nameof(MainMenu.More_Games), menu.More_Games);
        MenuKit.Button(card, "Ad1", "Harbour Crane", Anchor.Top, new Vector2(-76, 378), new Vector2(144, 54), MenuKit.Slate, 20f).Bind(nameof(MainMenu.Ad1), menu.Ad1);
        MenuKit.Button(card, "Ad2", "Tow Rescue", Anchor.Top, new Vector2(76, 378), new Vector2(144, 54), MenuKit.Slate, 20f).Bind(nameof(MainMenu.Ad2), menu.Ad2);

        // Recommend the game: the platform's share sheet (on the desktop, the clipboard).
        var share = panel.Child("Share").Add(new Vireo.Game.Services.Sharing.Share());
        // The Share component sits on its own child of the main panel, so it is active only while
        // that panel is.
        MenuKit.Button(panel, "ShareBtn", "Share with a friend", Anchor.BottomRight, new Vector2(-40, -12), new Vector2(340, 52), MenuKit.Blue, 24f)
            .Bind(nameof(share.shareText), share.shareText);

        // Below the backdrop car: flip through the garage cars.
        var garage = MenuKit.Card(panel, "GarageCard", Anchor.BottomLeft, new Vector2(236, -64), new Vector2(260, 64));
        MenuKit.Button(garage, "loadsback", "<", Anchor.Left, new Vector2(6, 0), new Vector2(52, 52), MenuKit.Slate, 34f).Bind(nameof(CarSelector.loadsback), carousel.loadsback);
        MenuKit.Text(garage, "GarageCaption", "Garage", Anchor.Center, Vector2.Zero, new Vector2(130, 40), 24f, MenuKit.Ink);
        MenuKit.Button(garage, "loads", ">", Anchor.Right, new Vector2(-6, 0), new Vector2(52, 52), MenuKit.Slate, 34f).Bind(nameof(CarSelector.loads), carousel.loads);

        // Custom_Link takes the address as an argument while the button's handler takes none, so a
        // lambda supplies it. The visible label is a separate string and has to be kept in step
        // with the constant by hand.
        const string site = StoreLinks.Website;
        MenuKit.Button(panel, "Custom_Link", "vireo.example", Anchor.BottomLeft, new Vector2(24, -36), new Vector2(196, 52), MenuKit.Slate, 22f)
            .Bind(nameof(MainMenu.Custom_Link), () => menu.Custom_Link(site));
    }

    /// <summary>The settings panel; returns the volume slider.</summary>
    private static UiSlider BuildSettings(SceneObject canvas, MainMenu menu)
    {
        var panel = MenuKit.Group(canvas, "setting", active: false);
        menu.setting = panel;
        MenuKit.Shade(panel, "Shade", MenuKit.Dim);
        var card = MenuKit.Card(panel, "SettingsCard", Anchor.Center, new Vector2(0, 10), new Vector2(700, 652));
        MenuKit.Text(card, "Header", "SETTINGS", Anchor.Top, new Vector2(0, 22), new Vector2(600, 54), 44f, MenuKit.Gold, bold: true);

        // The card is laid out as two columns: captions start at x = 48, and the controls fill 250
        // to 650. The slider and the ghost button take the full 400 units, and the paired switches
        // fit in as 196 + 12 + 192. A new row should keep to these edges.
        MenuKit.Text(card, "VolumeCaption", "Volume", Anchor.TopLeft, new Vector2(48, 108), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        // Returned to Build, which hands it to the VolumeSlider on the music root. That component
        // has to live outside this panel because the panel starts inactive, and the volume must be
        // applied without the settings being opened.
        var slider = card.Child("sounds").Add(new UiSlider
        {
            Anchor = Anchor.TopLeft,
            Offset = new Vector2(250, 114),
            Size = new Vector2(400, 28),
            Min = 0f,
            Max = 1f,
            Value = 1f,
            Color = new Rgba(50, 60, 80),
            Roundness = 0.5f,
        });

        MenuKit.Text(card, "SoundCaption", "Sound", Anchor.TopLeft, new Vector2(48, 184), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        // The label tells the present state, not the action: pressing "Sound on" turns the sound
        // off. The "Sound off" button below works the other way round.
        var soundOff = MenuKit.Button(card, "TurnSoundOff", "Sound on", Anchor.TopLeft, new Vector2(250, 178), new Vector2(220, 54), MenuKit.Go, 26f);
        // While this object is shown every sound is paused; its button lies over the one that shows it.
        // It starts shown when the player has switched the sound off (in this run or an earlier one).
        var muted = MenuKit.Group(card, "MusicOff", active: canvas.Scene?.Runtime?.Prefs.GetInt(Keys.SoundOff) is > 0);
        var mute = muted.Add(new musicONOFF());
        var soundOn = MenuKit.Button(muted, "TurnSoundOn", "Sound off", Anchor.TopLeft, new Vector2(250, 178), new Vector2(220, 54), MenuKit.Danger, 26f);
        // Muting needs no method of its own: activating the group is the whole action, so the
        // operation gets a descriptive name here instead of a nameof.
        soundOff.Bind("show MusicOff", () => muted.SetActive(true));
        soundOn.Bind(nameof(musicONOFF.TurnOn), mute.TurnOn);

        MenuKit.Text(card, "ControlsCaption", "Controls", Anchor.TopLeft, new Vector2(48, 262), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        BuildControlButtons(card);

        MenuKit.Text(card, "AidsCaption", "Aids", Anchor.TopLeft, new Vector2(48, 366), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        var guide = MenuKit.Button(card, "GuideLinesSwitch", AidSwitches.GuideOn, Anchor.TopLeft, new Vector2(250, 360), new Vector2(196, 52), MenuKit.Go, 22f);
        var beeps = MenuKit.Button(card, "BeepsSwitch", AidSwitches.BeepsOn, Anchor.TopLeft, new Vector2(458, 360), new Vector2(192, 52), MenuKit.Go, 22f);
        // Buttons and component need each other, so the order is fixed: the buttons are made
        // first, the component receives them, and only then can its methods be bound to them. The
        // graphics and ghost rows below follow the same three steps.
        var switches = card.Child("AidSwitches").Add(new AidSwitches { GuideLines = guide, Beeps = beeps, OnColor = MenuKit.Go, OffColor = MenuKit.Danger });
        guide.Bind(nameof(AidSwitches.ToggleGuideLines), switches.ToggleGuideLines);
        beeps.Bind(nameof(AidSwitches.ToggleBeeps), switches.ToggleBeeps);

        MenuKit.Text(card, "GraphicsCaption", "Graphics", Anchor.TopLeft, new Vector2(48, 440), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        var shadows = MenuKit.Button(card, "ShadowsSwitch", GraphicsSwitches.ShadowsOn, Anchor.TopLeft, new Vector2(250, 434), new Vector2(196, 52), MenuKit.Go, 22f);
        var scale = MenuKit.Button(card, "ScaleSwitch", GraphicsSettings.ScaleLabel(GraphicsSettings.Auto), Anchor.TopLeft, new Vector2(458, 434), new Vector2(192, 52), MenuKit.Slate, 22f);
        var graphics = card.Child("GraphicsSwitches").Add(new GraphicsSwitches { Shadows = shadows, Scale = scale, OnColor = MenuKit.Go, OffColor = MenuKit.Danger, ScaleColor = MenuKit.Slate });
        shadows.Bind(nameof(GraphicsSwitches.ToggleShadows), graphics.ToggleShadows);
        scale.Bind(nameof(GraphicsSwitches.NextScale), graphics.NextScale);

        MenuKit.Text(card, "GhostCaption", "Ghost", Anchor.TopLeft, new Vector2(48, 504), new Vector2(180, 40), 28f, MenuKit.Ink, align: TextAlign.Left);
        var ghost = MenuKit.Button(card, "GhostSwitch", GhostSwitch.Off, Anchor.TopLeft, new Vector2(250, 500), new Vector2(400, 48), MenuKit.Danger, 22f);
        var ghostSwitch = card.Child("GhostOfBest").Add(new GhostSwitch { Button = ghost, OnColor = MenuKit.Go, OffColor = MenuKit.Slate });
        ghost.Bind(nameof(GhostSwitch.ToggleGhost), ghostSwitch.ToggleGhost);

        // Anchored to the bottom, it takes up 566 to 626 of the card's 652 units. The ghost row
        // above ends at 548, so only 18 units remain and another row needs a taller card.
        MenuKit.Button(card, "Backsetting", "Back", Anchor.Bottom, new Vector2(0, -26), new Vector2(220, 60), MenuKit.Slate).Bind(nameof(MainMenu.Backsetting), menu.Backsetting);
        return slider;
    }

    /// <summary>The three control schemes of the driving controls; the current one is marked.</summary>
    private static void BuildControlButtons(SceneObject card)
    {
        var controls = card.Add(new ControlSelection());
        // Three buttons of 128 at steps of 136 leave gaps of 8 and end at 522 + 128 = 650, the
        // right edge of the other settings rows.
        var size = new Vector2(128, 54);
        var buttons = MenuKit.Button(card, nameof(ControlSelection.Buttoncontrol), "Buttons", Anchor.TopLeft, new Vector2(250, 256), size, MenuKit.Slate, 24f);
        buttons.Bind(nameof(ControlSelection.Buttoncontrol), controls.Buttoncontrol);
        var tilt = MenuKit.Button(card, nameof(ControlSelection.Tiltcontrol), "Tilt", Anchor.TopLeft, new Vector2(386, 256), size, MenuKit.Slate, 24f);
        tilt.Bind(nameof(ControlSelection.Tiltcontrol), controls.Tiltcontrol);
        var wheel = MenuKit.Button(card, nameof(ControlSelection.steeringcontrol), "Wheel", Anchor.TopLeft, new Vector2(522, 256), size, MenuKit.Slate, 24f);
        wheel.Bind(nameof(ControlSelection.steeringcontrol), controls.steeringcontrol);
        // Added once the three buttons exist, since it holds references to them in order to colour
        // the chosen scheme differently from the other two.
        card.Add(new ControlSchemeHighlight { buttons = buttons, tilt = tilt, wheel = wheel, chosen = MenuKit.Go, other = MenuKit.Slate });
        MenuKit.Text(card, "ControlsHint", "How you steer the jeep in a level", Anchor.TopLeft, new Vector2(250, 318), new Vector2(400, 28), 20f, MenuKit.Muted, align: TextAlign.Left);
    }

    private static void BuildShowroomPanels(SceneObject canvas, MainMenu menu)
    {
        var panel = MenuKit.Group(canvas, "JeepPanel", active: false);
        menu.JeepPanel = panel;
        MenuKit.Text(panel, "Header", "SHOWROOM", Anchor.Top, new Vector2(0, 28), new Vector2(600, 60), 50f, MenuKit.Gold, bold: true);
        var name = MenuKit.Text(panel, "JeepName", ShowroomJeeps.Captions[0], Anchor.Top, new Vector2(0, 92), new Vector2(600, 44), 32f, MenuKit.Ink);
        // ToList gives the caption component its own list, so changes made to that list do not
        // reach ShowroomJeeps.Captions. The order must match the jeeps array given to MainMenu for
        // a name to belong to the jeep on display.
        panel.Add(new ShowroomCaption { menu = menu, label = name, names = ShowroomJeeps.Captions.ToList() });

        // The controls lie inside the showroom panel: confirming a jeep hides the panel and with it
        // the controls, while their own flag stays as it was.
        var controls = MenuKit.Group(panel, "JeepSelectPanel", active: false);
        menu.JeepSelectPanel = controls;
        MenuKit.Button(controls, "LeftBtnFuntion", "<", Anchor.Left, new Vector2(40, 20), new Vector2(96, 130), MenuKit.Slate, 60f).Bind(nameof(MainMenu.LeftBtnFuntion), menu.LeftBtnFuntion);
        MenuKit.Button(controls, "RightBtnFunction", ">", Anchor.Right, new Vector2(-40, 20), new Vector2(96, 130), MenuKit.Slate, 60f).Bind(nameof(MainMenu.RightBtnFunction), menu.RightBtnFunction);

        var price = MenuKit.Card(controls, "JeepPrice", Anchor.BottomRight, new Vector2(-40, -122), new Vector2(280, 60));
        MenuKit.Sprite(price, "Coin", "coin", Anchor.Left, new Vector2(16, 0), new Vector2(40, 40), MenuKit.Gold);
        menu.PriceText = MenuKit.Text(price, "PriceText", "0", Anchor.Left, new Vector2(68, 0), new Vector2(196, 48), 34f, MenuKit.Gold, bold: true, align: TextAlign.Left);
        // Price and Buy start hidden and Select starts shown, the state for a jeep that can be
        // driven. MainMenu gets the whole price card as well as its text, so it can hide the coin
        // and the amount together.
        price.SetActive(false);
        menu.JeepPrice = price;

        var buy = MenuKit.Button(controls, "BuyBtn", "Buy", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(280, 74), MenuKit.Go, 36f);
        buy.Bind(nameof(MainMenu.BuyBtnFunction), menu.BuyBtnFunction);
        buy.Owner.SetActive(false);
        // The field takes the button's scene object, not the UiButton, because showing and hiding
        // works on the object. Buy and Select have the same place and size, so only one of them
        // should be active at a time.
        menu.BuyBtn = buy.Owner;
        var select = MenuKit.Button(controls, "SelectBtn", "Select", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(280, 74), MenuKit.Go, 36f);
        select.Bind(nameof(MainMenu.SelectButton), menu.SelectButton);
        menu.SelectBtn = select.Owner;
        MenuKit.Button(controls, "BackJeepSelct", "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate).Bind(nameof(MainMenu.BackJeepSelct), menu.BackJeepSelct);
    }

    private static void BuildModePanel(SceneObject canvas, MainMenu menu, MyLevelsList myLevels)
    {
        var panel = MenuKit.Group(canvas, "ModePanel", active: false);
        menu.ModePanel = panel;
        MenuKit.Shade(panel, "Shade", new Rgba(6, 10, 18, 150));
        MenuKit.Text(panel, "Header", "CHOOSE A MODE", Anchor.Top, new Vector2(0, 40), new Vector2(700, 64), 52f, MenuKit.Gold, bold: true);
        // Cards 280 wide at steps of 330 leave 50 units between them. The level counts in the
        // captions are plain text and do not follow ModeTable's LevelCount, so a change there
        // needs one here too.
        ModeCard(panel, ModeTable.GroundButton, "Ground", "15 levels · open ground", -330f, menu.GroundLevelFnc, nameof(MainMenu.GroundLevelFnc), menu);
        ModeCard(panel, ModeTable.ParkingLotButton, "Parking Lot", "15 levels · tight bays", 0f, menu.ParkingLevelFnc, nameof(MainMenu.ParkingLevelFnc), menu);
        ModeCard(panel, ModeTable.MultiStoryButton, "Multi Story", "20 levels · floors and ramps", 330f, menu.MultiLevelFnc, nameof(MainMenu.MultiLevelFnc), menu);
        MenuKit.Button(panel, "BackModeSelct", "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate).Bind(nameof(MainMenu.BackModeSelct), menu.BackModeSelct);
        MenuKit.Button(panel, "MyLevelsBtn", "My levels", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(260, 64), MenuKit.Gold with { R = 230, G = 160, B = 30 }, 30f, myLevels.Open, operation: nameof(MyLevelsList.Open));
        // The canvas must already belong to a scene, otherwise this throws. The list gets its own
        // root, since the mode panel starts inactive and would keep a component placed on it
        // inactive too.
        var replays = canvas.Scene!.CreateRoot("Replays").Add(new ReplaysList { ModePanel = panel, Menu = menu });
        MenuKit.Button(panel, "ReplaysBtn", "Replays", Anchor.BottomRight, new Vector2(-40, -104), new Vector2(260, 56), MenuKit.Slate, 26f, replays.Open, operation: nameof(ReplaysList.Open));
        ReplaysPanel.Build(canvas, replays);
        // MyLevelsList is created in Build before these panels exist, so its links are completed
        // here. BuildMainPanel must have run by now, or an unset MainPanel would be copied.
        myLevels.ModePanel = panel;
        myLevels.MainPanel = menu.MainPanel;
    }

    /// <summary>A mode button: it stores its own name under "Modes", then opens its level list.</summary>
    private static void ModeCard(SceneObject panel, string buttonName, string title, string detail, float x, Action open, string openName, MainMenu menu)
    {
        // The object's name is data here, because selectModes stores it. It therefore comes from
        // ModeTable and not from a literal, and the visible title can be reworded without
        // affecting what is stored.
        var b = MenuKit.Button(panel, buttonName, title, Anchor.Center, new Vector2(x, 60), new Vector2(280, 260), MenuKit.Blue, 40f);
        b.Roundness = 0.15f;
        b.Bind(nameof(MainMenu.selectModes), menu.selectModes).Bind(openName, open);
        MenuKit.Text(b.Owner, "Detail", detail, Anchor.Bottom, new Vector2(0, -24), new Vector2(260, 30), 21f, MenuKit.Ink);
    }

    /// <summary>
    /// A level list: buttons `Level1` … `LevelN`, then the lock markers on top of them. Marker i
    /// covers level i + 2 (level 1 is always open); the last marker covers no level: it is the
    /// ribbon over "mode complete" that stays until the last level is done.
    /// </summary>
    private static SceneObject BuildLevelList(SceneObject canvas, string name, string title, int levels, List<SceneObject> markers,
        string choose, Action<int> chooseLevel, string backName, Action back, Mode? mode = null)
    {
        var panel = MenuKit.Group(canvas, name, active: false);
        MenuKit.Shade(panel, "Shade", new Rgba(6, 10, 18, 140));
        MenuKit.Text(panel, "Header", title + " · CHOOSE A LEVEL", Anchor.Top, new Vector2(0, 60), new Vector2(800, 60), 44f, MenuKit.Gold, bold: true);
        // The list is indexed from 0, so buttons[0] is level 1. Passing a mode adds the
        // best-result stars and the watch chip to each button; with null the buttons stay plain.
        var buttons = LevelGrid.Buttons(panel, levels, choose, chooseLevel, mode);

        // The ribbon hangs below the last row, so it moves with the number of levels. For 15
        // levels BottomOf gives 170 + 3 × 80 + 2 × 18 = 446 and the ribbon starts at 472; for 20
        // it starts at 570 and ends at 626 of 720. The 26 units also clear the stars, which reach
        // 17 below their button.
        var ribbonOffset = new Vector2(0, LevelGrid.BottomOf(levels) + 26);
        var ribbonSize = new Vector2(560, 56);
        var done = MenuKit.Card(panel, "ModeComplete", Anchor.Top, ribbonOffset, ribbonSize, MenuKit.Gold);
        MenuKit.Text(done, "Text", "MODE COMPLETE", Anchor.Center, Vector2.Zero, ribbonSize, 32f, new Rgba(40, 30, 10), bold: true);

        // One marker per level from the second on: i = 0 makes LockLevel2 over buttons[1]. With 15
        // levels that is 14 locks, and with a single level none.
        for (var i = 0; i + 1 < levels; i++)
        {
            markers.Add(MenuKit.LockOver(panel, "LockLevel" + (i + 2), buttons[i + 1]));
        }
        // Same offset and size as the "mode complete" card and built after it, so it covers that
        // card completely until it is hidden.
        var ribbon = MenuKit.Card(panel, "ModeLocked", Anchor.Top, ribbonOffset, ribbonSize, MenuKit.LockShade);
        MenuKit.Sprite(ribbon, "Lock", "lock", Anchor.Left, new Vector2(14, 0), new Vector2(36, 36));
        MenuKit.Text(ribbon, "Text", $"Finish level {levels} to complete this mode", Anchor.Center, new Vector2(20, 0), new Vector2(480, 44), 24f, MenuKit.Ink);
        // It has to be appended last. The list then holds as many markers as there are levels,
        // with the ribbon at index levels - 1, for instance 14 of 0 to 14 in a 15-level mode.
        markers.Add(ribbon);

        MenuKit.Button(panel, backName, "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate).Bind(backName, back);
        return panel;
    }

    /// <summary>
    /// The card hangs directly on the canvas and not in a panel, so the coin count stays in view
    /// when MainMenu switches panels. MainMenu keeps only the text, to write the amount into it.
    /// </summary>
    private static void BuildCoins(SceneObject canvas, MainMenu menu)
    {
        var coins = MenuKit.Card(canvas, "Coins", Anchor.TopRight, new Vector2(-24, 20), new Vector2(230, 60));
        MenuKit.Sprite(coins, "Coin", "coin", Anchor.Left, new Vector2(14, 0), new Vector2(40, 40), MenuKit.Gold);
        menu.CoinsText = MenuKit.Text(coins, "CoinsText", "0", Anchor.Left, new Vector2(66, 0), new Vector2(150, 48), 34f, MenuKit.Gold, bold: true, align: TextAlign.Left);
    }

    /// <summary>
    /// Called after the showroom panels and the coin card, so its shade and dialog lie over both.
    /// The message is split into two text objects 36 units apart, so a longer wording has to be
    /// divided by hand.
    /// </summary>
    private static void BuildNoCash(SceneObject canvas, MainMenu menu)
    {
        var panel = MenuKit.Group(canvas, "NoCashPannel", active: false);
        menu.NoCashPannel = panel;
        MenuKit.Shade(panel, "Shade", MenuKit.Dim);
        var card = MenuKit.Card(panel, "Dialog", Anchor.Center, Vector2.Zero, new Vector2(560, 290));
        MenuKit.Text(card, "Header", "NOT ENOUGH COINS", Anchor.Top, new Vector2(0, 24), new Vector2(500, 50), 38f, MenuKit.Gold, bold: true);
        MenuKit.Text(card, "Body", "Park in the bay to earn coins,", Anchor.Top, new Vector2(0, 96), new Vector2(500, 34), 26f);
        MenuKit.Text(card, "Body2", "then come back for this jeep.", Anchor.Top, new Vector2(0, 132), new Vector2(500, 34), 26f);
        MenuKit.Button(card, "BackNoCash", "OK", Anchor.Bottom, new Vector2(0, -26), new Vector2(200, 62), MenuKit.Blue).Bind(nameof(MainMenu.BackNoCash), menu.BackNoCash);
    }

    /// <summary>
    /// Yes and No are centred 110 units either side of the middle and 190 wide, leaving 30 units
    /// between them so that the wrong one is not easily pressed.
    /// </summary>
    private static void BuildQuit(SceneObject canvas, MainMenu menu)
    {
        var panel = MenuKit.Group(canvas, "QuitPanel", active: false);
        menu.QuitPanel = panel;
        MenuKit.Shade(panel, "Shade", MenuKit.Dim);
        var card = MenuKit.Card(panel, "Dialog", Anchor.Center, Vector2.Zero, new Vector2(520, 250));
        MenuKit.Text(card, "Header", "Leave the game?", Anchor.Top, new Vector2(0, 34), new Vector2(460, 56), 40f, MenuKit.Ink, bold: true);
        MenuKit.Button(card, "Yes", "Yes", Anchor.Bottom, new Vector2(-110, -34), new Vector2(190, 64), MenuKit.Danger).Bind(nameof(MainMenu.Yes), menu.Yes);
        MenuKit.Button(card, "No", "No", Anchor.Bottom, new Vector2(110, -34), new Vector2(190, 64), MenuKit.Slate).Bind(nameof(MainMenu.No), menu.No);
    }

    /// <summary>A full-screen loading screen with a spinner, hidden until a level is chosen.</summary>
    internal static SceneObject BuildLoading(SceneObject canvas, string name, string caption)
    {
        // The caller must keep the returned panel, because it is created hidden and nothing here
        // shows it. Name and caption are parameters so that other scenes in the assembly can build
        // the same screen with their own text.
        var panel = MenuKit.Group(canvas, name, active: false);
        MenuKit.Shade(panel, "Shade", new Rgba(12, 16, 26, 250));
        MenuKit.Text(panel, "Caption", caption, Anchor.Center, new Vector2(0, -70), new Vector2(600, 60), 40f, MenuKit.Ink, bold: true);
        var spinner = MenuKit.Sprite(panel, "Spinner", "spinner", Anchor.Center, new Vector2(0, 30), new Vector2(80, 80), MenuKit.Gold);
        // The component goes on the spinner's own object and not on the panel, so it acts on the
        // icon while the caption and shade stay still.
        spinner.Owner.Add(new loadingicon());
        return panel;
    }
}
