/*
 * Turns the program's arguments into one LaunchOptions object, or throws a UsageException whose
 * message says what is wrong. Parse walks the arguments once from left to right, and its local
 * functions take and check the value that follows an option. Rules that span several options are
 * checked after the walk, so the order in which options are typed does not matter to them. Nothing
 * is opened or run here: paths, scene names and files are passed on as plain text. An option that
 * is absent keeps the default set in LaunchOptions.
 */
using System.Globalization;

namespace Vireo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Parse only sets this flag and reads on, so a bad argument after --help still throws.
    /// </summary>
    public bool Help { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Null means the option was not given, here and in the other text options. Parse refuses blank
    /// values, so a non-null text that comes from it has at least one visible character.
    /// </summary>
    public string? Script { get; set; }
    public string? PrefsPath { get; set; }
    public string? Scene { get; set; }
    public bool Offline { get; set; }

    /// <summary>Window: take the network as reachable whatever the machine's interfaces say (the simulated ads then fill).</summary>
    public bool Online { get; set; }
    /// <summary>
    /// The numeric defaults here and below are repeated by hand in the usage text, so change both
    /// together. The result does not show whether a number was typed or is the default: --fps 60
    /// and no --fps look the same.
    /// </summary>
    public int Fps { get; set; } = 60;
    public double Seconds { get; set; } = 10;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? Screenshot { get; set; }
    public double ScreenshotAfter { get; set; } = 3;

    /// <summary>Window: also print the trace on standard output, as the headless runner does.</summary>
    public bool Trace { get; set; }

    /// <summary>Window: draw as fast as possible instead of at 60 frames a second (measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Print the version and quit.</summary>
    public bool Version { get; set; }

    /// <summary>Write every sound as a WAV file into this folder and quit (no window, no sound card).</summary>
    public string? ExportSounds { get; set; }

    /// <summary>A level file to play straight away, in the gameplay scene (a player's own level, or any level file).</summary>
    public string? Level { get; set; }

    /// <summary>Drive this kept drive again (headless or in the window) and quit: exit 0 when it ends where it ended, 1 when it goes elsewhere, 2 for a file that cannot be replayed.</summary>
    public string? Replay { get; set; }
}

/// <summary>A command line that cannot be followed.</summary>
public sealed class UsageException : Exception
{
    /// <summary>
    /// The message is worded for the person at the command line; Parse puts the offending option or
    /// value in it where there is one.
    /// </summary>
    public UsageException(string message) : base(message)
    {
    }
}

public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line of this raw string, so the
    /// text must stay indented at least that far or it no longer compiles.
    /// </summary>
    public const string Usage = """
        Usage: VireoParking [options]

          --prefs PATH          save file (default $XDG_DATA_HOME/vireo-jeep-parking/prefs.db,
                                else ~/.local/share/vireo-jeep-parking/prefs.db)
          --scene NAME          start in scene NAME instead of the boot scene
          --level FILE          play the level in FILE (a level file, such as one the editor saved)
                                straight away with the confirmed jeep; a bad file exits with 2
          --offline             start with the network unreachable
          --online              window: take the network as reachable, whatever the interfaces say
          --width N, --height N window size (default 1280x720)
          --fullscreen          start fullscreen (F11 or Alt+Enter toggles)
          --screenshot FILE     save a PNG of the window after --after seconds, then quit
          --after S             seconds before the screenshot (default 3)
          --trace               window: also print the trace (scene loads, log lines, …) on standard output
          --uncapped            window: draw as many frames as possible instead of 60 a second
          --headless            run without window, GPU or sound card; prints a trace
          --script FILE         run the commands in FILE (- for standard input); in the window
                                too, on the fixed clock, with screenshot FILE taking pictures
          --fps N               frames per second of the fixed clock of --headless and of a
                                window script (default 60)
          --seconds S           headless without --script: run S seconds (default 10)
          --export-sounds DIR   write every sound (and the engine at a few speeds) as WAV files
                                into DIR, then quit; needs no display or sound card
          --replay FILE         drive a kept drive (replays/…/*.vrp) again on the fixed clock,
                                headless or in the window, then quit: exit 0 when it ends at its
                                own fingerprint, 1 when it goes elsewhere, 2 for a bad file
          --version             print the version and quit
          --help                show this text
        """;

    /// <summary>
    /// Stops at the first bad argument, so one error is reported at a time. An option given twice
    /// is accepted and the later value wins: --fps 30 --fps 50 gives 50. An empty list gives the
    /// defaults.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Declared inside the loop, so the local functions below still name the option in
            // their messages after i has moved on to its value.
            var a = args[i];
            string Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // "--script --headless" fails instead of taking "--headless" as a file name. A
                // single "-" passes, which --script needs for standard input, and so does a bare
                // "--".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    throw new UsageException($"{a} needs a value");
                }
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    // An empty --prefs would quietly mean the player's own save.
                    throw new UsageException($"{a} needs a value, not an empty text");
                }
                // Moves the shared index onto the value, and the loop's own i++ then steps past
                // it. Call this only once per option, or the next argument is swallowed too.
                return args[++i];
            }
            int Int(int min, int max)
            {
                var v = Value();
                // NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1,000" are
                // refused, and a number too big for int fails to parse. Both limits are inclusive:
                // for --fps, 1 and 1000 pass while 0 and 1001 do not.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    throw new UsageException($"{a} needs a whole number from {min} to {max}, not '{v}'");
                }
                return n;
            }
            double Seconds()
            {
                var v = Value();
                // The invariant culture keeps the point as decimal sign on every machine. Float
                // also takes exponents, so "1e3" gives 1000. NaN needs its own test because its
                // comparisons with 0 and 86400 are both false; infinity is caught by the upper
                // limit.
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || double.IsNaN(s) || s < 0 || s > 86400)
                {
                    throw new UsageException($"{a} needs a number of seconds from 0 to 86400, not '{v}'");
                }
                return s;
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--script":
                    o.Script = Value();
                    break;
                case "--prefs":
                    o.PrefsPath = Value();
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--online":
                    o.Online = true;
                    break;
                case "--fps":
                    o.Fps = Int(1, 1000);
                    break;
                case "--seconds":
                    o.Seconds = Seconds();
                    break;
                case "--width":
                    o.Width = Int(320, 7680);
                    break;
                case "--height":
                    o.Height = Int(240, 4320);
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--after":
                    o.ScreenshotAfter = Seconds();
                    break;
                case "--trace":
                    o.Trace = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--export-sounds":
                    o.ExportSounds = Value();
                    break;
                case "--level":
                    o.Level = Value();
                    break;
                case "--replay":
                    o.Replay = Value();
                    break;
                default:
                    // Also reached by a stray value with no option before it, and by different
                    // casing, since the match is exact: "--Help" is unknown.
                    throw new UsageException($"unknown argument '{a}'");
            }
        }
        // These checks need the whole line read first, as either option of a pair may come first.
        if (o.Online && o.Offline)
        {
            throw new UsageException("--online and --offline contradict each other; give one");
        }
        if (o.Level != null && o.Scene != null)
        {
            throw new UsageException("--level plays the level in the gameplay scene; leave out --scene");
        }
        // --headless is left out of this test because a replay runs with or without the window.
        if (o.Replay != null && (o.Script != null || o.Scene != null || o.Level != null))
        {
            throw new UsageException("--replay plays its drive on its own; leave out --script, --scene and --level");
        }
        if (o.Headless && o.Screenshot != null)
        {
            throw new UsageException("--screenshot needs the window; leave out --headless");
        }
        return o;
    }
}
