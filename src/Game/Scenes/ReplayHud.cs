using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Replays;

namespace Vireo.Game.Scenes;

/// <summary>
/// The strip shown over a level while a kept drive is watched: whose run, the cameras, Back, Export,
/// and Again at its end. It runs along the bottom, where the driving controls stood (they are put away
/// while watching): clear of the jeep in the middle of every view, of the timer and of both banners.
/// </summary>
internal static class ReplayHud
{
    public const string KeepLabel = "Keep this drive";
    public const string KeptLabel = "Kept in Replays";

    /// <summary>Builds the strip on <paramref name="canvas"/>; its behaviour on a root of its own, made after the drive keeper's (it starts after it and reads its replay).</summary>
    public static ReplayWatch Build(Scene scene, SceneObject canvas, SceneObject controls, SceneObject instructions, SceneObject pauseButton, SceneObject? topCamera, SceneObject? showMeNotice)
    {
        // "Keep" just under the Show me notice: the autopilot's drive kept for good, to watch again from Replays.
        // Beside the notice it reached under the crash counter; here it stands above the jeep of every camera.
        SceneObject? keep = null;
        if (showMeNotice != null)
        {
            UiButton button = null!;
            button = MenuKit.Button(showMeNotice, "ShowMeKeep", KeepLabel, Anchor.Bottom, new Vector2(0, 54), new Vector2(220, 46), MenuKit.Slate, 20f, () =>
            {
                if (DriveKeeper.Of(scene.Runtime) is { Session: null } keeper)
                {
                    keeper.KeepForGood();
                    button.Label = KeptLabel;
                    button.Interactable = false;
                }
            }, operation: "keep show me");
            keep = button.Owner;
        }
        var panel = MenuKit.Panel(canvas, "WatchPanel", Anchor.TopLeft, new Vector2(20, 540), new Vector2(1240, 128), new Rgba(14, 22, 40, 215), active: false);
        var title = MenuKit.Text(panel, "WatchTitle", "", Anchor.TopLeft, new Vector2(16, 4), new Vector2(1208, 30), 18f, MenuKit.Gold, bold: true, align: TextAlign.Left);
        var watch = scene.CreateRoot("ReplayWatch").Add(new ReplayWatch { Panel = panel, Title = title, Controls = controls, Instructions = instructions, PauseButton = pauseButton, TopCamera = topCamera, KeepButton = keep });
        var views = new (string Name, string Label, Action Press)[]
        {
            ("WatchChase", "Chase", watch.Chase),
            ("WatchHigh", "High", watch.High),
            ("WatchClose", "Close", watch.Close),
            ("WatchTop", "Top", watch.Top),
            ("WatchLevel", "Level", watch.LevelView),
        };
        for (var k = 0; k < views.Length; k++)
        {
            MenuKit.Button(panel, views[k].Name, views[k].Label, Anchor.TopLeft, new Vector2(16 + k * 122, 36), new Vector2(112, 48), MenuKit.Blue, 22f, views[k].Press, operation: "watch " + views[k].Label.ToLowerInvariant());
        }
        MenuKit.Button(panel, "WatchBack", "Back", Anchor.TopLeft, new Vector2(646, 36), new Vector2(150, 48), MenuKit.Slate, 24f, watch.Back, operation: nameof(ReplayWatch.Back));
        MenuKit.Button(panel, "WatchExport", "Export", Anchor.TopLeft, new Vector2(806, 36), new Vector2(150, 48), MenuKit.Slate, 24f, watch.Export, operation: nameof(ReplayWatch.Export));
        var end = MenuKit.Group(panel, "WatchEnd", active: false);
        MenuKit.Button(end, "WatchAgain", "Again", Anchor.TopLeft, new Vector2(966, 36), new Vector2(150, 48), MenuKit.Go, 24f, watch.Again, operation: nameof(ReplayWatch.Again));
        watch.EndButtons = end;
        watch.Status = MenuKit.Text(panel, "WatchStatus", "", Anchor.TopLeft, new Vector2(16, 90), new Vector2(1208, 30), 17f, MenuKit.Ink, align: TextAlign.Left);
        return watch;
    }
}
