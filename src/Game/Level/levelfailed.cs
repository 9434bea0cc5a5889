using System.Collections;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Engine.Ui;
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
public sealed class levelfailed : Behaviour
{
    /// <summary>Seconds of game time between a failing hit and the level-failed panel.</summary>
    public const float FailDelay = 1f;

    /// <summary>Hits that only warn; the next one fails the level.</summary>
    public const int WarningHits = 2;

    [Required] public SceneObject LevelFail = null!;

    /// <summary>The crash counter on the screen, "N/3": hits taken of the three that end the level (the game's own addition; optional).</summary>
    public UiText? HitCount;

    private static readonly string[] HitTexts = { "0/3", "1/3", "2/3", "3/3" };

    /// <summary>
    /// Seconds of game time within which touches of one obstacle are one crash: a jeep that hits
    /// a post bounces and touches it again, and that is still the one bump.
    /// </summary>
    public const float BumpSeconds = 1f;

    /// <summary>Hits counted in this scene load.</summary>
    private int slide;

    /// <summary>When each obstacle was last touched (game time, seconds); a scene has few obstacles near the jeep.</summary>
    private readonly Dictionary<SceneObject, double> lastTouch = new();

    public int Hits => slide;

    /// <summary>Raised at the hit that fails the level (the first beyond the warnings), in its physics step.</summary>
    public event Action<levelfailed>? Failed;

    protected override void OnStart()
    {
        slide = 0;
        lastTouch.Clear();
        ShowHits();
    }

    private void ShowHits()
    {
        if (HitCount != null)
        {
            HitCount.Text = HitTexts[Math.Min(slide, HitTexts.Length - 1)];
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Other.Tag != Tags.GameOver)
        {
            return;
        }
        var now = Time.Now;
        var again = lastTouch.TryGetValue(collision.Other, out var last) && now - last < BumpSeconds;
        lastTouch[collision.Other] = now;
        if (again)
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
