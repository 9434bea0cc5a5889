using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// The parking goal of one level, on the bay's trigger zone, and the level's countdown. While the
/// player's jeep stands in the bay the completion bar fills (0.007 a physics step) and a coin is
/// earned every step; one second after the bar is full the drive is replayed, the completion panel
/// is shown, the driving cameras are switched off and game time stops. The countdown runs while
/// <see cref="TimeStart"/> is set and shows the fail panel once when it runs out. The bay's object
/// spins slowly about its own vertical axis.
/// </summary>
public sealed class CompFail : Behaviour
{
    /// <summary>Fill added to the bar by each stay report of the jeep: an empty bar is full after 143.</summary>
    public const float FillPerStep = 0.007f;

    /// <summary>Spin of the bay's object, degrees per second of game time.</summary>
    public const float SpinDegreesPerSecond = 25f;

    /// <summary>Seconds of game time between the first full step and the completion.</summary>
    public const float CompletionDelay = 1f;

    /// <summary>The countdown runs while set: by the instruction panel's OK, cleared when a bay starts and by a crash failure.</summary>
    public static bool TimeStart;

    static CompFail() => ProcessState.RegisterReset(() => TimeStart = false);

    [Required] public SceneObject FailPanel = null!;
    [Required] public UiText timer = null!;

    /// <summary>The countdown, seconds.</summary>
    public float timeRemaining = 180f;

    /// <summary>The completion bar; its first child carries the filled image that draws it.</summary>
    [Required] public SceneObject _barCompletion = null!;
    [Required] public SceneObject _levelCompletePanel = null!;
    [Required] public SceneObject yellow = null!;
    [Required] public SceneObject Green = null!;

    /// <summary>Judges the stars of the completion when the bar is full (the game's own addition; optional).</summary>
    public Aids.LevelStars? Stars;

    /// <summary>The fail panel has not been shown yet.</summary>
    private bool once = true;

    /// <summary>The completion has been shown.</summary>
    private bool isDone;

    /// <summary>The play request of this completion has been sent (the request toggles, so it goes once).</summary>
    private bool replayRequested;

    public bool IsDone => isDone;

    /// <summary>Raised once, at the first stay report that finds the bar full (the stars judged): the drive has parked.</summary>
    public event Action<CompFail>? Parked;

    private bool parkedRaised;

    /// <summary>The scene's autopilot: while it shows the level ("Show me") the bay pays nothing and completes nothing.</summary>
    public Autopilot.Autopilot? Pilot;

    /// <summary>The bay as the level data gives it (painted rectangle, heading, open ends); set when the scene is built.</summary>
    public LevelBay? Shape;

    /// <summary>The root of the level the bay belongs to: the level's place in the world.</summary>
    public SceneObject? LevelRoot;

    /// <summary>
    /// The bay's painted rectangle and heading where the level stands in the world: the jeep
    /// counts as in the bay only while <see cref="BayArea.Holds"/> says it is parked. Null where
    /// the scene gives no shape; then any touch of the zone by the jeep counts.
    /// </summary>
    public BayArea? Area => Shape is { } bay ? bay.Area.MovedBy(LevelRoot?.Position ?? Vector3.Zero) : null;

    private UiFilledImage Bar => _barCompletion.FirstChild?.Get<UiFilledImage>()
        ?? throw new InvalidOperationException($"the first child of '{_barCompletion.Path}' carries no filled image");

    protected override void OnStart()
    {
        TimeStart = false;
        isDone = false;
        replayRequested = false;
        parkedRaised = false;
    }

