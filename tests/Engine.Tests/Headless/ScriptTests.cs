/*
 * These tests check the script language that drives a game run without a window, both how its text
 * is read and what its commands do. Script text goes through ScriptParser.Parse, which either
 * throws with the line at fault or gives a list of commands; ScriptRunner.Run then carries those
 * out on a started runtime and returns an exit code. The effects are read back from the trace
 * lines, the error writer and the names of the buttons that ran. Menu builds a fresh small scene
 * for each call, so the tests share no state and may run in any order.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Tests.Runtime;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Tests.Headless;

public class ScriptTests
{
    /// <summary>
    /// The refusals differ in kind: "soon" is no number at all, while 1e300 is a valid double and
    /// 2000000000 fits a 32-bit integer, so those two are refused by the range check and not by
    /// number parsing.
    /// </summary>
    [Theory]
    [InlineData("wait", "expected: wait SECONDS")]
    [InlineData("wait soon", "seconds 'soon' is not a number")]
    [InlineData("wait 1e300", "seconds must be from 0 to 86400, not '1e300'")]
    [InlineData("wait -1", "seconds must be from 0 to 86400, not '-1'")]
    [InlineData("frames -2", "frame count must be a whole number from 0 to 86400000, not '-2'")]
    [InlineData("frames 2000000000", "frame count must be a whole number from 0 to 86400000, not '2000000000'")]
    [InlineData("key Up sideways", "key state must be down or up")]
    [InlineData("set-pref Coins long 3", "kind must be int, string or float")]
    [InlineData("set-pref Coins int 3.5", "'3.5' is not a 32-bit integer")]
    [InlineData("place Jeep 1 2", "expected: place NAME X Y Z YAW  or  place NAME at OTHER")]
    [InlineData("expect weather sunny", "unknown expectation 'weather'")]
    [InlineData("report \"Ground Level 3", "a quoted name is not closed")]
    [InlineData("screenshot", "expected: screenshot FILE")]
    [InlineData("align-clock now", "expected: align-clock")]
    [InlineData("jump", "unknown command 'jump'")]
    public void MalformedLines_AreRefusedWithTheirLineNumberAndText(string line, string reason)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("# a comment\n\n" + line + "\n"));
        Assert.Equal(3, e.Line);
        Assert.Equal($"script line 3: {reason}: {line}", e.Message);
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("up")]
    [InlineData("LB")]
    public void AKeyNameThatIsNoKey_IsRefused_NamingTheKnownOnes(string key)
    {
        // "up" differs from the known "Up" only in case, so key names are matched with case.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse($"key {key} down"));
        // The list is built from Input.KeyNames.All, so a new key changes the expected text with
        // it; the next assertion pins the first names and their order as literals.
        Assert.Equal($"script line 1: unknown key '{key}' (keys: {string.Join(", ", Input.KeyNames.All)}): key {key} down", e.Message);
        Assert.Contains("Up, Down, Left, Right, Space, Enter, Escape", e.Message);
        Assert.Single(ScriptParser.Parse("key Up down"));
    }

    [Fact]
    public void QuotedNamesKeepTheirBlanks_AndCommentsEndTheLine()
    {
        // The quotes group the words and are dropped from the argument, and the command word
        // itself is not among Args.
        var cmds = ScriptParser.Parse("report \"Ground Level 3 Start\"  # where the jeep starts\nexpect text timer \"03:00:00\"");
        Assert.Equal(new[] { "Ground Level 3 Start" }, cmds[0].Args);
        Assert.Equal(new[] { "text", "timer", "03:00:00" }, cmds[1].Args);
    }

    private static (Core.Runtime Rt, ScriptRunner Runner, StringWriter Err, List<string> Trace, List<string> Pressed) Menu()
    {
        var pressed = new List<string>();
        var rt = TestScenes.Make(("Menu", s =>
        {
            var canvas = s.CreateRoot("Canvas");
            // Play and Cover share the offset 0,0, so Cover overlaps the button once a test
            // activates it; it starts inactive to leave Play free to press.
            canvas.Child("Play").Add(new UiButton { Offset = new Vector2(0, 0), Size = new Vector2(200, 60) }).Bind("Play", () => pressed.Add("Play"));
            canvas.Child("Cover").Add(new UiImage { Offset = new Vector2(0, 0), Size = new Vector2(50, 50) }).Owner.SetActive(false);
            canvas.Child("Off").Add(new UiButton { Offset = new Vector2(0, 200), Interactable = false });
            canvas.Child("Score").Add(new UiText { Text = "12" });
        }));
        var sink = new Diagnostics.MemoryTraceSink();
        // The sink must be added before Start, or the "scene Menu" line would be missed and the
        // tests that index the trace would be one off.
        rt.Trace.AddSink(sink);
        rt.Start("Menu");
        var err = new StringWriter();
        // The 60 is the frame rate: one frame moves script time on by 1/60 s.
        return (rt, new ScriptRunner(rt, 60, err), err, sink.Lines, pressed);
    }

    [Fact]
    public void PressRunsTheButtonAtOnce_AndReportsWhatItFinds()
    {
        var (_, runner, _, trace, pressed) = Menu();
        // Only the wait lets time pass, so both reports are stamped 0.500. The press and the
        // expectations that hold add no trace lines, and preferences the script never set satisfy
        // the last two.
        var code = runner.Run(ScriptParser.Parse("press Play\nwait 0.5\nreport Score\nset-pref Coins int 7\nexpect pref Coins 7\nexpect pref Never 0\nexpect pref Nothing \"\""));
        Assert.Equal(0, code);
        Assert.Equal(new[] { "Play" }, pressed);
        Assert.Equal(new[]
        {
            "t=0.000 scene Menu",
            "t=0.500 report Score shown=true pos=0.000,0.000,0.000 yaw=0.000 text=\"12\"",
            "t=0.500 pref Coins=7",
        }, trace);
    }

    [Fact]
    public void AlignClock_PutsThePhysicsClockAndTheTimeScaleBackAsTheScriptFoundThem_SoWhatFollowsStepsAsInAFreshRun()
    {
        // What a run of its own steps: the physics steps of each of its first twelve frames.
        static List<long> StepsOfFrames(Core.Runtime rt, ScriptRunner runner)
        {
            var steps = new List<long>();
            for (var i = 0; i < 12; i++)
            {
                // The step count is cumulative, so the difference around a single frame gives that
                // frame's own steps.
                var before = rt.Time.PhysicsStepCount;
                runner.Run(ScriptParser.Parse("frames 1"));
                steps.Add(rt.Time.PhysicsStepCount - before);
            }
            return steps;
        }
        var (fresh, freshRunner, _, _, _) = Menu();
        freshRunner.Run(ScriptParser.Parse("frames 0"));
        var alone = StepsOfFrames(fresh, freshRunner);

        // A run that went on a while, part of it with time slowed and then stopped (a level's end).
        var (rt, runner, _, trace, _) = Menu();
        // Seven frames at full speed, five at 0.3 and three at 0 come to 7 + 1.5 + 0 = 8.5 frames
        // of scaled time, which leaves the clock off the start of a frame.
        runner.Run(ScriptParser.Parse("frames 0\nframes 7"));
        rt.Time.TimeScale = 0.3f;
        runner.Run(ScriptParser.Parse("frames 5"));
        rt.Time.TimeScale = 0f;
        runner.Run(ScriptParser.Parse("frames 3\nalign-clock"));
        Assert.Equal(1f, rt.Time.TimeScale);
        // Cuts off the time stamp up to the first blank, leaving the message alone to compare.
        Assert.Equal("clock aligned", trace[^1][(trace[^1].IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        // The frame-by-frame sequence is compared, not its sum, because a shifted clock could give
        // the same total over twelve frames.
        Assert.Equal(alone, StepsOfFrames(rt, runner));
    }

    /// <summary>
    /// All of these lines parse; names and world limits are checked only when the command runs,
    /// against the loaded scene.
    /// </summary>
    [Theory]
    [InlineData("press Nope", "press: no button named \"Nope\" in scene \"Menu\"")]
    [InlineData("press Score", "press: \"Score\" is not a button")]
    [InlineData("press Off", "press: button \"Off\" is not interactable")]
    [InlineData("load Nowhere", "load: no scene named \"Nowhere\" (scenes: Menu)")]
    [InlineData("place Score 2e6 0 0 0", "place: 2000000.000 0.000 0.000 lies outside the world (at most 1000000.000 m from the origin on every axis)")]
    public void CommandsThatCannotBeCarriedOut_StopTheScriptWithExit1(string line, string reason)
    {
        var (_, runner, err, trace, _) = Menu();
        Assert.Equal(1, runner.Run(ScriptParser.Parse(line + "\nquit")));
        // The error is the last trace line although a quit follows, so the run ended at the
        // failing command.
        Assert.Equal($"t=0.000 error {reason} (script line 1)", trace[^1]);
        Assert.Contains(reason, err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ACoveredButton_NamesWhatLiesOnTop()
    {
        var (rt, runner, _, trace, pressed) = Menu();
        rt.CurrentScene!.Find("Cover")!.SetActive(true);
        Assert.Equal(1, runner.Run(ScriptParser.Parse("press Play")));
        Assert.Contains("\"Cover\" lies on top", trace[^1], StringComparison.Ordinal);
        // The refused press must not have run the button's action either.
        Assert.Empty(pressed);
    }

    [Fact]
    public void FailedExpectation_PrintsExpectFailed()
    {
        var (_, runner, err, trace, _) = Menu();
        Assert.Equal(1, runner.Run(ScriptParser.Parse("expect text Score \"13\"")));
        // The trace carries the time stamp in front of the message, while the error writer starts
        // with the message itself.
        Assert.Equal("t=0.000 expect failed: text of \"Score\" is \"12\", not \"13\" (script line 1)", trace[^1]);
        Assert.StartsWith("expect failed: ", err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotHeadless_LetsTheFrameItWouldSavePass_AndSaysNoneWasTaken()
    {
        var (_, runner, _, trace, _) = Menu();
        // The wait ends at 30 frames, 0.500 s; the screenshot command takes one more, and 31/60
        // gives the 0.517 seen on it and on the report after it.
        Assert.Equal(0, runner.Run(ScriptParser.Parse("wait 0.5\nscreenshot /tmp/menu.png\nreport Score")));
        Assert.Equal("t=0.517 screenshot /tmp/menu.png not taken: no window", trace[1]);
        Assert.StartsWith("t=0.517 report Score", trace[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// What a behaviour reads of the script's pointer each frame (Mouse X, Mouse Y, the touch), as
    /// the window's pointer gives it: the frame the script starts pointing is no movement, then each
    /// frame the movement since the last, +Y up; a touch while pressed, ended the frame after.
    /// </summary>
    public static TheoryData<string, string> PointerFrames => new()
    {
        {
            "pointer 100 100 down;frames 1;pointer 130 100 move;pointer 160 90 move;frames 1;frames 1;pointer 160 90 up;frames 1;frames 1",
            "0,0 Began|60,10 Moved|0,0 Stationary|0,0 Ended|0,0 -"
        },
        { "pointer 100 100 down;pointer 100 100 up;frames 1;frames 1;frames 1", "0,0 Began|0,0 Ended|0,0 -" },
        { "pointer 100 100 move;frames 1;pointer 130 140 move;frames 1;frames 1", "0,0 -|30,-40 -|0,0 -" },
        { "pointer 100 100 down;frames 1;pointer 200 100 up;frames 1", "0,0 Began|100,0 Ended" },
    };

    [Theory]
    [MemberData(nameof(PointerFrames))]
    public void TheScriptsPointer_IsReadAsTheMouseAxesAndATouch_FrameByFrame(string script, string frames)
    {
        var seen = new List<string>();
        var rt = TestScenes.Make(("Menu", s => s.CreateRoot("Watch").Add(new Probe(new List<string>(), "watch")
        {
            OnFrameDo = p =>
            {
                var input = p.Owner.Scene!.Runtime.Input;
                // Adding 0f turns a negative zero into plain zero, which would otherwise print as
                // "-0"; a lone "-" stands for no touch.
                seen.Add($"{input.GetAxis("Mouse X") + 0f:0.#},{input.GetAxis("Mouse Y") + 0f:0.#} " + (input.Touches.Count == 0 ? "-" : input.Touches[0].Phase.ToString()));
            },
        })));
        rt.Start("Menu");
        Assert.Equal(0, new ScriptRunner(rt, 60, TextWriter.Null).Run(ScriptParser.Parse(script.Replace(';', '\n'))));
        // One entry per frame: in the first case the moves to 130,100 and 160,90 fall within one
        // frame and are read as a single 60,10 from the start at 100,100.
        Assert.Equal(frames, string.Join("|", seen));
    }

    [Fact]
    public void APointerPressAndReleaseBeforeAFrame_ClickAtOnce_AsPressDoes()
    {
        var (rt, runner, _, _, pressed) = Menu();
        // Taking the centre from the laid-out rectangle keeps the test independent of how the
        // canvas places the button.
        var at = rt.CurrentScene!.Find("Play")!.Get<UiButton>()!.CanvasRect.Center;
        // The script has no frames command, so the click must come from the pointer commands
        // themselves.
        Assert.Equal(0, runner.Run(ScriptParser.Parse($"pointer {at.X} {at.Y} down\npointer {at.X} {at.Y} up")));
        Assert.Equal(new[] { "Play" }, pressed);
    }
}
