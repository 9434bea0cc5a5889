using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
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

    /// <summary>A button of a panel, placed from the card's centre: its name, label, offset and size, colour and what a press does.</summary>
    private readonly record struct PanelButton(string Name, string Label, float X, float Y, float Width, float Height, Rgba Color, Action Press, string? Operation = null);

    /// <summary>The font size of every panel button.</summary>
    private const float ButtonFont = 26f;

    public static GamePlayHud Build(SceneObject canvas, SceneObject controls, CanvasControl menu, Gameply_Menu bootstrap, Autopilot autopilot)
    {
        // Driving: timer, bar, alarm and the pause button (the controls panel with the on-screen controls is the package's).
        var notices = DrivingNoticesOf(canvas);
        var bar = CompletionBarOf(canvas);
        var alarm = AlarmOf(canvas);
        var pauseButton = MenuKit.Button(canvas, "Pause", "", Anchor.TopRight, new Vector2(-20, 20), new Vector2(84, 84), MenuKit.ButtonDark, ButtonFont, menu.Pause, sprite: "pause");
        autopilot.ShowMeNotice = ShowMeNotice(canvas);
        var (inst, text) = InstructionPanel(canvas, bootstrap);
        var (pauseSheet, resumeButton) = PauseMenu(canvas, menu);
        var fail = TimeUpNotice(canvas, menu, autopilot);
        var levelFailSheet = CrashPanel(canvas, menu, autopilot);
        SceneObject ratingDialog = null!;
        var completion = CompletionPanelsOf(canvas, menu, () => OpenRatingDialog(ratingDialog, controls));
        var rating = RatingDialog(canvas, menu);
        ratingDialog = rating.Sheet;
        var loading = LoadingOverlay(canvas);

        canvas.Add(new CompletionCoins { Lines = completion.CoinLines });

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
            RateUsPannel = rating.Sheet,
            RateButton = rating.RateButton,
            ThanksButton = rating.ThanksButton,
            RateStars = rating.Filled,
            WhiteStars = rating.Empty,
            Timer = notices.Timer,
            Bar = bar,
            FailPanel = fail,
            LevelFail = levelFailSheet,
            Alarm = alarm,
            HitCount = notices.HitCount,
            ResultStars = completion.ResultStars,
            ResultLines = completion.ResultLines,
            DrivingNotices = new[] { notices.TimerPlate, notices.HitPlate },
            CompletionPanels = completion.Panels,
        };
    }

    /// <summary>
    /// The timer and the crash counter. The top middle of the view is where the bay usually is
    /// (ahead in the high camera, behind the jeep in reverse), so they keep to the corner beside the
    /// pause button, and the alarm to the top left (the large banner's place, which only a stopped
    /// level uses).
    /// </summary>
    private static (SceneObject TimerPlate, UiText Timer, SceneObject HitPlate, UiText HitCount) DrivingNoticesOf(SceneObject canvas)
    {
        var timerPlate = Notice(canvas, "TimerPlate", Anchor.TopRight, new Vector2(-116, 26), new Vector2(230, 52), new Rgba(0, 0, 0, 150));
        var timer = MenuKit.Text(timerPlate, "timer", Countdown.Text(Countdown.StartSeconds), Anchor.Center, Vector2.Zero, new Vector2(230, 52), 36f, Rgba.White, bold: true);

        var hitPlate = Notice(canvas, "HitPlate", Anchor.TopRight, new Vector2(-116, 84), new Vector2(130, 34), new Rgba(0, 0, 0, 150));
        MenuKit.Text(hitPlate, "HitCaption", "Hits", Anchor.Center, new Vector2(-30, 0), new Vector2(60, 30), 20f, Rgba.White);
        var hitCount = MenuKit.Text(hitPlate, "HitCount", CrashCounter.Text(0), Anchor.Center, new Vector2(30, 0), new Vector2(60, 30), 24f, Rgba.White, bold: true);
        return (timerPlate, timer, hitPlate, hitCount);
    }

    /// <summary>The completion bar at the top middle, hidden until the jeep is parked; its first child is the fill.</summary>
    private static SceneObject CompletionBarOf(SceneObject canvas)
    {
        var bar = Notice(canvas, "_barCompletion", Anchor.Top, new Vector2(0, 12), new Vector2(380, 26), new Rgba(0, 0, 0, 170), active: false);
        var fill = bar.Child("BarFill");
        fill.Add(new UiFilledImage
        {
            Anchor = Anchor.Stretch,
            Offset = new Vector2(3, 3),
            Size = new Vector2(3, 3),
            Color = MenuKit.Good,
            FillAmount = 0f,
            BlocksPointer = false,
            Roundness = 0.4f,
        });
        MenuKit.Text(bar, "BarLabel", "Parking…", Anchor.Center, Vector2.Zero, new Vector2(380, 26), 18f, Rgba.White);
        return bar;
    }

    /// <summary>"Obstacle close!", with its sound, at the top left.</summary>
    private static SceneObject AlarmOf(SceneObject canvas)
    {
        var alarm = Notice(canvas, "Alarm", Anchor.TopLeft, new Vector2(20, 20), new Vector2(300, 50), MenuKit.Bad, active: false);
        MenuKit.Text(alarm, "AlarmText", "Obstacle close!", Anchor.Center, Vector2.Zero, new Vector2(300, 50), 26f, Rgba.White, bold: true);
        alarm.Add(new AudioSource { Clip = new AudioClip("alarm", 1.2f), Loop = true, PlayOnAwake = true, Volume = 0.8f });
        return alarm;
    }

    /// <summary>While the autopilot shows the way ("Show me").</summary>
    private static SceneObject ShowMeNotice(SceneObject canvas)
    {
        var showing = Notice(canvas, "ShowMeNotice", Anchor.Top, new Vector2(0, 112), new Vector2(460, 50), new Rgba(30, 90, 190, 220), active: false);
        MenuKit.Text(showing, "ShowMeText", Autopilot.ShowingText, Anchor.Center, Vector2.Zero, new Vector2(460, 50), 26f, Rgba.White, bold: true);
        return showing;
    }

    /// <summary>The instruction panel, shown at the start; its OK starts the countdown.</summary>
    private static (SceneObject Panel, UiText Text) InstructionPanel(SceneObject canvas, Gameply_Menu bootstrap)
    {
        var inst = MenuKit.Panel(canvas, "InstPanel", Anchor.Center, Vector2.Zero, new Vector2(600, 320));
        MenuKit.Text(inst, "InstTitle", "How to park", Anchor.Center, new Vector2(0, -112), new Vector2(560, 50), 36f, MenuKit.Accent, bold: true);
        var text = MenuKit.Text(inst, "logGesture", "", Anchor.Center, new Vector2(0, -10), new Vector2(540, 140), 26f, Rgba.White);
        Buttons(inst, new PanelButton("OkBut", "OK", 0, 108, 200, 64, MenuKit.Good, bootstrap.OkBut));
        return (inst, text);
    }

    private static (SceneObject Sheet, UiButton Resume) PauseMenu(SceneObject canvas, CanvasControl menu)
    {
        var (sheet, pause) = Stopped(canvas, "PausePanel", new Vector2(460, 400), new Vector2(0, -12));
        MenuKit.Text(pause, "PauseTitle", "Paused", Anchor.Center, new Vector2(0, -150), new Vector2(400, 50), 40f, MenuKit.Accent, bold: true);
        var buttons = Buttons(pause,
            new PanelButton("Resume", "Resume", 0, -62, 300, 70, MenuKit.Good, menu.Resume),
            new PanelButton("Restart", "Restart", 0, 28, 300, 70, MenuKit.ButtonColor, menu.Restart),
            new PanelButton("Main_Menu", "Main menu", 0, 118, 300, 70, MenuKit.ButtonDark, menu.Main_Menu));
        return (sheet, buttons[0]);
    }

    /// <summary>The countdown ran out: the level goes on, so the notice keeps to the right of the jeep (x 920–1260, y 120–420).</summary>
    private static SceneObject TimeUpNotice(SceneObject canvas, CanvasControl menu, Autopilot autopilot)
    {
        var fail = MenuKit.Panel(canvas, "FailPanel", Anchor.Right, new Vector2(-20, -90), new Vector2(340, 300), active: false);
        MenuKit.Text(fail, "FailTitle", "Time is up!", Anchor.Center, new Vector2(0, -108), new Vector2(320, 52), 38f, MenuKit.Bad, bold: true);
        MenuKit.Text(fail, "FailText", "You can still park,\nor try again.", Anchor.Center, new Vector2(0, -44), new Vector2(320, 64), 24f, Rgba.White);
        Buttons(fail,
            new PanelButton("Restart", "Restart", -72, 30, 136, 60, MenuKit.ButtonColor, menu.Restart),
            new PanelButton("ShowMe", "Show me", 72, 30, 136, 60, MenuKit.Good, autopilot.ShowMe, nameof(Autopilot.ShowMe)),
            new PanelButton("Main_Menu", "Main menu", 0, 104, 280, 60, MenuKit.ButtonDark, menu.Main_Menu));
        return fail;
    }

    /// <summary>The third crash.</summary>
    private static SceneObject CrashPanel(SceneObject canvas, CanvasControl menu, Autopilot autopilot)
    {
        var (sheet, levelFail) = Stopped(canvas, "LevelFail", new Vector2(500, 330), Vector2.Zero);
        MenuKit.Text(levelFail, "LevelFailTitle", "Crashed!", Anchor.Center, new Vector2(0, -110), new Vector2(460, 56), 42f, MenuKit.Bad, bold: true);
        MenuKit.Text(levelFail, "LevelFailText", "Three hits end the level.", Anchor.Center, new Vector2(0, -40), new Vector2(460, 40), 24f, Rgba.White);
        Buttons(levelFail,
            new PanelButton("Restart", "Restart", -80, 40, 144, 64, MenuKit.ButtonColor, menu.Restart),
            new PanelButton("ShowMe", "Show me", 80, 40, 144, 64, MenuKit.Good, autopilot.ShowMe, nameof(Autopilot.ShowMe)),
            new PanelButton("Main_Menu", "Main menu", 0, 118, 300, 64, MenuKit.ButtonDark, menu.Main_Menu));
        return sheet;
    }

    /// <summary>The completion panels, one per mode (their next buttons differ), with what the stars and the coin line write into.</summary>
    private static (Dictionary<Mode, SceneObject> Panels, UiText[] CoinLines, SceneObject[][] ResultStars, UiText[] ResultLines) CompletionPanelsOf(
        SceneObject canvas, CanvasControl menu, Action openRatingDialog)
    {
        var panels = new Dictionary<Mode, SceneObject>();
        var coinLines = new List<UiText>();
        var resultStars = new List<SceneObject[]>();
        var resultLines = new List<UiText>();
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
            MenuKit.Text(done, "CompleteTitle", "Level complete!", Anchor.Center, new Vector2(0, -250 + y0), new Vector2(480, 48), 42f, MenuKit.Accent, bold: true);
            var filledStars = new SceneObject[3];
            for (var k = 0; k < 3; k++)
            {
                var slot = MenuKit.Image(done, $"ResultStar{k + 1}", "star-empty", Anchor.Center, new Vector2(-56 + 56 * k, -206 + y0), new Vector2(44, 44), new Rgba(255, 255, 255, 160)).Owner;
                filledStars[k] = MenuKit.Image(slot, $"ResultStarFilled{k + 1}", "star", Anchor.Center, Vector2.Zero, new Vector2(44, 44), MenuKit.Accent, active: false).Owner;
            }
            resultStars.Add(filledStars);
            resultLines.Add(MenuKit.Text(done, "ResultLine", "", Anchor.Center, new Vector2(0, -172 + y0), new Vector2(480, 26), 20f, Rgba.White));
            MenuKit.Text(done, "CompleteMode", LevelNames.ModeWords(mode), Anchor.Center, new Vector2(0, -140 + y0), new Vector2(480, 30), 24f, Rgba.White);
            coinLines.Add(MenuKit.Text(done, "CoinsEarned", "", Anchor.Center, new Vector2(0, -108 + y0), new Vector2(480, 32), 24f, CoinGold, bold: true));
            Buttons(done,
                new PanelButton(op, "Next level", 0, -46 + y0, 320, 64, MenuKit.Good, next),
                new PanelButton("NextMode", "Other mode", 0, 32 + y0, 320, 58, MenuKit.ButtonColor, menu.NextMode),
                new PanelButton("Restart", "Replay", -85, 104 + y0, 150, 58, MenuKit.ButtonDark, menu.Restart),
                new PanelButton("Main_Menu", "Menu", 85, 104 + y0, 150, 58, MenuKit.ButtonDark, menu.Main_Menu),
                new PanelButton("RateUs", "Rate us", 0, 174 + y0, 200, 52, MenuKit.Accent, openRatingDialog, "open the rating dialog"));
            panels[mode] = doneSheet;
        }
        return (panels, coinLines.ToArray(), resultStars.ToArray(), resultLines.ToArray());
    }

    /// <summary>
    /// The rating dialog, above the completion panels; its card is opaque, so the completion panel
    /// beneath does not show through it.
    /// </summary>
    private static (SceneObject Sheet, SceneObject[] Filled, SceneObject[] Empty, SceneObject RateButton, SceneObject ThanksButton) RatingDialog(SceneObject canvas, CanvasControl menu)
    {
        var (sheet, rate) = Stopped(canvas, "RateUsPannel", new Vector2(600, 380), Vector2.Zero);
        MenuKit.Text(rate, "RateTitle", "Enjoying the game?", Anchor.Center, new Vector2(0, -140), new Vector2(580, 50), 36f, MenuKit.Accent, bold: true);
        var filled = new SceneObject[5];
        var empty = new SceneObject[5];
        Action[] select = { menu.RateStarSlect1, menu.RateStarSlect2, menu.RateStarSlect3, menu.RateStarSlect4, menu.RateStarSlect5 };
        for (var k = 0; k < 5; k++)
        {
            var star = MenuKit.Button(rate, $"RateStarSlect{k + 1}", "", Anchor.Center, new Vector2(-180 + 90 * k, -50), new Vector2(80, 80), Rgba.Clear, ButtonFont, select[k]);
            star.Owner.Get<UiButton>()!.Roundness = 0f;
            empty[k] = MenuKit.Image(star.Owner, $"WhiteStars{k + 1}", "star-empty", Anchor.Center, Vector2.Zero, new Vector2(72, 72), Rgba.White).Owner;
            filled[k] = MenuKit.Image(star.Owner, $"RateStars{k + 1}", "star", Anchor.Center, Vector2.Zero, new Vector2(72, 72), MenuKit.Accent, active: false).Owner;
        }
        var buttons = Buttons(rate,
            new PanelButton("ratebtn", "Rate now", 0, 56, 260, 64, MenuKit.Good, menu.Rate_Us_Now, nameof(CanvasControl.Rate_Us_Now)),
            new PanelButton("thanksbtn", "Thanks!", 0, 56, 260, 64, MenuKit.ButtonColor, menu.ThanksClick, nameof(CanvasControl.ThanksClick)),
            new PanelButton("May_Be_Later", "Maybe later", 0, 140, 260, 56, MenuKit.ButtonDark, menu.May_Be_Later));
        var rateBtn = buttons[0].Owner;
        rateBtn.SetActive(false);
        var thanksBtn = buttons[1].Owner;
        thanksBtn.SetActive(false);
        return (sheet, filled, empty, rateBtn, thanksBtn);
    }

    /// <summary>The loading overlay, on top of everything.</summary>
    private static SceneObject LoadingOverlay(SceneObject canvas)
    {
        var loading = MenuKit.Panel(canvas, "LoadingPanel", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Rgba(14, 18, 26, 245), active: false);
        loading.Get<UiImage>()!.Roundness = 0f;
        MenuKit.Text(loading, "LoadingText", "Loading…", Anchor.Center, new Vector2(0, 70), new Vector2(400, 50), 32f, Rgba.White);
        MenuKit.Image(loading, "Spinner", "spinner", Anchor.Center, new Vector2(0, -20), new Vector2(72, 72), Rgba.White);
        return loading;
    }

    /// <summary>A plate of the driving view that presses go through.</summary>
    private static SceneObject Notice(SceneObject canvas, string name, Anchor anchor, Vector2 offset, Vector2 size, Rgba color, bool active = true)
    {
        var plate = MenuKit.Panel(canvas, name, anchor, offset, size, color, active);
        plate.Get<UiImage>()!.BlocksPointer = false;
        return plate;
    }

    /// <summary>The panel's buttons, in order, each placed from the card's centre.</summary>
    private static UiButton[] Buttons(SceneObject card, params PanelButton[] rows) =>
        rows.Select(b => MenuKit.Button(card, b.Name, b.Label, Anchor.Center, new Vector2(b.X, b.Y), new Vector2(b.Width, b.Height), b.Color, ButtonFont, b.Press, operation: b.Operation)).ToArray();

    /// <summary>
    /// A panel over a stopped level: the object named <paramref name="name"/> is a sheet over the
    /// whole canvas that dims the level, its pedals and dashboard with it (so they do not look as if
    /// they still worked), and catches every press beside the panel; its child "Card" is the panel
    /// itself, centred, holding the buttons. Without the sheet the pause button stays reachable beside
    /// a frozen level's panel, and resuming would set a completed or crashed level running again
    /// (coins earned on, a wrecked jeep driven on). The card is opaque: a level paused before its OK
    /// still has the instruction panel up beneath, whose text would read through a see-through card.
    /// </summary>
    private static (SceneObject Sheet, SceneObject Card) Stopped(SceneObject canvas, string name, Vector2 size, Vector2 offset)
    {
        var sheet = MenuKit.Panel(canvas, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, StoppedDim, active: false);
        sheet.Get<UiImage>()!.Roundness = 0f;
        var card = MenuKit.Panel(sheet, "Card", Anchor.Center, offset, size, MenuKit.PanelColor with { A = 255 });
        return (sheet, card);
    }

    /// <summary>The completion panel's rate button: the dialog covers the controls panel, which closing it shows again.</summary>
    private static void OpenRatingDialog(SceneObject dialog, SceneObject controls)
    {
        dialog.SetActive(true);
        controls.SetActive(false);
    }
}
