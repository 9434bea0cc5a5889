/*
 * Turns the live scene, its objects and the preference store into text, for the line a report
 * prints and for the comparisons an expect makes. A check that holds returns silently; one that
 * does not throws a ScriptFailure. Arguments are indexed without a count check, so they must have
 * passed ScriptParser first. Report and "expect text" read an object's text through one helper, so
 * they agree on it.
 */
using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Headless;

/// <summary>The script commands that look without touching: the <c>report</c> line and the <c>expect</c> checks.</summary>
internal sealed class ScriptChecks
{
    private readonly Runtime runtime;
    private readonly SceneQuery objects;

    public ScriptChecks(Runtime runtime, SceneQuery objects)
    {
        this.runtime = runtime;
        this.objects = objects;
    }

    /// <summary>A figure as the trace writes it: three decimals, invariant.</summary>
    public static string Num(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>A number as a script writes it.</summary>
    public static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The line a <c>report NAME</c> prints (after "report ").</summary>
    public string Report(string name)
    {
        var o = objects.Resolve(name);
        if (o == null)
        {
            // A missing object is an ordinary answer here, so a report of one does not stop the
            // script.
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

    /// <summary>
    /// A text component wins even when its text is empty; a button counts only with a non-empty
    /// label, otherwise the result is null.
    /// </summary>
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

    /// <summary>
    /// The first component present gives the figure, in this order. The fallback tests for null,
    /// not zero, so a slider at 0 still wins over a filled image at 0.5.
    /// </summary>
    private static float? ValueOf(SceneObject o) =>
        o.Get<UiSlider>()?.Value ?? o.Get<UiScrollbar>()?.Value ?? o.Get<UiFilledImage>()?.FillAmount ?? o.Get<ReportedFigure>()?.Value;

    public void Expect(IReadOnlyList<string> a)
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
                if (!objects.Matches(a[1]).Any(o => o.IsShown))
                {
                    throw Failed(objects.Resolve(a[1]) == null ? $"no object named \"{a[1]}\"" : $"\"{a[1]}\" is hidden");
                }
                break;
            // Holds when no match is shown, which includes a name that matches nothing.
            case "hidden":
                var shown = objects.Matches(a[1]).FirstOrDefault(o => o.IsShown);
                if (shown != null)
                {
                    throw Failed($"\"{a[1]}\" is shown ({shown.Path})");
                }
                break;
            case "text":
                var obj = objects.Resolve(a[1]) ?? throw Failed($"no object named \"{a[1]}\"");
                var text = TextOf(obj);
                // Null differs from "" here, so an object without text fails even when the
                // expected text is empty.
                if (text != a[2])
                {
                    throw Failed(text == null ? $"\"{a[1]}\" has no text" : $"text of \"{a[1]}\" is \"{text}\", not \"{a[2]}\"");
                }
                break;
            // The parser lets only "pref" through besides the cases above, so a new expectation
            // needs its own case here as well as there.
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
        // The order decides which value is read when a key exists under several kinds: an int
        // hides a string, and a string hides a float.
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

    /// <summary>
    /// Strings must match exactly, so "1.0" is not "1". Numbers are compared as doubles within
    /// 1e-4, so a stored int 3 also equals "3.00001".
    /// </summary>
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

    /// <summary>
    /// ScriptRunner.Report recognises this prefix and files the failure under "expect" instead of
    /// "error" in the trace; change both together.
    /// </summary>
    private static ScriptFailure Failed(string what) => new("expect failed: " + what);
}
