using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>Where the level's panels stand on the canvas, against the advertisements, the timer and the driving controls.</summary>
public sealed class HudLayoutTests
{
    // Where the advertising manager puts its banners, and the timer plate with the completion bar (canvas units).
    private static readonly Rect SmallBanner = BannerAreas.Small;
    private static readonly Rect LargeBanner = BannerAreas.Large;
    /// <summary>The completion bar at the top middle, and the timer with the crash counter beside the pause button.</summary>
    private static readonly Rect TimerAndBar = new(450, 12, 380, 26);
    private static readonly Rect TimerPlate = new(934, 26, 230, 92);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: a right
    /// edge at 450 against a left edge at 450 passes.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static Rect RectOf(SceneObject o) => o.Components.OfType<UiElement>().First().CanvasRect;

    /// <summary>Every element of the on-screen controls and dashboard, whichever steering the player chose.</summary>
    private static List<(string Path, Rect Rect)> Controls(SceneRunner game)
    {
        var root = game.Get("ControlsPannel");
        var canvas = new Rect(0, 0, UiElement.CanvasWidth, UiElement.CanvasHeight);
        // The slash after the root's path keeps out siblings whose names merely begin alike.
        // Elements covering half the canvas or more are dropped, as a centred panel could not
        // avoid them.
        return root.Scene!.AllObjects()
            .Where(o => o != root && o.Path.StartsWith(root.Path + "/", StringComparison.Ordinal))
            .SelectMany(o => o.Components.OfType<UiElement>().Select(e => (o.Path, e.CanvasRect)))
            .Where(c => c.CanvasRect.Width * c.CanvasRect.Height < canvas.Width * canvas.Height / 2)
            .ToList();
    }

    [Fact]
    public void ThePanelsOfAStoppedLevel_StandBetweenTheTimerAndTheControls_ClearOfBothBanners()
    {
        var game = LevelFixture.Ground(1);
        var controls = Controls(game);
        Assert.Contains(controls, c => c.Path.EndsWith("/Gas Button", StringComparison.Ordinal));
        var panels = new List<SceneObject> { game.Get("PausePanel/Card"), game.Get("LevelFail/Card"), game.Get("RateUsPannel/Card") };
        panels.AddRange(game.Runtime.CurrentScene!.FindAll("_levelCompletePanel").Select(p => p.Find("Card")!));
        Assert.Equal(6, panels.Count);
        foreach (var panel in panels)
        {
            var r = RectOf(panel);
            Assert.False(Overlap(r, LargeBanner), $"{panel.Path} {r} lies under the large banner");
            Assert.False(Overlap(r, SmallBanner), $"{panel.Path} {r} lies under the small banner");
            Assert.False(Overlap(r, TimerAndBar), $"{panel.Path} {r} covers the completion bar");
            Assert.False(Overlap(r, TimerPlate), $"{panel.Path} {r} covers the timer or the crash counter");
            Assert.True(Math.Abs(r.Center.X - 640) < 1, $"{panel.Path} {r} is not centred");
            // Paused before OK, the instruction panel is still up beneath: nothing may read through.
            Assert.True(panel.Get<UiImage>()!.Color.A == 255, $"{panel.Path} is see-through: what lies beneath it shows through");
            foreach (var (path, c) in controls)
            {
                Assert.False(Overlap(r, c), $"{panel.Path} {r} lies over {path} {c}");
            }
        }
    }

    [Fact]
    public void TheTimeUpNotice_OverALevelThatGoesOn_KeepsClearOfTheJeepThePauseButtonAndTheControls()
    {
        var game = LevelFixture.Ground(1);
        var r = RectOf(game.Get("FailPanel"));
        // The jeep stands in the middle of the view, ahead of the chase camera.
        Assert.False(Overlap(r, new Rect(400, 240, 480, 320)), $"the time-up notice {r} hides the jeep");
        Assert.False(Overlap(r, RectOf(game.Get("Pause"))), $"the time-up notice {r} covers the pause button");
        foreach (var (path, c) in Controls(game))
        {
            Assert.False(Overlap(r, c), $"the time-up notice {r} lies over {path} {c}");
        }
    }

    [Fact]
    public void TheNoticesOfALevelBeingDriven_KeepOffTheMiddleOfTheView_WhereTheJeepAndTheBayAre()
    {
        var game = LevelFixture.Ground(1);
        // In every camera the jeep stands in the middle and the bay lies ahead of it or behind it: the middle column, top to dashboard.
        var road = new Rect(330, 0, 600, 560);
        foreach (var name in new[] { "TimerPlate", "HitPlate", "Alarm", "HandImage", "SensorFront", "SensorRear" })
        {
            var r = RectOf(game.Get(name));
            Assert.False(Overlap(r, road), $"{name} {r} covers the middle of the view");
        }
        Assert.False(Overlap(RectOf(game.Get("HitPlate")), RectOf(game.Get("FailPanel"))), "the crash counter lies under the time-up notice");
    }

    [Fact]
    public void TheGearLetters_StandClearOfTheSlidersKnob_AndOfEveryOtherControl()
    {
        var game = LevelFixture.Ground(1);
        var controls = Controls(game);
        foreach (var letter in new[] { "R", "N", "D" })
        {
            var path = game.Get("Gear " + letter).Path;
            var r = controls.Single(c => c.Path == path).Rect;
            foreach (var (other, c) in controls.Where(c => c.Path != path && !c.Path.StartsWith(path + "/", StringComparison.Ordinal)))
            {
                // The cockpit's own group spans the controls; only what is drawn counts.
                if (other.EndsWith("/Cockpit", StringComparison.Ordinal) || other.EndsWith("/ControlsPannel", StringComparison.Ordinal))
                {
                    continue;
                }
                Assert.False(Overlap(r, c), $"the gear letter {letter} {r} lies under {other} {c}");
            }
        }
    }

    [Fact]
    public void NoButtonOfTheLevel_LiesWhereABannerAppears()
    {
        var game = LevelFixture.Ground(1);
        // Visibility is not filtered here, so buttons on panels that are still closed are held to
        // the rule as well.
        foreach (var b in game.Runtime.CurrentScene!.AllComponents<UiButton>())
        {
            Assert.False(Overlap(b.CanvasRect, SmallBanner), $"{b.Owner.Path} {b.CanvasRect} lies under the small banner");
            Assert.False(Overlap(b.CanvasRect, LargeBanner), $"{b.Owner.Path} {b.CanvasRect} lies under the large banner");
        }
    }

    [Fact]
    public void TheCompletionPanel_CountsTheCoinsOfThisAttempt_AndTheBalance()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, before: g => g.Runtime.Prefs.SetInt(Keys.TotalCoins, 1000));
        game.Frames(1).Complete("Ground Level 1 Bay");
        game.Frames(1);
        // The run began with 1000 coins saved, so the rest of the balance is what this attempt
        // earned: 1200 in all means 200 earned.
        var earned = game.Coins() - 1000;
        Assert.InRange(earned, 143, 250);
        var line = game.Get("_levelCompletePanel/CoinsEarned").Get<UiText>()!.Text;
        Assert.Equal($"+{earned} coins · {game.Coins()} in all", line);
        // One coin takes the singular, a case the level's own award of at least 143 does not
        // reach, so Line is called directly.
        Assert.Equal("+1 coin · 1 in all", CompletionCoins.Line(1, 1));
    }
}
