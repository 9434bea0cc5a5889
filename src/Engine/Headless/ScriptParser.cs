/*
 * Reads script text line by line into commands whose arguments have been checked but are still
 * strings. Each line is split by Tokenize, then Check tests the verb, the argument count and the
 * argument forms, and throws ScriptParseException at the first mistake, so a script with a bad
 * line yields no commands at all. ScriptRunner and its helpers later index and parse the arguments
 * on the strength of these checks, so a form loosened here must also be handled there.
 */
using System.Globalization;
using System.Text;
using Vireo.Engine.Input;

namespace Vireo.Engine.Headless;

/// <summary>One line of a headless script, already checked.</summary>
public sealed record ScriptCommand(int Line, string Text, string Verb, IReadOnlyList<string> Args);

/// <summary>A script line that does not parse.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(int line, string text, string reason)
        : base($"script line {line}: {reason}: {text}")
    {
        Line = line;
        Text = text;
    }

    public int Line { get; }
    public string Text { get; }
}

/// <summary>
/// The headless script language: one command a line, <c>#</c> starts a comment, names with
/// blanks in double quotes (<c>\"</c> inside quotes is a literal quote).
/// <code>
/// wait S | frames N | press NAME | key K down|up | pointer X Y down|up|move | load NAME
/// set-pref KEY int|string|float VALUE | network off|on
/// place NAME X Y Z YAW | place NAME at OTHER | report NAME
/// expect scene NAME | expect shown NAME | expect hidden NAME | expect text NAME "TEXT" | expect pref KEY VALUE
/// screenshot FILE | align-clock | quit
/// </code>
/// </summary>
public static class ScriptParser
{
    /// <summary>Longest <c>wait</c>, seconds: a day, as for <c>--seconds</c>.</summary>
    public const double MaxWaitSeconds = 86400;

    /// <summary>Most <c>frames</c> at once: a day at the fastest clock (1000 frames a second).</summary>
    public const int MaxFrames = 86_400_000;

    /// <summary>
    /// Without a command set only the engine's own verbs are known, so a game's command fails as
    /// unknown.
    /// </summary>
    public static List<ScriptCommand> Parse(TextReader reader) => Parse(reader, ScriptCommandSet.None);

