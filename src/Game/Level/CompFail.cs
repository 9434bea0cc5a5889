using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Game.Services;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>
/// The parking goal of one level, on the bay's trigger zone, and the level's countdown. While the
/// player's jeep stands parked in the bay (<see cref="BayJudge"/>) the completion bar fills
/// (<see cref="CompletionBar"/>) and a coin is earned every step (<see cref="CoinPayout"/>); once
/// the bar is full the <see cref="CompletionSequence"/> completes the level. The countdown
/// (<see cref="Countdown"/>) runs while <see cref="TimeStart"/> is set and shows the fail panel once
/// when it runs out. The bay's object spins slowly about its own vertical axis. This file keeps the
/// design's fields and steps; what the game's other parts hook in is in CompFail.Hooks.cs.
/// </summary>
public sealed partial class CompFail : Behaviour, IParkingGoal
{
    /// <summary>Spin of the bay's object, degrees per second of game time.</summary>
    public const float SpinDegreesPerSecond = 25f;

    /// <summary>The countdown runs while set: by the instruction panel's OK, cleared when a bay starts and by a crash failure.</summary>
    public static bool TimeStart;

    static CompFail() => ProcessState.RegisterReset(() => TimeStart = false);

    [Required] public SceneObject FailPanel = null!;
    [Required] public UiText timer = null!;

    /// <summary>The countdown, seconds.</summary>
    public float timeRemaining = Countdown.StartSeconds;

    /// <summary>The completion bar; its first child carries the filled image that draws it.</summary>
    [Required] public SceneObject _barCompletion = null!;
    [Required] public SceneObject _levelCompletePanel = null!;
    [Required] public SceneObject yellow = null!;
    [Required] public SceneObject Green = null!;

    /// <summary>The fail panel has not been shown yet.</summary>
    private bool once = true;

    /// <summary>The completion has been shown.</summary>
    private bool isDone;

    private readonly ReplayStepper replay = new();
    private readonly CompletionSequence completion;

    public CompFail() => completion = new CompletionSequence(this);

    private CompletionBar Bar => new(_barCompletion, yellow, Green);

    protected override void OnStart()
    {
        TimeStart = false;
        isDone = false;
        completion.Reset();
    }

    protected override void OnZoneStay(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || Pilot is { IsShowing: true })
        {
            return; // the autopilot showing the way earns nothing and completes nothing
        }
        if (!Bay.IsParked(other.Owner))
        {
            // Touching the zone askew or across the lines is not parking: as if the jeep were outside.
            Feedback?.Report(this, other.Owner, Bay.Faults(other.Owner));
            Bar.Reset();
            return;
        }
        Feedback?.Clear(this);
        // The step that completes the level: its coin, the best stars and the unlock are saved
        // as one (a kill between them must not leave stars without the next level open).
        using var together = Bar.IsFull && !completion.Started ? Prefs.Together() : default;
        if (EarnsCoins)
        {
            CoinPayout.PayStep(Runtime);
        }
        LevelEvents.Send(Runtime, LevelEventKind.Complete);
        if (!Bar.Fill())
        {
            completion.BarFull();
        }
    }

    protected override void OnZoneExit(Collider other)
    {
        if (BayJudge.IsPartOfJeep(other.Owner))
        {
            return; // only the jeep's body counts for the bay
        }
        if (other.Owner.Tag == Tags.Player)
        {
            Feedback?.Clear(this);
        }
        Bar.Reset();
    }

    protected override void OnFrame()
    {
        replay.StepBehindCompletion(Runtime, isDone);
        Owner.RotateLocal(MathUtil.Up, SpinDegreesPerSecond * Time.DeltaTime);
        if (Countdown.Advance(ref timeRemaining, ref once, TimeStart, Time.DeltaTime))
        {
            FailPanel.SetActive(true);
        }
        completion.Tick(Time.DeltaTime, TimeStart, completion.Watching && PlayerJeepMoving());
        Countdown.Show(timer, timeRemaining);
    }

    /// <summary>The level's jeep rolls (a player may drive off before closing the instruction panel).</summary>
    private static bool PlayerJeepMoving() =>
        Gameply_Menu.instance?.ChosenJeep?.Get<VehicleController>() is { } jeep
        && MathF.Abs(jeep.ForwardSpeed) > DriverInputMapping.StandstillSpeed;

    /// <summary>Plays back the recorded drive (a delayed call of the completion).</summary>
    public void StartReplay() => completion.StartReplay();

    /// <summary>Shows the completion once, then stops game time (a delayed call of the completion).</summary>
    public void CompleteActive()
    {
        if (isDone)
        {
            return;
        }
        completion.ShowCompletion(_levelCompletePanel);
        isDone = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Switches the driving cameras off (a delayed call of the completion).</summary>
    public void RotateCamActive() => CompletionSequence.SwitchOffDrivingCameras();

    public void ShowLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowLargeAdmobBanner));

    public void HideLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideLargeAdmobBanner));

    public void ShowInterstitialFirstAd() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.Show_Admob_Video));
}
