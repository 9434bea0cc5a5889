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

/// <summary>A script command that could not be carried out (the script stops with exit 1).</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(string message) : base(message)
    {
    }

    /// <param name="reported">True when the command has already put its failure in the trace (only the error writer hears of it then).</param>
    public ScriptFailure(string message, bool reported) : base(message)
    {
        Reported = reported;
    }

    public bool Reported { get; }
}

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
    }

    public int Fps { get; }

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
                Press(a[0]);
                break;
            case "key":
                runtime.Input.SetKey(a[0], a[1] == "down");
                break;
            case "pointer":
                Pointer(new Vector2(F(a[0]), F(a[1])), a[2]);
                break;
            case "load":
                if (runtime.Catalogue.IndexOf(a[0]) < 0)
                {
                    throw new ScriptFailure($"load: no scene named \"{a[0]}\" (scenes: {string.Join(", ", runtime.Catalogue.Names)})");
                }
                runtime.Scenes.Load(a[0]);
                break;
            case "set-pref":
                SetPref(a[0], a[1], a[2]);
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
                Place(a);
                break;
            case "report":
                runtime.Trace.Emit("report", Report(a[0]));
                break;
            case "expect":
                Expect(a);
                break;
            case "screenshot":
                TakeScreenshot(a[0]);
                break;
            case "quit":
                runtime.Quit();
                Quit = true;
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

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Headless there is no picture to take: the frame the window would save passes all the same,
    /// so a script keeps one clock in both (the window carries out <c>screenshot</c> itself).
    /// </summary>
    private void TakeScreenshot(string file)
    {
        Frames(1);
        runtime.Trace.Emit("screenshot", file + " not taken: no window");
    }

    // ---- finding objects ----

    /// <summary>All objects matching a name or path in the live scenes; <c>@player</c> is the shown object tagged "Player".</summary>
    public IEnumerable<SceneObject> Matches(string name)
    {
        foreach (var scene in runtime.LiveScenes())
        {
            if (name == "@player")
            {
                foreach (var o in scene.ShownWithTag("Player").ToArray())
                {
                    yield return o;
                }
                continue;
            }
            foreach (var o in scene.FindAll(name))
            {
                yield return o;
            }
        }
    }

    /// <summary>The first shown match, else the first match, else null.</summary>
    public SceneObject? Resolve(string name)
    {
        SceneObject? first = null;
        foreach (var o in Matches(name))
        {
            if (o.IsShown)
            {
                return o;
            }
            first ??= o;
        }
        return first;
    }

    private SceneObject Require(string name) =>
        Resolve(name) ?? throw new ScriptFailure($"no object named \"{name}\" in scene \"{runtime.Scenes.CurrentName}\"");

    // ---- commands ----

    private void Press(string name)
    {
        var candidates = Matches(name).Where(o => o.Get<UiButton>() != null).ToList();
        if (candidates.Count == 0)
        {
            throw new ScriptFailure(Resolve(name) == null
                ? $"press: no button named \"{name}\" in scene \"{runtime.Scenes.CurrentName}\""
                : $"press: \"{name}\" is not a button");
        }
        var target = candidates.FirstOrDefault(o => o.IsShown)
            ?? throw new ScriptFailure($"press: button \"{name}\" is hidden");
        var button = target.Get<UiButton>()!;
        if (!button.Interactable)
        {
            throw new ScriptFailure($"press: button \"{name}\" is not interactable");
        }
        var centre = button.CanvasRect.Center;
        var hit = runtime.Ui.HitTest(centre);
        var handler = UiSystem.Handler(hit);
        if (handler != button)
        {
            var cover = hit == null ? "nothing catches the pointer there" : $"\"{hit.Owner.Name}\" lies on top";
            throw new ScriptFailure($"press: button \"{name}\" is covered at its centre ({Num(centre.X)},{Num(centre.Y)}): {cover}");
        }
        runtime.Ui.PointerDown(centre);
        runtime.Ui.PointerUp(centre);
    }

    private void Pointer(Vector2 p, string action)
    {
        switch (action)
        {
            case "down":
                runtime.Ui.PointerDown(p);
                break;
            case "up":
                runtime.Ui.PointerUp(p);
                break;
            default:
                runtime.Ui.PointerMove(p);
                break;
        }
    }

    private void SetPref(string key, string kind, string value)
    {
        switch (kind)
        {
            case "int":
                runtime.Prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "float":
                runtime.Prefs.SetFloat(key, F(value));
                break;
            default:
                runtime.Prefs.SetString(key, value);
                break;
        }
    }

    private void Place(IReadOnlyList<string> a)
    {
        var obj = Require(a[0]);
        Vector3 pos;
        Quaternion rot;
        if (a.Count == 3)
        {
            var other = Require(a[2]);
            pos = other.Position;
            rot = other.Rotation;
        }
        else
        {
            pos = new Vector3(F(a[1]), F(a[2]), F(a[3]));
            rot = MathUtil.FromYaw(F(a[4]));
        }
        if (!PhysicsWorld.InBounds(pos))
        {
            throw new ScriptFailure($"place: {Num(pos.X)} {Num(pos.Y)} {Num(pos.Z)} lies outside the world (at most {Num(PhysicsWorld.Bounds)} m from the origin on every axis)");
        }
        var body = obj.Components.OfType<IMovableBody>().FirstOrDefault();
        if (body != null)
        {
            body.PlaceAtRest(pos, rot);
        }
        else
        {
            obj.SetPose(pos, rot);
        }
    }

    private static string Num(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>The line a <c>report NAME</c> prints (after "report ").</summary>
    public string Report(string name)
    {
        var o = Resolve(name);
        if (o == null)
        {
            return $"{name} missing";
        }
        var p = o.Position;
        var line = $"{name} shown={(o.IsShown ? "true" : "false")} pos={Num(p.X)},{Num(p.Y)},{Num(p.Z)} yaw={Num(o.Yaw)}";
        var text = TextOf(o);
        if (text != null)
        {
            line += " text=\"" + text + "\"";
        }
        var value = ValueOf(o);
        if (value != null)
        {
            line += " value=" + Num(value.Value);
        }
        var body = o.Components.OfType<IMovableBody>().FirstOrDefault();
        if (body != null)
        {
            line += " speed=" + Num(body.Speed);
        }
        return line;
    }

    private static string? TextOf(SceneObject o)
    {
        var t = o.Get<UiText>();
        if (t != null)
        {
            return t.Text;
        }
        var b = o.Get<UiButton>();
        return b is { Label.Length: > 0 } ? b.Label : null;
    }

    private static float? ValueOf(SceneObject o) =>
        o.Get<UiSlider>()?.Value ?? o.Get<UiScrollbar>()?.Value ?? o.Get<UiFilledImage>()?.FillAmount ?? o.Get<ReportedFigure>()?.Value;

    private void Expect(IReadOnlyList<string> a)
    {
        switch (a[0])
        {
            case "scene":
                if (runtime.Scenes.CurrentName != a[1])
                {
                    throw Failed($"scene is \"{runtime.Scenes.CurrentName}\", not \"{a[1]}\"");
                }
                break;
            case "shown":
                if (!Matches(a[1]).Any(o => o.IsShown))
                {
                    throw Failed(Resolve(a[1]) == null ? $"no object named \"{a[1]}\"" : $"\"{a[1]}\" is hidden");
                }
                break;
            case "hidden":
                var shown = Matches(a[1]).FirstOrDefault(o => o.IsShown);
                if (shown != null)
                {
                    throw Failed($"\"{a[1]}\" is shown ({shown.Path})");
                }
                break;
            case "text":
                var obj = Resolve(a[1]) ?? throw Failed($"no object named \"{a[1]}\"");
                var text = TextOf(obj);
                if (text != a[2])
                {
                    throw Failed(text == null ? $"\"{a[1]}\" has no text" : $"text of \"{a[1]}\" is \"{text}\", not \"{a[2]}\"");
                }
                break;
            default:
                var actual = PrefText(a[1], out var kind);
                if (!PrefEquals(actual, kind, a[2]))
                {
                    throw Failed($"pref {a[1]} is {(kind == null ? "missing" : actual)}, not {a[2]}");
                }
                break;
        }
    }

    private string PrefText(string key, out PrefKind? kind)
    {
        var store = runtime.Prefs.Store;
        foreach (var k in new[] { PrefKind.Int, PrefKind.String, PrefKind.Float })
        {
            if (store.TryGet(key, k, out var v))
            {
                kind = k;
                return k switch
                {
                    PrefKind.Int => ((int)v!).ToString(CultureInfo.InvariantCulture),
                    PrefKind.Float => Trace.Number((float)v!),
                    _ => (string)v!,
                };
            }
        }
        kind = null;
        return "";
    }

    private static bool PrefEquals(string actual, PrefKind? kind, string expected)
    {
        if (kind == null)
        {
            // A missing key equals its default: 0, "" or 0.0.
            return expected.Length == 0 || (double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == 0);
        }
        if (kind == PrefKind.String)
        {
            return actual == expected;
        }
        return double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e)
            && double.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            && Math.Abs(e - v) < 1e-4;
    }

    private static ScriptFailure Failed(string what) => new("expect failed: " + what);
}