    /// <summary>Reads a script that may use the commands a game adds (<paramref name="extra"/>).</summary>
    public static List<ScriptCommand> Parse(TextReader reader, ScriptCommandSet extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var result = new List<ScriptCommand>();
        var lineNo = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            // Blank and comment lines are counted too, so the number agrees with the line in the
            // script file.
            lineNo++;
            var tokens = Tokenize(line, lineNo);
            if (tokens.Count == 0)
            {
                continue;
            }
            var verb = tokens[0];
            var args = tokens.Skip(1).ToList();
            Check(verb, args, lineNo, line.Trim(), extra);
            result.Add(new ScriptCommand(lineNo, line.Trim(), verb, args));
        }
        return result;
    }

    public static List<ScriptCommand> Parse(string text) => Parse(new StringReader(text));

    public static List<ScriptCommand> Parse(string text, ScriptCommandSet extra) => Parse(new StringReader(text), extra);

    /// <summary>
    /// The engine's verbs are matched first, so a game command with the same word is not reached.
    /// Names of objects and scenes are not looked up here, since they depend on the state of the
    /// game when the line runs.
    /// </summary>
    private static void Check(string verb, List<string> a, int line, string text, ScriptCommandSet extra)
    {
        // The compiler does not know that this never returns, which is why a break still follows
        // it at the end of a switch section.
        void Fail(string reason) => throw new ScriptParseException(line, text, reason);
        // Must run before an argument is indexed, because the checks after it rely on the count.
        void Count(int n, string usage)
        {
            if (a.Count != n)
            {
                Fail("expected: " + usage);
            }
        }
        void Number(string s, string what)
        {
            // The form is culture-independent: "-1.5" and "1e3" pass, "1,5" does not. NaN and
            // infinity can come out of a successful parse, so they are refused separately.
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || double.IsInfinity(v))
            {
                Fail($"{what} '{s}' is not a number");
            }
        }
        switch (verb)
        {
            case "wait":
                Count(1, "wait SECONDS");
                Number(a[0], "seconds");
                var seconds = double.Parse(a[0], CultureInfo.InvariantCulture);
                // Both ends are allowed; a wait of 0 runs no frames, and 1.25 at 60 frames a
                // second runs 75.
                if (seconds < 0 || seconds > MaxWaitSeconds)
                {
                    Fail($"seconds must be from 0 to {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)}, not '{a[0]}'");
                }
                break;
            case "frames":
                Count(1, "frames N");
                // Only bare digits are accepted, so "-1" and "+5" fail in the parse and no lower
                // bound is tested. A number too large for an int fails there too.
                if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames > MaxFrames)
                {
                    Fail($"frame count must be a whole number from 0 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}, not '{a[0]}'");
                }
                break;
            case "press":
            case "report":
            case "load":
                Count(1, verb + " NAME");
                break;
            case "screenshot":
                Count(1, "screenshot FILE");
                break;
            case "key":
                Count(2, "key K down|up");
                if (!KeyNames.IsKey(a[0]))
                {
                    Fail($"unknown key '{a[0]}' (keys: {string.Join(", ", KeyNames.All)})");
                }
                if (a[1] is not ("down" or "up"))
                {
                    Fail("key state must be down or up");
                }
                break;
            case "pointer":
                Count(3, "pointer X Y down|up|move");
                Number(a[0], "x");
                Number(a[1], "y");
                if (a[2] is not ("down" or "up" or "move"))
                {
                    Fail("pointer action must be down, up or move");
                }
                break;
            case "set-pref":
                Count(3, "set-pref KEY int|string|float VALUE");
                switch (a[1])
                {
                    case "int":
                        // A leading sign is allowed but no decimal point; 2147483648 is one too
                        // many and fails.
                        if (!int.TryParse(a[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                        {
                            Fail($"'{a[2]}' is not a 32-bit integer");
                        }
                        break;
                    case "float":
                        Number(a[2], "value");
                        break;
                    case "string":
                        break;
                    default:
                        Fail("kind must be int, string or float");
                        break;
                }
                break;
            case "network":
                Count(1, "network off|on");
                if (a[0] is not ("off" or "on"))
                {
                    Fail("network must be off or on");
                }
                break;
            case "place":
                // ScriptActions.Place tells the two forms apart by the count of three alone, so
                // the word "at" has to be verified here. "place Car on Gate" falls through to the
                // count of five and fails with the usage.
                if (a.Count == 3 && a[1] == "at")
                {
                    break;
                }
                Count(5, "place NAME X Y Z YAW  or  place NAME at OTHER");
                // Starts at 1 because argument 0 is the object's name.
                for (var i = 1; i < 5; i++)
                {
                    Number(a[i], "coordinate");
                }
                break;
            case "expect":
                // Tested first, since the switch below reads the first argument.
                if (a.Count == 0)
                {
                    Fail("expect what? scene, shown, hidden, text or pref");
                }
                // The counts include the expectation's own word, so "expect scene NAME" has two
                // arguments.
                switch (a[0])
                {
                    case "scene":
                    case "shown":
                    case "hidden":
                        Count(2, $"expect {a[0]} NAME");
                        break;
                    case "text":
                        Count(3, "expect text NAME \"TEXT\"");
                        break;
                    // The value's form is not checked, because the kind to compare it with is
                    // known only from the store at run time.
                    case "pref":
                        Count(3, "expect pref KEY VALUE");
                        break;
                    default:
                        Fail($"unknown expectation '{a[0]}'");
                        break;
                }
                break;
            case "quit":
                Count(0, "quit");
                break;
            case "align-clock":
                Count(0, "align-clock");
                break;
            default:
                if (extra.TryGet(verb, out var command))
                {
                    // The game's command judges its own arguments: null accepts them, and a reason
                    // becomes the parse error together with its usage.
                    var problem = command.Check(a);
                    if (problem != null)
                    {
                        Fail(problem + "; expected: " + command.Usage);
                    }
                    break;
                }
                Fail($"unknown command '{verb}'");
                break;
        }
    }

    /// <summary>Splits a line into words; quoted words keep their blanks; <c>#</c> outside quotes ends the line.</summary>
    public static List<string> Tokenize(string line, int lineNo = 0)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // A comment starts only where a word could start: "load a #b" gives load and a, while
            // "load a#b" keeps a#b whole.
            if (c == '#')
            {
                break;
            }
            // A quote opens a quoted word only at a word's start; inside a bare word it is an
            // ordinary character.
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    // Has to come before the test for the closing quote, or an escaped quote would
                    // end the word. A backslash before another character stays as it is, so "a\b"
                    // keeps its backslash, while "a\\b" yields a single one.
                    if (line[i] == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (line[i] == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(line[i++]);
                }
                // A quoted word cannot run on to the next line, since only one line is seen at a
                // time.
                if (!closed)
                {
                    throw new ScriptParseException(lineNo, line.Trim(), "a quoted name is not closed");
                }
                // Added even when empty, so "" is a real argument, as in an expectation of empty
                // text. No blank is needed after the closing quote: "a""b" gives two words.
                tokens.Add(sb.ToString());
                continue;
            }
            var start = i;
            // A bare word runs to the next blank or the line's end, and its backslashes are kept
            // unchanged.
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            tokens.Add(line[start..i]);
        }
        return tokens;
    }
}
