/*
 * Starts each scene of the game's catalogue headless, gathers the picture, sound and surface names
 * its components carry, and looks each one up in the tables the desktop window draws and plays
 * from. A name the window lacks is left in the sequence, so the failing assertion shows it. A
 * separate test checks how a turn about z becomes degrees on screen.
 */
using System.Numerics;
using Vireo.Desktop.Interface;
using Vireo.Desktop.Rendering;
using Vireo.Desktop.Sound;
using Vireo.Engine.Audio;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Desktop.Tests.Units;

/// <summary>What the game's scenes ask the window for — pictures, sounds, surfaces — the window has.</summary>
[Collection(InProcessGame.Name)]
public sealed class SceneAssetsTests
{
    /// <summary>
    /// The rows come from the catalogue itself, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> GameScenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCatalogue.Create().Names)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void EveryPictureSoundAndSurface_OfTheScene_IsOneTheWindowMakes(string sceneName)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        // Mode and level are stored before the scene starts, so a scene that reads them while it
        // is built finds a level chosen.
        runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        runtime.Prefs.SetInt(Keys.LevelG, 1);
        var runner = new SceneRunner(runtime);
        runner.Start(sceneName).Frames(2);
        var scene = runtime.CurrentScene!;

        // OfType drops the nulls: an image without a sprite is no failure, and the same holds for
        // clips and materials below.
        var sprites = scene.AllComponents<UiImage>().Select(i => i.Sprite).OfType<string>().Distinct().Where(s => !Sprites.Knows(s));
        Assert.Empty(sprites);
        var clips = scene.AllComponents<AudioSource>().Select(a => a.Clip?.Name).OfType<string>().Distinct().Where(c => !SoundSynth.Makes(c));
        Assert.Empty(clips);
        var surfaces = scene.AllComponents<ShapeVisual>().Select(v => v.Material).OfType<string>().Distinct().Where(m => !SurfaceLooks.ByName.ContainsKey(m));
        Assert.Empty(surfaces);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 30f)] // a negative turn about z (into the screen) is clockwise on screen
    [InlineData(90f, -90f)]
    [InlineData(0.001f, 0f)]
    public void AnElementTurnedAboutZ_IsDrawnTurnedOnScreen(float degreesAboutZ, float clockwiseOnScreen)
    {
        // The sign flips between the two conventions. The 0.001 row expects 0 where plain negation
        // would give -0.001 at three decimals, so a tiny turn has to count as none.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesAboutZ * MathF.PI / 180f);
        Assert.Equal(clockwiseOnScreen, UiRenderer.ScreenDegrees(q), 3);
    }
}
