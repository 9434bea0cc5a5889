using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Headless;

/// <summary>
/// Runs a headless script against a runtime, frame by frame at a fixed frame delta, and reports
/// through the runtime's trace. Exit codes: 0 done (or <c>quit</c>), 1 a command failed or an
/// expectation did not hold.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Runtime runtime;
    private readonly double frameDelta;
    private readonly TextWriter errors;
    private readonly ScriptCommandSet extra;
    private readonly SceneQuery objects;
    private readonly ScriptActions actions;
    private readonly ScriptChecks checks;

    public ScriptRunner(Runtime runtime, int fps, TextWriter errors)
        : this(runtime, fps, errors, ScriptCommandSet.None)
    {
    }

    /// <summary>A runner that also knows the commands a game adds (<paramref name="extra"/>).</summary>
    public ScriptRunner(Runtime runtime, int fps, TextWriter errors, ScriptCommandSet extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        this.extra = extra;
        if (fps <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fps), "frames per second must be positive");
        }
        this.runtime = runtime;
        frameDelta = 1.0 / fps;
        Fps = fps;
        this.errors = errors;
        Loop = new FrameLoop(runtime, new FixedFrameClock(fps));
        objects = new SceneQuery(runtime);
        actions = new ScriptActions(runtime, objects);
        Loop.Input += actions.FeedPointer;
        checks = new ScriptChecks(runtime, objects);
    }

    public int Fps { get; }

    /// <summary>The physics clock's phase (scaled time not yet stepped) when the script's first command ran.</summary>
    private double? startPhase;

    /// <summary>The time scale when the script's first command ran.</summary>
    private float? startScale;

    /// <summary>The frame loop the script's frames run on: the game's one loop, on a fixed clock of 1/fps a frame. A command runs between frames, which is the input phase of the frame after it.</summary>
    public FrameLoop Loop { get; }

    public bool Quit { get; private set; }

    /// <summary>Runs the commands in order; returns the exit code.</summary>
    public int Run(IEnumerable<ScriptCommand> commands)
    {
        foreach (var c in commands)
        {
            if (!TryExecute(c))
            {
                return 1;
            }
            if (Quit)
            {
                return 0;
            }
            if (runtime.Devices.QuitRequested)
            {
                // The game itself asked to quit (the main menu's quit confirmation).
                runtime.Quit();
                Quit = true;
                return 0;
            }
        }
        return 0;
    }

    /// <summary>
    /// Carries out one command; a command that fails is reported in the trace (<c>error</c>, or
    /// <c>expect</c> for an expectation) and on the error writer, and false returned.
    /// </summary>
    public bool TryExecute(ScriptCommand c)
    {
        ArgumentNullException.ThrowIfNull(c);
        try
        {
            Execute(c);
            return true;
        }
        catch (ScriptFailure f)
        {
            Report(f, c);
            return false;
        }
    }

    private void Report(ScriptFailure f, ScriptCommand c)
    {
        if (f.Reported)
        {
            errors.WriteLine(f.Message + $" (script line {c.Line}: {c.Text})");
        }
        else if (f.Message.StartsWith("expect failed: ", StringComparison.Ordinal))
        {
            runtime.Trace.Emit("expect", f.Message["expect ".Length..] + $" (script line {c.Line})");
            errors.WriteLine(f.Message + $" (script line {c.Line}: {c.Text})");
        }
        else
        {
            runtime.Trace.Emit("error", f.Message + $" (script line {c.Line})");
            errors.WriteLine("error: " + f.Message + $" (script line {c.Line}: {c.Text})");
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds) => Frames((int)Math.Round(seconds / frameDelta));

    public void Frames(int n)
    {
        for (var i = 0; i < n && !runtime.Devices.QuitRequested; i++)
        {
            Loop.RunFrame();
        }
    }

    public void Execute(ScriptCommand c)
    {
        ArgumentNullException.ThrowIfNull(c);
        startPhase ??= runtime.Time.Accumulator;
        startScale ??= runtime.Time.TimeScale;
        var a = c.Args;
        switch (c.Verb)
        {
            case "wait":
                Frames((int)Math.Round(double.Parse(a[0], CultureInfo.InvariantCulture) * Fps));
                break;
            case "frames":
                Frames(int.Parse(a[0], CultureInfo.InvariantCulture));
                break;
            case "press":
                actions.Press(a[0]);
                break;
            case "key":
                runtime.Input.SetKey(a[0], a[1] == "down");
                break;
            case "pointer":
                actions.Pointer(new Vector2(F(a[0]), F(a[1])), a[2]);
                break;
            case "load":
                if (runtime.Catalogue.IndexOf(a[0]) < 0)
                {
                    throw new ScriptFailure($"load: no scene named \"{a[0]}\" (scenes: {string.Join(", ", runtime.Catalogue.Names)})");
                }
                runtime.Scenes.Load(a[0]);
                break;
            case "set-pref":
                actions.SetPref(a[0], a[1], a[2]);
                break;
            case "network":
                if (runtime.Devices.Network is SimulatedNetwork sim)
                {
                    sim.Online = a[0] == "on";
                }
                else
                {
                    throw new ScriptFailure("network: this run uses the machine's real network state");
                }
                break;
            case "place":
                actions.Place(a);
                break;
            case "report":
                runtime.Trace.Emit("report", checks.Report(a[0]));
                break;
            case "expect":
                checks.Expect(a);
                break;
            case "screenshot":
                TakeScreenshot(a[0]);
                break;
            case "quit":
                runtime.Quit();
                Quit = true;
                break;
            case "align-clock":
                // The physics clock back in the phase and the time scale it had when the script began: what
                // follows steps exactly as it would at the start of a run of its own (a drive after others in one run).
                runtime.Time.TimeScale = startScale ?? runtime.Time.TimeScale;
                runtime.Time.Accumulator = startPhase ?? runtime.Time.Accumulator;
                runtime.Time.FixedNow = runtime.Time.Now - runtime.Time.Accumulator;
                runtime.Trace.Emit("clock", "aligned");
                break;
            default:
                var activity = Begin(c) ?? throw new ScriptFailure($"unknown command '{c.Verb}'");
                while (!activity.Done())
                {
                    if (runtime.Devices.QuitRequested)
                    {
                        throw new ScriptFailure($"{c.Verb}: the game quit before it was over");
                    }
                    runtime.Frame(frameDelta);
                }
                break;
        }
    }

    /// <summary>
    /// Starts a command the game added, for a caller that runs the frames itself (the window):
    /// false when it failed to start (reported as <see cref="TryExecute"/> reports); the activity is
    /// null when <paramref name="c"/> is none of the game's commands.
    /// </summary>
    public bool TryBegin(ScriptCommand c, out IScriptActivity? activity)
    {
        IScriptActivity? started = null;
        var ok = Guarded(c, () => started = Begin(c));
        activity = started;
        return ok;
    }

    /// <summary>Asks a started command whether it is over: true done, false not yet, null failed (reported).</summary>
    public bool? Poll(IScriptActivity activity, ScriptCommand c)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var done = false;
        return Guarded(c, () => done = activity.Done()) ? done : null;
    }

    private bool Guarded(ScriptCommand c, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (ScriptFailure f)
        {
            Report(f, c);
            return false;
        }
    }

    /// <summary>Starts a command the game added; null when <paramref name="c"/> is none of them. The caller runs frames until the activity is done.</summary>
    public IScriptActivity? Begin(ScriptCommand c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return extra.TryGet(c.Verb, out var command) ? command.Start(runtime, c.Args) : null;
    }

    private static float F(string s) => ScriptChecks.Float(s);

    /// <summary>
    /// Headless there is no picture to take: the frame the window would save passes all the same,
    /// so a script keeps one clock in both (the window carries out <c>screenshot</c> itself).
    /// </summary>
    private void TakeScreenshot(string file)
    {
        Frames(1);
        runtime.Trace.Emit("screenshot", file + " not taken: no window");
    }

    /// <summary>All objects matching a name or path in the live scenes; <c>@player</c> is the shown object tagged "Player".</summary>
    public IEnumerable<SceneObject> Matches(string name) => objects.Matches(name);

    /// <summary>The first shown match, else the first match, else null.</summary>
    public SceneObject? Resolve(string name) => objects.Resolve(name);

    /// <summary>The line a <c>report NAME</c> prints (after "report ").</summary>
    public string Report(string name) => checks.Report(name);
}
