using System.Collections;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

// The game names this behaviour in lower case.
#pragma warning disable CS8981

/// <summary>
/// Crash failure, on the jeep's body: every solid contact begun with an object tagged "GameOver"
/// is a hit (reported, and the device vibrates); from the third hit on, each hit fails the level
/// one second later: the level-failed panel, the countdown stopped, the large banner, an
/// interstitial, and game time stopped.
/// </summary>
public sealed class levelfailed : Behaviour, ICrashCount, Aids.ICrashTally
{
    /// <summary>Seconds of game time between a failing hit and the level-failed panel.</summary>
    public const float FailDelay = 1f;

    /// <summary>Hits that only warn; the next one fails the level.</summary>
    public const int WarningHits = CrashCounter.CrashesToFail - 1;

    [Required] public SceneObject LevelFail = null!;

    /// <summary>The crash counter on the screen, "N/3": hits taken of the three that end the level (the game's own addition; optional).</summary>
    public UiText? HitCount;

    /// <summary>Seconds of game time within which touches of one obstacle are one crash (<see cref="CrashCounter"/>).</summary>
    public const float BumpSeconds = CrashCounter.BumpSeconds;

    /// <summary>Hits counted in this scene load.</summary>
    private int slide;

    /// <summary>Which touches are crashes: one bump of an obstacle is one.</summary>
    private readonly CrashCounter crashes = new();

    public int Hits => slide;

    bool ICrashCount.LevelFailed => LevelFail.IsShown;

    /// <summary>Raised at the hit that fails the level (the first beyond the warnings), in its physics step.</summary>
    public event Action<levelfailed>? Failed;

    protected override void OnStart()
    {
        slide = 0;
        crashes.Clear();
        ShowHits();
    }

    private void ShowHits()
    {
        if (HitCount != null)
        {
            HitCount.Text = CrashCounter.Text(slide);
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Other.Tag != Tags.GameOver)
        {
            return;
        }
        if (!crashes.IsNewCrash(collision.Other, Time.Now))
        {
            return;
        }
        LevelEvents.Send(Runtime, LevelEventKind.Fail);
        slide++;
        ShowHits();
        Runtime.Devices.Vibrate();
        if (slide > WarningHits)
        {
            if (slide == WarningHits + 1)
            {
                Failed?.Invoke(this);
            }
            StartRoutine(FailRoutine());
        }
    }

    private IEnumerator FailRoutine()
    {
        yield return Wait.Seconds(FailDelay);
        LevelFail.SetActive(true);
        CompFail.TimeStart = false;
        ShowLargeBanner();
        Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowInterstitial));
        Time.TimeScale = 0f;
    }

    public void ShowLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowLargeAdmobBanner));

    public void HideLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideLargeAdmobBanner));

    public void ShowVideoFirstAd() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.Show_Video_Admob));
}
