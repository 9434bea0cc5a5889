using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// Watching a kept drive (a level button's Watch): the gameplay scene drives it again and this
/// strip over the level says whose run it is and offers the cameras — behind the jeep, high above
/// it, over its bonnet, straight down, or the level's own view — and Back. The driving controls
/// and the instruction panel are put away (the run drives itself). When its last step is driven,
/// game time stops where it ended (the completion that would follow does not come: it is a replay)
/// and Again and Back are offered; the run can also be exported to a file to pass on.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    [Required] public SceneObject Panel = null!;
    [Required] public UiText Title = null!;
    [Required] public UiText Status = null!;
    [Required] public SceneObject EndButtons = null!;

    /// <summary>The driving controls, put away while watching.</summary>
    public SceneObject? Controls;

    /// <summary>The level's pause button, put away while watching (its menu would restart or leave a level the player is not playing); Escape is Back here.</summary>
    public SceneObject? PauseButton;

    /// <summary>The Show me strip's "Keep" (a drive driven again here is kept already).</summary>
    public SceneObject? KeepButton;

    /// <summary>The level's instruction panel, put away while watching: the run closes it at its own step, and it is not the watcher's to read or close.</summary>
    public SceneObject? Instructions;

    /// <summary>The top view's camera.</summary>
    public SceneObject? TopCamera;

    private ReplaySession? session;

    /// <summary>Which view shows: "chase", "high", "close", "top" or "level".</summary>
    public string View { get; private set; } = "chase";

    public ReplaySession? Session => session;

    protected override void OnStart()
    {
        session = DriveKeeper.Of(Runtime)?.Session;
        if (session != null)
        {
            KeepButton?.SetActive(false);
        }
        if (session is not { Purpose: ReplayPurpose.Watch })
        {
            session = null;
            Panel.SetActive(false);
            return;
        }
        var h = session.File.Header;
        Title.Text = $"Watching {(h.Driver == ReplayHeader.PlayerDriver ? "your run" : "the autopilot")} · {h.LevelName} · {JeepName(h)}"
            + (h.End == DriveEnd.Parked ? $" · {Stars(h.Stars)} in {Clock(h.Seconds)}" : "");
        Status.Text = "";
        EndButtons.SetActive(false);
        Panel.SetActive(true);
        Controls?.SetActive(false);
        PauseButton?.SetActive(false);
        Instructions?.SetActive(false);
        session.Ended += OnReplayEnded;
    }

    protected override void OnFrame()
    {
        if (session != null && Runtime.Input.GetKeyDown(PauseKey.Key))
        {
            Back();
        }
    }

    protected override void OnEnded()
    {
        if (session != null)
        {
            session.Ended -= OnReplayEnded;
        }
    }

    private static string JeepName(ReplayHeader h) => h.JeepName.StartsWith("Jeep ", StringComparison.Ordinal) ? h.JeepName[5..] : h.JeepName;

    private static string Stars(int n) => n == 1 ? "1 star" : n.ToString(CultureInfo.InvariantCulture) + " stars";

    private static string Clock(float seconds)
    {
        var s = (int)MathF.Floor(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void OnReplayEnded(ReplaySession s)
    {
        if (s.Outcome == ReplayOutcome.Cut)
        {
            return;
        }
        // The run is over: it stands where it ended.
        Time.TimeScale = 0f;
        Status.Text = s.Outcome == ReplayOutcome.Matched
            ? s.File.Header.End switch
            {
                DriveEnd.Parked => "The run is over: parked.",
                DriveEnd.Failed => "The run is over: the third crash.",
                _ => "The run is over: the level was left here.",
            }
            : "This run went elsewhere than it went when it was driven.";
        EndButtons.SetActive(true);
    }

    public void Chase() => DrivingCamera(0, "chase");

    public void High() => DrivingCamera(1, "high");

    public void Close() => DrivingCamera(2, "close");

    /// <summary>Straight down over the jeep.</summary>
    public void Top()
    {
        TopCamera?.SetActive(true);
        View = "top";
    }

    /// <summary>The level's own view: the driving cameras and the top view put away.</summary>
    public void LevelView()
    {
        DrivingCamera(-1, "level");
    }

    private void DrivingCamera(int shown, string view)
    {
        TopCamera?.SetActive(false);
        if (CanvasControl.instance?.VehicleCameras is { } cameras)
        {
            for (var i = 0; i < cameras.Length && i < 3; i++)
            {
                cameras[i].SetActive(i == shown);
            }
        }
        View = view;
    }

    /// <summary>Watches the run again from its start.</summary>
    public void Again()
    {
        if (session != null)
        {
            ReplaySession.Begin(Runtime, session.File, session.Path, ReplayPurpose.Watch, ownLevel: OwnLayout(), returnPlace: session.ReturnPlace);
        }
    }

    private LevelLayout? OwnLayout() =>
        session is { File.Header.OwnLevel: true } ? DriveKeeper.Of(Runtime)?.Level : null;

    /// <summary>Back to where the run was asked for: the replays list or the level list it was watched from.</summary>
    public void Back()
    {
        Time.TimeScale = 1f;
        if (session != null)
        {
            session.GoBack(Runtime);
        }
        else
        {
            Runtime.Scenes.Load(SceneNames.MainMenu);
        }
    }

    /// <summary>Copies the run into the exports folder beside the save, to pass on.</summary>
    public void Export()
    {
        if (session == null)
        {
            return;
        }
        if (ReplayShelf.Of(Runtime) is not { } shelf)
        {
            Status.Text = "Not exported: this game keeps no files";
            return;
        }
        try
        {
            var path = shelf.Export(session.File);
            Status.Text = "Exported to " + path;
            Log("exported " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status.Text = "Not exported: " + e.Message;
        }
    }
}
