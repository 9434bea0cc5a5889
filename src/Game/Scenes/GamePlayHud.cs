using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// The gameplay scene's interface on the 1280×720 canvas. The panels of a stopped level sit in the
/// middle, between the timer and completion bar at the top (to y 98) and the dashboard and pedals
/// at the bottom (from y 556), and dim the level behind them; the top left (x 20–320, y 10–260) is
/// left free for the large banner and the bottom centre (x 480–800, y 670–720) for the small one,
/// so no button a player needs lies under an advertisement. The time-up notice, over a level that
/// goes on, stands at the right, clear of the jeep in the middle of the view.
/// </summary>
internal sealed class GamePlayHud
{
    /// <summary>The small banner's place: bottom centre, 320×50.</summary>
    public static readonly Rect SmallBannerArea = new(480, 670, 320, 50);

    /// <summary>The large banner's place: 300×250 at x 20, y 10.</summary>
    public static readonly Rect LargeBannerArea = new(20, 10, 300, 250);

    /// <summary>The dim over a stopped level, under its panel.</summary>
    private static readonly Rgba StoppedDim = new(0, 0, 0, 110);

    /// <summary>The completion panel's coin line.</summary>
    private static readonly Rgba CoinGold = new(255, 214, 90);

    public required SceneObject Canvas { get; init; }
    public required SceneObject InstPanel { get; init; }
    public required UiText LogGesture { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required UiButton PauseButton { get; init; }
    public required UiButton ResumeButton { get; init; }
    public required SceneObject LoadingPanel { get; init; }
    public required SceneObject ControlsPannel { get; init; }
    public required SceneObject RateUsPannel { get; init; }
    public required SceneObject RateButton { get; init; }
    public required SceneObject ThanksButton { get; init; }
    public required SceneObject[] RateStars { get; init; }
    public required SceneObject[] WhiteStars { get; init; }
    public required UiText Timer { get; init; }
    public required SceneObject Bar { get; init; }
    public required SceneObject FailPanel { get; init; }
    public required SceneObject LevelFail { get; init; }
    public required SceneObject Alarm { get; init; }
    public required UiText HitCount { get; init; }

    /// <summary>Per completion panel: its three filled result stars and its result line.</summary>
    public required SceneObject[][] ResultStars { get; init; }
    public required UiText[] ResultLines { get; init; }

    /// <summary>The notices of a level being driven (timer, crash counter), which the intro flight puts away.</summary>
    public required SceneObject[] DrivingNotices { get; init; }

    /// <summary>The completion panel of each mode; its next button runs that mode's advance.</summary>
    public required IReadOnlyDictionary<Mode, SceneObject> CompletionPanels { get; init; }

    public static GamePlayHud Build(SceneObject canvas, SceneObject controls, CanvasControl menu, Gameply_Menu bootstrap)
    {
        // Driving: timer, bar, alarm and the pause button (the controls panel with the on-screen controls is the package's).

        // The top middle of the view is where the bay usually is (ahead in the high camera, behind
        // the jeep in reverse), so the timer, the crash counter and the alarm keep to the corners:
        // the timer and the counter beside the pause button, the alarm at the top left (the large
        // banner's place, which only a stopped level uses).
        var timerPlate = Ui.Panel(canvas, "TimerPlate", new Vector2(230, 52), new Vector2(-116, 26), Anchor.TopRight, new Rgba(0, 0, 0, 150));
        timerPlate.Get<UiImage>()!.BlocksPointer = false;
        var timer = Ui.Text(timerPlate, "timer", CompFail.CountdownText(180f), Vector2.Zero, new Vector2(230, 52), 36f, bold: true);

        var hitPlate = Ui.Panel(canvas, "HitPlate", new Vector2(130, 34), new Vector2(-116, 84), Anchor.TopRight, new Rgba(0, 0, 0, 150));
        hitPlate.Get<UiImage>()!.BlocksPointer = false;
        Ui.Text(hitPlate, "HitCaption", "Hits", new Vector2(-30, 0), new Vector2(60, 30), 20f);
        var hitCount = Ui.Text(hitPlate, "HitCount", "0/3", new Vector2(30, 0), new Vector2(60, 30), 24f, bold: true);

        var bar = Ui.Panel(canvas, "_barCompletion", new Vector2(380, 26), new Vector2(0, 12), Anchor.Top, new Rgba(0, 0, 0, 170), active: false);
        bar.Get<UiImage>()!.BlocksPointer = false;
        var fill = bar.Child("BarFill");
        fill.Add(new UiFilledImage
        {
            Anchor = Anchor.Stretch,
            Offset = new Vector2(3, 3),
            Size = new Vector2(3, 3),
            Color = Ui.Good,
            FillAmount = 0f,
            BlocksPointer = false,
            Roundness = 0.4f,
        });
        Ui.Text(bar, "BarLabel", "Parking…", Vector2.Zero, new Vector2(380, 26), 18f);

        var alarm = Ui.Panel(canvas, "Alarm", new Vector2(300, 50), new Vector2(20, 20), Anchor.TopLeft, Ui.Bad, active: false);
        alarm.Get<UiImage>()!.BlocksPointer = false;
        Ui.Text(alarm, "AlarmText", "Obstacle close!", Vector2.Zero, new Vector2(300, 50), 26f, bold: true);
        alarm.Add(new AudioSource { Clip = new AudioClip("alarm", 1.2f), Loop = true, PlayOnAwake = true, Volume = 0.8f });

        var pauseButton = Ui.Button(canvas, "Pause", "", new Vector2(-20, 20), new Vector2(84, 84), menu.Pause, Anchor.TopRight, Ui.ButtonDark, "pause");

        // Instruction panel, shown at start.
        var inst = Ui.Panel(canvas, "InstPanel", new Vector2(600, 320));
        Ui.Text(inst, "InstTitle", "How to park", new Vector2(0, -112), new Vector2(560, 50), 36f, bold: true, color: Ui.Accent);
        var text = Ui.Text(inst, "logGesture", "", new Vector2(0, -10), new Vector2(540, 140), 26f);
        Ui.Button(inst, "OkBut", "OK", new Vector2(0, 108), new Vector2(200, 64), bootstrap.OkBut, color: Ui.Good);

        // Pause menu.
        var (pauseSheet, pause) = Stopped(canvas, "PausePanel", new Vector2(460, 400), new Vector2(0, -12));
        Ui.Text(pause, "PauseTitle", "Paused", new Vector2(0, -150), new Vector2(400, 50), 40f, bold: true, color: Ui.Accent);
        var resumeButton = Ui.Button(pause, "Resume", "Resume", new Vector2(0, -62), new Vector2(300, 70), menu.Resume, color: Ui.Good);
        Ui.Button(pause, "Restart", "Restart", new Vector2(0, 28), new Vector2(300, 70), menu.Restart);
        Ui.Button(pause, "Main_Menu", "Main menu", new Vector2(0, 118), new Vector2(300, 70), menu.Main_Menu, color: Ui.ButtonDark);

        // Countdown ran out: the level goes on, so the notice keeps to the right of the jeep (x 920–1260, y 120–420).
        var fail = Ui.Panel(canvas, "FailPanel", new Vector2(340, 300), new Vector2(-20, -90), Anchor.Right, active: false);
        Ui.Text(fail, "FailTitle", "Time is up!", new Vector2(0, -108), new Vector2(320, 52), 38f, bold: true, color: Ui.Bad);
        Ui.Text(fail, "FailText", "You can still park,\nor try again.", new Vector2(0, -44), new Vector2(320, 64), 24f);
        Ui.Button(fail, "Restart", "Restart", new Vector2(0, 30), new Vector2(280, 60), menu.Restart);
        Ui.Button(fail, "Main_Menu", "Main menu", new Vector2(0, 104), new Vector2(280, 60), menu.Main_Menu, color: Ui.ButtonDark);

        // Third crash.
        var (levelFailSheet, levelFail) = Stopped(canvas, "LevelFail", new Vector2(500, 330), Vector2.Zero);
        Ui.Text(levelFail, "LevelFailTitle", "Crashed!", new Vector2(0, -110), new Vector2(460, 56), 42f, bold: true, color: Ui.Bad);
        Ui.Text(levelFail, "LevelFailText", "Three hits end the level.", new Vector2(0, -40), new Vector2(460, 40), 24f);
        Ui.Button(levelFail, "Restart", "Restart", new Vector2(0, 40), new Vector2(300, 64), menu.Restart);
        Ui.Button(levelFail, "Main_Menu", "Main menu", new Vector2(0, 118), new Vector2(300, 64), menu.Main_Menu, color: Ui.ButtonDark);

        // Completion panels, one per mode (their next buttons differ).
        var panels = new Dictionary<Mode, SceneObject>();
        var coinLines = new List<UiText>();
        var resultStars = new List<SceneObject[]>();
        var resultLines = new List<UiText>();
        SceneObject ratingDialog = null!;
        foreach (var (mode, next, op) in new (Mode, Action, string)[]
        {
            (Mode.Ground, menu.Next, nameof(CanvasControl.Next)),
            (Mode.ParkingLot, menu.Next1, nameof(CanvasControl.Next1)),
            (Mode.MultiStory, menu.Next2, nameof(CanvasControl.Next2)),
        })
        {
            // Taller at the top than the other panels, for the stars and the result line under the title; its lower edge stays where theirs is.
            var (doneSheet, done) = Stopped(canvas, "_levelCompletePanel", new Vector2(520, 500), new Vector2(0, -63));
            const float y0 = 30f;
            Ui.Text(done, "CompleteTitle", "Level complete!", new Vector2(0, -250 + y0), new Vector2(480, 48), 42f, bold: true, color: Ui.Accent);
            var filledStars = new SceneObject[3];
            for (var k = 0; k < 3; k++)
            {
                var slot = Ui.Image(done, $"ResultStar{k + 1}", "star-empty", new Vector2(-56 + 56 * k, -206 + y0), new Vector2(44, 44), new Rgba(255, 255, 255, 160)).Owner;
                filledStars[k] = Ui.Image(slot, $"ResultStarFilled{k + 1}", "star", Vector2.Zero, new Vector2(44, 44), Ui.Accent, active: false).Owner;
            }
            resultStars.Add(filledStars);
            resultLines.Add(Ui.Text(done, "ResultLine", "", new Vector2(0, -172 + y0), new Vector2(480, 26), 20f));
            Ui.Text(done, "CompleteMode", LevelNames.ModeWords(mode), new Vector2(0, -140 + y0), new Vector2(480, 30), 24f);
            coinLines.Add(Ui.Text(done, "CoinsEarned", "", new Vector2(0, -108 + y0), new Vector2(480, 32), 24f, bold: true, color: CoinGold));
            Ui.Button(done, op, "Next level", new Vector2(0, -46 + y0), new Vector2(320, 64), next, color: Ui.Good);
            Ui.Button(done, "NextMode", "Other mode", new Vector2(0, 32 + y0), new Vector2(320, 58), menu.NextMode);
            Ui.Button(done, "Restart", "Replay", new Vector2(-85, 104 + y0), new Vector2(150, 58), menu.Restart, color: Ui.ButtonDark);
            Ui.Button(done, "Main_Menu", "Menu", new Vector2(85, 104 + y0), new Vector2(150, 58), menu.Main_Menu, color: Ui.ButtonDark);
            Ui.Button(done, "RateUs", "Rate us", new Vector2(0, 174 + y0), new Vector2(200, 52),
                () => OpenRatingDialog(ratingDialog, controls), color: Ui.Accent, operation: "open the rating dialog");
            panels[mode] = doneSheet;
        }

        // The rating dialog, above the completion panels; its card is opaque, so the completion panel
        // beneath does not show through it.
        var (rateSheet, rate) = Stopped(canvas, "RateUsPannel", new Vector2(600, 380), Vector2.Zero, Ui.PanelColor with { A = 255 });
        ratingDialog = rateSheet;
        Ui.Text(rate, "RateTitle", "Enjoying the game?", new Vector2(0, -140), new Vector2(580, 50), 36f, bold: true, color: Ui.Accent);
        var filled = new SceneObject[5];
        var empty = new SceneObject[5];
        Action[] select = { menu.RateStarSlect1, menu.RateStarSlect2, menu.RateStarSlect3, menu.RateStarSlect4, menu.RateStarSlect5 };
        for (var k = 0; k < 5; k++)
        {
            var star = Ui.Button(rate, $"RateStarSlect{k + 1}", "", new Vector2(-180 + 90 * k, -50), new Vector2(80, 80), select[k], color: Rgba.Clear);
            star.Owner.Get<UiButton>()!.Roundness = 0f;
            empty[k] = Ui.Image(star.Owner, $"WhiteStars{k + 1}", "star-empty", Vector2.Zero, new Vector2(72, 72), Rgba.White).Owner;
            filled[k] = Ui.Image(star.Owner, $"RateStars{k + 1}", "star", Vector2.Zero, new Vector2(72, 72), Ui.Accent, active: false).Owner;
        }
        var rateBtn = Ui.Button(rate, "ratebtn", "Rate now", new Vector2(0, 56), new Vector2(260, 64), menu.Rate_Us_Now,
            color: Ui.Good, operation: nameof(CanvasControl.Rate_Us_Now)).Owner;
        rateBtn.SetActive(false);
        var thanksBtn = Ui.Button(rate, "thanksbtn", "Thanks!", new Vector2(0, 56), new Vector2(260, 64), menu.ThanksClick,
            operation: nameof(CanvasControl.ThanksClick)).Owner;
        thanksBtn.SetActive(false);
        Ui.Button(rate, "May_Be_Later", "Maybe later", new Vector2(0, 140), new Vector2(260, 56), menu.May_Be_Later, color: Ui.ButtonDark);

        // The loading overlay, on top of everything.
        var loading = Ui.Panel(canvas, "LoadingPanel", Vector2.Zero, Vector2.Zero, Anchor.Stretch, new Rgba(14, 18, 26, 245), active: false);
        loading.Get<UiImage>()!.Roundness = 0f;
        Ui.Text(loading, "LoadingText", "Loading…", new Vector2(0, 70), new Vector2(400, 50), 32f);
        Ui.Image(loading, "Spinner", "spinner", new Vector2(0, -20), new Vector2(72, 72), Rgba.White);

        canvas.Add(new CompletionCoins { Lines = coinLines.ToArray() });

        return new GamePlayHud
        {
            Canvas = canvas,
            InstPanel = inst,
            LogGesture = text,
            PausePanel = pauseSheet,
            PauseButton = pauseButton,
            ResumeButton = resumeButton,
            LoadingPanel = loading,
            ControlsPannel = controls,
            RateUsPannel = rateSheet,
            RateButton = rateBtn,
            ThanksButton = thanksBtn,
            RateStars = filled,
            WhiteStars = empty,
            Timer = timer,
            Bar = bar,
            FailPanel = fail,
            LevelFail = levelFailSheet,
            Alarm = alarm,
            HitCount = hitCount,
            ResultStars = resultStars.ToArray(),
            ResultLines = resultLines.ToArray(),
            DrivingNotices = new[] { timerPlate, hitPlate },
            CompletionPanels = panels,
        };
    }

    /// <summary>
    /// A panel over a stopped level: the object named <paramref name="name"/> is a sheet over the
    /// whole canvas that dims the level, its pedals and dashboard with it (so they do not look as if
    /// they still worked), and catches every press beside the panel; its child "Card" is the panel
    /// itself, centred, holding the buttons. Without the sheet the pause button stays reachable beside
    /// a frozen level's panel, and resuming would set a completed or crashed level running again
    /// (coins earned on, a wrecked jeep driven on).
    /// </summary>
    private static (SceneObject Sheet, SceneObject Card) Stopped(SceneObject canvas, string name, Vector2 size, Vector2 offset, Rgba? color = null)
    {
        var sheet = Ui.Panel(canvas, name, Vector2.Zero, Vector2.Zero, Anchor.Stretch, StoppedDim, active: false);
        sheet.Get<UiImage>()!.Roundness = 0f;
        var card = Ui.Panel(sheet, "Card", size, offset, color: color);
        return (sheet, card);
    }

    /// <summary>The completion panel's rate button: the dialog covers the controls panel, which closing it shows again.</summary>
    private static void OpenRatingDialog(SceneObject dialog, SceneObject controls)
    {
        dialog.SetActive(true);
        controls.SetActive(false);
    }
}