    protected override void OnZoneStay(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || Pilot is { IsShowing: true })
        {
            return; // the autopilot showing the way earns nothing and completes nothing
        }
        if (!IsParked(other.Owner))
        {
            // Touching the zone askew or across the lines is not parking: as if the jeep were outside.
            ResetBar();
            return;
        }
        var coins = Prefs.GetInt(Keys.TotalCoins);
        if (coins < int.MaxValue)
        {
            // The balance saturates at the largest integer rather than wrapping to a negative one.
            Prefs.SetInt(Keys.TotalCoins, coins + 1);
            Runtime.Audio.PlayCue(GameClips.Tick, GameClips.CoinTickVolume, GameClips.CoinTickGap);
        }
        LevelEvents.Send(Runtime, LevelEventKind.Complete);
        if (!_barCompletion.ActiveSelf)
        {
            _barCompletion.SetActive(true);
        }
        var bar = Bar;
        if (bar.FillAmount < 1f)
        {
            bar.FillAmount += FillPerStep;
            yellow.SetActive(false);
            Green.SetActive(true);
        }
        else
        {
            Stars?.Judge(this);
            if (!parkedRaised)
            {
                parkedRaised = true;
                Parked?.Invoke(this);
            }
            Invoke(nameof(StartReplay), CompletionDelay);
            Invoke(nameof(CompleteActive), CompletionDelay);
            Invoke(nameof(RotateCamActive), CompletionDelay);
            Gameply_Menu.instance?.NextLevel();
        }
    }

    protected override void OnZoneExit(Collider other)
    {
        if (IsPartOfJeep(other.Owner))
        {
            // The jeep's own parts (its rear, which works the reverse hint) leave the zone while
            // the body stays in it: only the body counts for the bay.
            return;
        }
        ResetBar();
    }

    private void ResetBar()
    {
        if (_barCompletion.ActiveSelf)
        {
            Bar.FillAmount = 0f;
            _barCompletion.SetActive(false);
            yellow.SetActive(true);
        }
    }

    /// <summary>Whether the jeep's body stands inside the painted lines, facing the way the bay is parked.</summary>
    public bool IsParked(SceneObject jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        if (Area is not { } area)
        {
            return true;
        }
        var settings = jeep.Get<Vireo.Vehicle.VehicleController>()?.Settings;
        return area.Holds(jeep.Position, jeep.Yaw, settings?.Width ?? 0f, settings?.Length ?? 0f);
    }

    /// <summary>An object below the jeep's body (tagged "Player"), not the body itself.</summary>
    private static bool IsPartOfJeep(SceneObject o)
    {
        if (o.Tag == Tags.Player)
        {
            return false;
        }
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Tag == Tags.Player)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnFrame()
    {
        if (isDone && Time.TimeScale == 0f)
        {
            PlayReplayOnUnscaledTime();
        }
        Owner.RotateLocal(MathUtil.Up, SpinDegreesPerSecond * Time.DeltaTime);
        if (TimeStart)
        {
            timeRemaining -= Time.DeltaTime;
        }
        if (timeRemaining <= 0f && once)
        {
            FailPanel.SetActive(true);
            once = false;
        }
        Span<char> text = stackalloc char[CountdownLength];
        timer.SetText(text[..WriteCountdown(timeRemaining, text)]);
    }

    /// <summary>Room for the longest countdown text ("-2147483648:-59:-59" and more).</summary>
    private const int CountdownLength = 32;

    /// <summary>
    /// "MM:SS:FF": whole minutes, whole seconds of the minute and sixtieths of the second, each
    /// rounded toward minus infinity and written with at least two digits, so a countdown that has
    /// run out reads with minus signs (−0.5 s gives "-01:-01:-30").
    /// </summary>
    public static string CountdownText(float t)
    {
        Span<char> text = stackalloc char[CountdownLength];
        return new string(text[..WriteCountdown(t, text)]);
    }

    /// <summary>Writes <see cref="CountdownText"/> into <paramref name="into"/> without allocating; returns its length.</summary>
    private static int WriteCountdown(float t, Span<char> into)
    {
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        var sixtieths = (int)MathF.Floor(t * 60f) % 60;
        minutes.TryFormat(into, out var n, "00", CultureInfo.InvariantCulture);
        into[n++] = ':';
        seconds.TryFormat(into[n..], out var m, "00", CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        sixtieths.TryFormat(into[n..], out m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>Most recorded steps one frame plays (a long frame does not race the replay).</summary>
    private const int MaxReplayStepsPerFrame = 4;

    /// <summary>Unscaled seconds of replay not yet played.</summary>
    private float replayClock;

    /// <summary>
    /// The replay plays one recorded step per physics step, and the completion stops game time:
    /// behind the completion panel the drive is played on on interface time instead, at its
    /// recorded pace, so the player sees it.
    /// </summary>
    private void PlayReplayOnUnscaledTime()
    {
        if (LevelVehicle.Recorder(Runtime) is not { IsPlaying: true } recorder)
        {
            return;
        }
        replayClock = MathF.Min(replayClock + Time.UnscaledDeltaTime, MaxReplayStepsPerFrame * Vireo.Engine.Time.GameTime.FixedDeltaTime);
        while (replayClock >= Vireo.Engine.Time.GameTime.FixedDeltaTime && recorder.IsPlaying)
        {
            replayClock -= Vireo.Engine.Time.GameTime.FixedDeltaTime;
            recorder.StepPlayback();
        }
    }

    /// <summary>Plays back the recorded drive. Several batches can fall due in one long frame; only the first asks.</summary>
    public void StartReplay()
    {
        if (replayRequested)
        {
            return;
        }
        replayRequested = true;
        LevelVehicle.RequestPlay(Runtime);
    }

    public void CompleteActive()
    {
        if (isDone)
        {
            return;
        }
        _levelCompletePanel.SetActive(true);
        ShowLargeBanner();
        ShowInterstitialFirstAd();
        isDone = true;
        Time.TimeScale = 0f;
    }

    public void RotateCamActive()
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

    public void ShowLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowLargeAdmobBanner));

    public void HideLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideLargeAdmobBanner));

    public void ShowInterstitialFirstAd() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.Show_Admob_Video));
}
