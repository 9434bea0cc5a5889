/*
 * Checks which button Escape presses and which camera the renderer picks. The Escape tests build a
 * small canvas in a one-scene runtime through Run and Button, call EscapeButtons on its Ui, and
 * read the clicks list that the buttons write their names to. Placement matters there, since a
 * later, overlapping element can cover an earlier one. The camera test needs no scene and passes
 * plain arrays to PickCamera.
 */
using System.Numerics;
using Vireo.Desktop.Input;
using Vireo.Desktop.Rendering;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

/// <summary>What Escape clicks, and which camera renders.</summary>
public sealed class EscapeAndCameraTests
{
    /// <summary>
    /// Starting the scene runs the build action, so the returned runtime already holds the canvas
    /// and its buttons.
    /// </summary>
    private static Runtime Run(Action<Scene> build)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("S", build);
        var runtime = new Runtime(catalogue);
        runtime.Start("S");
        return runtime;
    }

    /// <summary>
    /// A click appends the button's own name to the shared list, so the list shows both which
    /// buttons were pressed and in what order.
    /// </summary>
    private static UiButton Button(SceneObject canvas, string name, Vector2 offset, List<string> clicks, bool interactable = true)
    {
        var b = canvas.Child(name).Add(new UiButton { Offset = offset, Size = new Vector2(200, 80), Interactable = interactable });
        b.Bind("Record", () => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Escape_ClicksTheTopmostListedButton_NotOthers()
    {
        var clicks = new List<string>();
        var runtime = Run(s =>
        {
            var canvas = s.CreateRoot("Canvas");
            Button(canvas, "Play", new Vector2(0, 0), clicks);
            Button(canvas, "BackfromGroundLvl", new Vector2(-400, -200), clicks);
            var panel = canvas.Child("QuitDialog");
            panel.Add(new UiImage { Size = new Vector2(600, 400) });
            // The dialog is added after the Back button, and No sits on its image, so No is the
            // topmost candidate.
            Button(panel, "No", Vector2.Zero, clicks);
            // The level's own pause key works these; Escape here leaves them alone.
            Button(canvas, "Pause", new Vector2(400, -200), clicks);
        });
        Assert.True(EscapeButtons.Press(runtime.Ui));
        Assert.Equal(new[] { "No" }, clicks);

        // Hiding the panel takes No out of the running, and the next Escape falls through to the
        // button behind it. The list keeps its first entry, so the second check expects both
        // names.
        runtime.CurrentScene!.Find("QuitDialog")!.SetActive(false);
        Assert.True(EscapeButtons.Press(runtime.Ui));
        Assert.Equal(new[] { "No", "BackfromGroundLvl" }, clicks);
    }

    [Fact]
    public void Escape_SkipsCoveredAndDisabledButtons_AndDoesNothingWithoutOne()
    {
        var clicks = new List<string>();
        var runtime = Run(s =>
        {
            var canvas = s.CreateRoot("Canvas");
            // Each button fails for a different reason: Back is disabled, No lies wholly under the
            // 300 by 200 cover placed at the same centre, and Options is usable but is not a
            // button Escape works.
            Button(canvas, "Back", new Vector2(-400, 0), clicks, interactable: false);
            Button(canvas, "No", new Vector2(400, 0), clicks);
            canvas.Child("Cover").Add(new UiImage { Offset = new Vector2(400, 0), Size = new Vector2(300, 200) });
            Button(canvas, "Options", Vector2.Zero, clicks);
        });
        Assert.Null(EscapeButtons.Find(runtime.Ui));
        Assert.False(EscapeButtons.Press(runtime.Ui));
        Assert.Empty(clicks);
    }

    [Fact]
    public void TheRenderingCamera_IsTheHighestPriority_LastAmongEquals()
    {
        var a = new CameraView { Priority = 0 };
        var b = new CameraView { Priority = 2 };
        var c = new CameraView { Priority = 2 };
        var d = new CameraView { Priority = 1 };
        // Both b and c have priority 2; c comes later in the array and wins, while d, though last,
        // has only 1.
        Assert.Same(c, SceneRenderer.PickCamera(new[] { a, b, c, d }));
        Assert.Same(a, SceneRenderer.PickCamera(new[] { a }));
        Assert.Null(SceneRenderer.PickCamera(Array.Empty<CameraView>()));
    }
}
