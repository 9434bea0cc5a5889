/*
 * Drives the main menu and a few later scenes through a headless runner and checks what the
 * settings and the moving menu parts leave behind in the runtime, the stored preferences and the
 * static fields. The volume and sound tests give one preference store to two games in turn, so the
 * second game stands for a later run. The carousel tests work on the static
 * CarSelector.carSelected, which survives a scene load and is read again in the mode selection.
 * Several checks hold only after a frame has run, so the Frames calls between an action and its
 * assertion are part of what is tested.
 */
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class SettingsAndAmbientTests
{
    private static class MenuKitColours
    {
        /// <summary>
        /// Written out as numbers, not read from the game, so a change of the highlight colour
        /// shows up in the control button test.
        /// </summary>
        public static readonly Rgba Chosen = new(48, 168, 92);
    }

    [Fact]
    public void VolumeSlider_StartsAtItsMaximum_TheMasterVolumeFollowsIt_AndTheVolumeSetIsKept_AlsoInALaterRun()
    {
        // Both games below get this one store; it is all that is handed from the first run to the
        // later one.
        var store = new Vireo.Engine.Persistence.MemoryPreferenceStore();
        var r = GameFixture.New(store).Start(SceneNames.MainMenu);
        var slider = r.Get("sounds").Get<UiSlider>()!;
        r.Frames(1);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, r.Runtime.Audio.MasterVolume);
        Assert.Equal(1f, VolumeSlider.mysound);
        Assert.False(r.Runtime.Prefs.HasKey(Keys.Volume), "nothing is stored until the player moves the slider");

        r.Press("settting");
        // Pressed a quarter of the way along the slider: with its left edge at 100 and a width of
        // 200 that is x = 150, which must read as 0.25. Down and up at the same point show that a
        // press without a drag is enough.
        r.Do($"pointer {slider.CanvasRect.X + slider.CanvasRect.Width * 0.25f} {slider.CanvasRect.Center.Y} down");
        r.Do($"pointer {slider.CanvasRect.X + slider.CanvasRect.Width * 0.25f} {slider.CanvasRect.Center.Y} up");
        Assert.Equal(0.25f, slider.Value, 3);
        // No frame has run since the press, so the slider has moved but the master volume has not.
        // The frame after this line carries the value to the audio, the static field and the
        // preferences.
        Assert.Equal(1f, r.Runtime.Audio.MasterVolume);
        r.Frames(1);
        Assert.Equal(0.25f, r.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(0.25f, VolumeSlider.mysound, 3);
        Assert.Equal(0.25f, r.Runtime.Prefs.GetFloat(Keys.Volume), 3);

        // Another scene keeps the value, and so does the next visit of the main menu: it shows and uses it.
        r.Do("load ModeSelection").Frames(1);
        Assert.Equal(0.25f, r.Runtime.Audio.MasterVolume, 3);
        r.Do("load MainMenu").Frames(2);
        Assert.Equal(0.25f, r.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(0.25f, r.Get("sounds").Get<UiSlider>()!.Value, 3);

        // A later run, straight into a level: the volume set is the volume heard.
        var later = GameFixture.New(store).Start(SceneNames.GamePlay);
        Assert.Equal(0.25f, later.Runtime.Audio.MasterVolume, 3);
    }

    [Fact]
    public void TheSoundSwitch_MutesEverywhereTheGameGoes_UntilSwitchedOn_AndIsRememberedAcrossRuns()
    {
        var store = new Vireo.Engine.Persistence.MemoryPreferenceStore();
        var r = GameFixture.New(store).Start(SceneNames.MainMenu);
        var music = r.Get("Sound").Get<AudioSource>()!;
        r.Press("settting");
        Assert.False(r.Runtime.Audio.Paused);

        r.Press("TurnSoundOff");
        Assert.True(r.Runtime.Audio.Paused);
        // The flag is true while the audio is paused and false while it plays, so it has to be
        // read as "sound is off" whatever its name suggests.
        Assert.True(musicONOFF.isSound);
        // Serves twice: ten muted frames must leave the playing position at exactly this value,
        // and ten frames after switching on it must have gone past it.
        var at = music.Time;
        r.Frames(10);
        Assert.Equal(at, music.Time);

        r.Press("TurnSoundOn");
        Assert.False(r.Runtime.Audio.Paused);
        Assert.False(musicONOFF.isSound);
        r.Frames(10);
        Assert.True(music.Time > at);

        // Off, and the settings closed: still off, in the menu, the mode selection and a level.
        r.Press("TurnSoundOff").Press("Backsetting");
        Assert.True(r.Runtime.Audio.Paused);
        r.Do("load ModeSelection").Frames(1);
        Assert.True(r.Runtime.Audio.Paused);
        r.Do("load GamePlay").Frames(1);
        Assert.True(r.Runtime.Audio.Paused);

        // A later run: still off, and the settings card shows the switch off.
        var later = GameFixture.New(store).Start(SceneNames.MainMenu);
        Assert.True(later.Runtime.Audio.Paused);
        later.Press("settting");
        // The button that is shown names what it will do, so a visible TurnSoundOn means the sound
        // is off at present.
        Assert.True(later.IsShown("TurnSoundOn"));
        later.Press("TurnSoundOn");
        Assert.False(later.Runtime.Audio.Paused);
        later.Do("load ModeSelection").Frames(1);
        Assert.False(later.Runtime.Audio.Paused);
        // Switching on is stored as well: the value goes back to 0, so the next run would not
        // start muted.
        Assert.Equal(0, later.Runtime.Prefs.GetInt(Keys.SoundOff));
    }

    [Theory]
    [InlineData("steeringcontrol", Vireo.Vehicle.MobileControllerMode.SteeringWheel)]
    [InlineData("Tiltcontrol", Vireo.Vehicle.MobileControllerMode.Tilt)]
    [InlineData("Buttoncontrol", Vireo.Vehicle.MobileControllerMode.TouchScreen)]
    public void ControlButtons_SetTheVehicleControllerMode_AndUnfreezeTime(string button, Vireo.Vehicle.MobileControllerMode mode)
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        // Starts from a mode that differs from the expected one, so a button that did nothing
        // would fail: Tilt is tested from SteeringWheel, the other two from Tilt.
        Vireo.Vehicle.VehicleSettings.Of(r.Runtime).ControllerMode = mode == Vireo.Vehicle.MobileControllerMode.Tilt
            ? Vireo.Vehicle.MobileControllerMode.SteeringWheel
            : Vireo.Vehicle.MobileControllerMode.Tilt;
        r.Press("settting").Frames(1);
        // Frozen only after the settings are open, so the time scale of 1 checked below has to
        // come from the control button.
        r.Runtime.Time.TimeScale = 0f;

        r.Press(button);

        Assert.Equal(mode, Vireo.Vehicle.VehicleSettings.Of(r.Runtime).ControllerMode);
        Assert.Equal(1f, r.Runtime.Time.TimeScale);
        // The button's colour is checked a frame after the press, while the mode and the time
        // scale must be right at once.
        r.Frames(1);
        Assert.Equal(MenuKitColours.Chosen, r.Get(button).Get<UiButton>()!.Color);
        // Kept for the rest of the process, across scene loads.
        r.Do("load ModeSelection").Frames(1);
        Assert.Equal(mode, Vireo.Vehicle.VehicleSettings.Of(r.Runtime).ControllerMode);
    }

    private static float Yaw(SceneObject o) => MathUtil.YawDegrees(o.LocalRotation);

    /// <summary>Turn about the object's own z axis, degrees.</summary>
    private static float Roll(SceneObject o) => 2f * MathF.Atan2(o.LocalRotation.Z, o.LocalRotation.W) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void TurntableAndSpinner_TurnAFixedAnglePerFrame_WhateverTheFrameRateOrTimeScale(int fps)
    {
        // The runner is put together by hand here, so the process-wide state is reset first;
        // values left by an earlier test would otherwise reach this game.
        ProcessState.ResetForNewProcess();
        var r = new SceneRunner(Vireo.Game.Platform.GameHost.Create(new() { PlatformServices = Vireo.Simulation.SimulatedServices.Install, Store = new Vireo.Engine.Persistence.MemoryPreferenceStore() }), fps);
        r.Start(SceneNames.MainMenu);
        var table = r.Get("Turntable");
        var turn = table.Get<carrotate>()!;
        var spinner = r.Get("Loading/Spinner");
        var icon = spinner.Get<loadingicon>()!;
        r.Get("Loading").SetActive(true);

        r.Frames(1);
        var yaw0 = Yaw(table);
        var roll0 = Roll(spinner);
        // With the time scale at 0 a turn multiplied by scaled time would stand still. The
        // readings above are taken after one live frame, so the 20 frames that follow are the only
        // ones counted.
        r.Runtime.Time.TimeScale = 0f;
        r.Frames(20);

        Assert.Equal(20 * turn.a, Yaw(table) - yaw0, 2);
        // The spinner turns the negative way: at 5 degrees a frame, 20 frames make -100 degrees,
        // the same at 30 and at 60 frames a second.
        Assert.Equal(-20 * icon.a, Roll(spinner) - roll0, 2);
        // Up must still point straight up, which shows that the table turned about the vertical
        // axis only; the rounding takes off float noise.
        Assert.Equal(MathUtil.Up, Vector3.Round(table.Up));
    }

    [Fact]
    public void SpinDefaults_Are3And5DegreesPerFrame_So180And300DegreesASecondAt60Fps()
    {
        Assert.Equal(3f, new carrotate().a);
        Assert.Equal(5f, new loadingicon().a);
        Assert.Equal(180f, new carrotate().a * 60);
        Assert.Equal(300f, new loadingicon().a * 60);
        // Reads the spinner the scene builds, not a new object, so a scene that overrides the
        // default speed would fail here.
        Assert.Equal(5f, MenuRun.Start(SceneNames.MainMenu).Get("Loading/Spinner").Get<loadingicon>()!.a);
    }

    /// <summary>
    /// The rows for 1 to 3 cover each step both ways, with the wrap from 3 to 1 and from 1 to 3.
    /// The rows for 0 and 4 start outside the range: the step then changes neither the number nor
    /// which cars are shown.
    /// </summary>
    public static TheoryData<int, bool, int, int> CarouselTable => new()
    {
        // before, next (true) or previous, car shown after (0 = unchanged), carSelected after
        { 1, true, 2, 2 },
        { 2, true, 3, 3 },
        { 3, true, 1, 1 },
        { 1, false, 3, 3 },
        { 2, false, 1, 1 },
        { 3, false, 2, 2 },
        { 0, true, 0, 0 },
        { 4, false, 0, 4 },
    };

    [Theory]
    [MemberData(nameof(CarouselTable))]
    public void Carousel_FollowsItsTable(int before, bool next, int shown, int after)
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var carousel = r.Behaviour<CarSelector>();
        var cars = new[] { carousel.supra, carousel.jeep, carousel.bhugti };
        // Only the number is set, the cars are not switched to match it, so the scene may still
        // show another car when the step is taken.
        CarSelector.carSelected = before;
        // ToArray takes the states now. Left as a lazy query it would be read after the step and
        // be compared with itself.
        var states = cars.Select(c => c.ActiveSelf).ToArray();

        if (next)
        {
            carousel.loads();
        }
        else
        {
            carousel.loadsback();
        }

        Assert.Equal(after, CarSelector.carSelected);
        // Cars count from 1 and the array from 0, hence i + 1: shown = 2 expects false, true,
        // false. With shown = 0 the states from before the step are expected.
        Assert.Equal(shown == 0 ? states : cars.Select((_, i) => i + 1 == shown), cars.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void Carousel_StartsOnTheFirstCar_AndThreeStepsComeRoundAgain()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        Assert.Equal(1, CarSelector.carSelected);
        Assert.True(r.IsShown("supra"));
        var mark = r.Mark();
        r.Press("loads").Press("loads").Press("loads");
        Assert.Equal(1, CarSelector.carSelected);
        // The order inside each step is checked too: the first two steps hide the old car before
        // showing the next, while the wrap from the third car shows supra before it hides bhugti.
        Assert.Equal(new[] { "hide supra", "show jeep", "hide jeep", "show bhugti", "show supra", "hide bhugti" }, r.Since(mark, "show", "hide"));
        r.Press("loadsback");
        Assert.True(r.IsShown("bhugti"));
    }

    [Fact]
    public void DataHandler_ShowsTheCarouselCarInALaterScene_AndNothingBeforeACarouselRan()
    {
        // Has to be a game that never opened the main menu, since a carousel that had run would
        // have left a car number behind.
        var none = MenuRun.Start(SceneNames.ModeSelection);
        none.Frames(3);
        Assert.False(none.IsShown("car1") || none.IsShown("car2") || none.IsShown("car3"));

        var r = MenuRun.Start(SceneNames.MainMenu);
        r.Press("loads").Do("load ModeSelection").Frames(2);
        Assert.True(r.IsShown("car2"));
        Assert.False(r.IsShown("car1") || r.IsShown("car3"));
        // Set while the scene is already running: the shown car must follow the number at the next
        // frame, not only when the scene loads.
        CarSelector.carSelected = 3;
        r.Frames(1);
        Assert.True(r.IsShown("car3"));
        Assert.False(r.IsShown("car2"));
    }
}
