/*
 * Runs the game headless from boot to the main menu and on into a level, comparing the toast's
 * rectangle with the shown buttons before sharing, after it and in the level.
 */
using Vireo.Desktop.Interface;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Desktop.Tests.Units;

/// <summary>A toast ("Copied to the clipboard…", "Screenshot saved") never lies over a button: not in the main menu, where the share button is pressed, nor in a level.</summary>
[Collection(InProcessGame.Name)]
public sealed class ToastPlaceTests
{
    [Fact]
    public void TheToastsBand_ClearsEveryButtonOfTheMainMenuAndOfALevel()
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        var runner = new SceneRunner(runtime);
        runner.Start(SceneNames.Boot);
        runner.Until(() => runner.SceneName == SceneNames.MainMenu, 5, "the main menu");
        // Built from the centre and the greatest width, so a narrower toast with the same centre
        // and height lies inside it.
        var band = new Rect(UiRenderer.ToastCentre.X - UiRenderer.ToastMostWidth / 2, UiRenderer.ToastCentre.Y - UiRenderer.ToastHeight / 2, UiRenderer.ToastMostWidth, UiRenderer.ToastHeight);
        void Check(string where)
        {
            // Reads the current scene afresh on each call, so the last check sees the level's
            // buttons.
            foreach (var b in runtime.CurrentScene!.AllComponents<UiButton>().Where(b => b.Owner.IsShown))
            {
                var r = b.CanvasRect;
                // Strict comparisons let edges touch: a button starting at X 800 passes beside a
                // band ending at 800.
                Assert.False(r.X < band.Right && band.X < r.Right && r.Y < band.Bottom && band.Y < r.Bottom, $"{where}: the toast {band} lies over {b.Owner.Path} {r}");
            }
        }
        Check("the main menu");
        runner.Press("ShareBtn");
        Check("the main menu after sharing");
        // Mode and level are stored before the load, standing in for the clicks through the level
        // list.
        runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        runtime.Prefs.SetInt(Keys.ModeSelect1, 1);
        runtime.Scenes.Load(SceneNames.GamePlay);
        // OK closes the instruction panel, so the check meets the level's own controls.
        runner.Seconds(1.5).Press("OkBut").Frames(2);
        Check("a level");
    }
}
