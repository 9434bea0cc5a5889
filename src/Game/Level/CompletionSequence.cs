using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>
/// What follows a full completion bar: the stars judged, the next level opened, and one second of
/// game time later the recorded drive replayed, the completion panel and its ads shown, the
/// driving cameras switched off and game time stopped. Every step the bar stays full schedules the
/// three delayed calls again (until time stops), so each of them acts only once.
/// </summary>
public sealed class CompletionSequence : Aids.ICompletedDrive
{
    /// <summary>Seconds of game time between the first full step and the completion.</summary>
    public const float Delay = 1f;

    private readonly CompFail goal;

    /// <summary>The play request of this completion has been sent (the request toggles, so it goes once).</summary>
    private bool replayRequested;

    /// <summary>The first full step has been told (<see cref="CompFail.Parked"/>).</summary>
    private bool parked;

    /// <summary>The countdown has run (the instruction panel's OK, or the parking-lot layout's own start).</summary>
    private bool countdownBegan;

    /// <summary>The jeep moved before the countdown began.</summary>
    private bool drivenEarly;

    /// <summary>Seconds of game time the jeep was driven before the countdown began.</summary>
    private float early;

    public CompletionSequence(CompFail goal) => this.goal = goal;

    /// <summary>
    /// Seconds the drive took: the countdown used, and for a jeep driven off before the instruction
    /// panel's OK (which starts the countdown) the time from its first move until then. A jeep
    /// parked without OK took its drive's time, not the countdown's none (a best of 0 s that no
    /// later run could beat).
    /// </summary>
    public float SecondsTaken => Countdown.StartSeconds - goal.timeRemaining + early;

    /// <summary>Whether the first move before the countdown is still looked for (see <see cref="Tick"/>).</summary>
    public bool Watching => !countdownBegan && !drivenEarly;

    /// <summary>One frame of the level, on the countdown's scaled time: counts the time the jeep is driven before the countdown begins.</summary>
    public void Tick(float deltaTime, bool countdownRunning, bool jeepMoving)
    {
        countdownBegan |= countdownRunning;
        if (countdownBegan)
        {
            return;
        }
        drivenEarly |= jeepMoving;
        if (drivenEarly)
        {
            early += deltaTime;
        }
    }

    /// <summary>Heading of a jeep parked in the bay where its level stands in the world, degrees.</summary>
    public float BayYaw => goal.Owner.Parent?.Get<LevelInfo>() is { } info ? info.Layout.Bay.Pose.Yaw + info.Owner.Yaw : goal.Owner.Parent?.Yaw ?? 0f;

    /// <summary>The level's number in its mode, or 0 without a level bootstrap.</summary>
    public int LevelNumber => Gameply_Menu.instance?.currentLevel ?? 0;

    /// <summary>A new scene load: nothing requested yet.</summary>
    public void Reset()
    {
        replayRequested = false;
        parked = false;
        countdownBegan = false;
        drivenEarly = false;
        early = 0f;
    }

    /// <summary>The bar has been full on a step: the completion's stars and unlock are decided.</summary>
    public bool Started => parked;

    /// <summary>A stay step with the bar full: judge the stars, schedule the completion's delayed calls, open the next level.</summary>
    public void BarFull()
    {
        goal.Stars?.Judge(this);
        if (!parked)
        {
            parked = true;
            goal.RaiseParked();
        }
        goal.Invoke(nameof(CompFail.StartReplay), Delay);
        goal.Invoke(nameof(CompFail.CompleteActive), Delay);
        goal.Invoke(nameof(CompFail.RotateCamActive), Delay);
        Gameply_Menu.instance?.NextLevel();
    }

    /// <summary>Sends the play request to the scene's recorder, once: several batches can fall due in one long frame.</summary>
    public void StartReplay()
    {
        if (replayRequested)
        {
            return;
        }
        replayRequested = true;
        LevelVehicle.RequestPlay(goal.Runtime);
    }

    /// <summary>
    /// The completion panel, the large banner, then an interstitial-first advertisement. The full
    /// bar and its "Parking…" go: above the panel they would say the parking is still going on; so
    /// does the instruction panel of a level parked without its OK (its text stood out at both
    /// sides of the completion panel).
    /// </summary>
    public void ShowCompletion(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        goal._barCompletion.SetActive(false);
        Gameply_Menu.instance?.InstPanel.SetActive(false);
        goal.Feedback?.Clear(goal);
        panel.SetActive(true);
        goal.ShowLargeBanner();
        goal.ShowInterstitialFirstAd();
    }

    /// <summary>Hides the three driving cameras the in-level menu lists; which view shows then is the scene's.</summary>
    public static void SwitchOffDrivingCameras()
    {
        var cameras = CanvasControl.instance?.VehicleCameras;
        if (cameras == null)
        {
            return;
        }
        cameras[0].SetActive(false);
        cameras[1].SetActive(false);
        cameras[2].SetActive(false);
    }
}
