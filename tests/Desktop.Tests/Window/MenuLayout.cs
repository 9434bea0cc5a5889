using Vireo.Engine.Devices;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.State;
using Vireo.Simulation;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// Where things of the menus (and a level's interface) are on the 1280×720 canvas, read from the same scenes built
/// headless in this process, so the window tests click where the buttons really are (a window
/// of 1280×720 shows the canvas one to one).
/// </summary>
public sealed class MenuLayout
{
    private readonly SceneRunner runner;

    private MenuLayout(SceneRunner runner) => this.runner = runner;

    /// <summary>A first run's main menu, on its main panel, booted as the window boots (online, so ads fill).</summary>
    public static MenuLayout MainMenu()
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        runtime.Devices.Network = new SimulatedNetwork { Online = true };
        var runner = new SceneRunner(runtime);
        runner.Start(SceneNames.Boot);
        runner.Until(() => runner.SceneName == SceneNames.MainMenu, 5, "the main menu");
        runner.Frames(1);
        return new MenuLayout(runner);
    }

    /// <summary>The gameplay scene with a mode and level stored, as the window opens it with <c>--scene GamePlay</c>.</summary>
    public static MenuLayout Level(string modeButton, int level)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        runtime.Prefs.SetString(Keys.Modes, modeButton);
        runtime.Prefs.SetInt(ModeTable.ByButtonName(modeButton)!.ChosenLevelKey, level);
        var runner = new SceneRunner(runtime);
        runner.Start(SceneNames.GamePlay);
        runner.Frames(1);
        return new MenuLayout(runner);
    }

    /// <summary>The rectangle of a shown object's interface element, canvas units (Y down).</summary>
    public Rect RectOf(string name)
    {
        var o = runner.Find(name) ?? runner.Runtime.Persistent.Find(name)
            ?? throw new InvalidOperationException($"no object named \"{name}\" in the scene or among the objects kept across loads");
        var e = o.Components.OfType<UiElement>().FirstOrDefault() ?? throw new InvalidOperationException($"\"{name}\" has no interface element");
        return e.CanvasRect;
    }

    /// <summary>The centre of a button, where a click lands, after checking that a press there would reach it.</summary>
    public (int X, int Y) ClickPoint(string button)
    {
        var b = runner.Get(button).Get<UiButton>() ?? throw new InvalidOperationException($"\"{button}\" is not a button");
        var c = b.CanvasRect.Center;
        Assert.True(b.Owner.IsShown && UiSystem.Handler(runner.Runtime.Ui.HitTest(c)) == b, $"\"{button}\" cannot be clicked at its centre");
        return ((int)c.X, (int)c.Y);
    }

    /// <summary>Where the level editor shows a point of its lot (x, z, metres) on the canvas, a deck's height taken into account.</summary>
    public (int X, int Y) EditorPoint(float x, float z)
    {
        var editor = Vireo.Game.Level.Editor.LevelEditor.Of(runner.Runtime) ?? throw new InvalidOperationException($"the layout's scene is {runner.SceneName}, not the editor");
        var at = new System.Numerics.Vector2(x, z);
        var p = editor.Session.Camera.ToCanvas(new System.Numerics.Vector3(x, editor.Level.SurfaceY(at), z), new System.Numerics.Vector2(UiElement.CanvasWidth, UiElement.CanvasHeight));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>Runs the headless copy on (an ad appearing, say).</summary>
    public MenuLayout Seconds(double s)
    {
        runner.Seconds(s);
        return this;
    }

    /// <summary>Presses a button here too, so the layout follows the window to the next panel.</summary>
    public MenuLayout Press(string button)
    {
        runner.Press(button);
        runner.Frames(1);
        return this;
    }
}
