using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Proof.Tests;

/// <summary>One autopilot drive of a level, as a player's game runs it: the executable headless, playing a script that ends in <c>autopark</c>.</summary>
public sealed record AutoparkCase(LevelLayout Level, int Jeep, string JeepName, bool Shifted)
{
    /// <summary>The shifted start: this far to the side (left on odd levels, right on even ones), metres, and turned this much the same way, degrees.</summary>
    public const float Shift = 0.5f;
    public const float Turn = 5f;

    public string Name => $"{Level.Name}, {JeepName}{(Shifted ? ", shifted start" : "")}";

    public string Script()
    {
        var mode = ModeTable.Of(Level.Mode);
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            $"set-pref Modes string {mode.ButtonName}",
            $"set-pref {mode.ChosenLevelKey} int {Level.Number.ToString(c)}",
            // The jeep last stepped to and the jeep confirmed, owned (the level drives the confirmed one).
            $"set-pref JeepValue1 int {Jeep.ToString(c)}",
            $"set-pref JeepNumber int {Jeep.ToString(c)}",
            $"set-pref \"{JeepName}\" int 1",
            "load GamePlay",
            // A Parking Lot level opens with its flight over the car park; the instruction panel follows it.
            Level.Mode == Mode.ParkingLot ? "wait 5.3" : "frames 2",
            "press OkBut",
        };
        if (Shifted)
        {
            var side = Level.Number % 2 == 1 ? 1f : -1f;
            var yaw = Level.Start.Yaw;
            var (s, co) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
            var left = new Vector3(co, 0, -s); // +X is the jeep's left at heading 0
            var at = LevelSlots.Of(Level.Mode, Level.Number) + Level.Start.Position + left * (side * Shift);
            lines.Add(string.Format(c, "place @player {0:0.###} {1:0.###} {2:0.###} {3:0.###}", at.X, at.Y, at.Z, yaw + side * Turn));
            lines.Add("frames 10");
        }
        lines.Add("autopark");
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }
}

/// <summary>What an autopilot drive gave: exit code, the trace's autopark lines, and the figures read from them.</summary>
public sealed record AutoparkResult(AutoparkCase Case, int Exit, string Trace, string Errors, double WallSeconds)
{
    private static readonly Regex Parked = new(@"autopark parked after ([0-9.]+) s, ([0-9]+) crashes", RegexOptions.CultureInvariant);
    private static readonly Regex Drive = new(@"autopark drive ([0-9.]+) m, ([0-9]+) reversals, ([0-9]+) steering reversals, smallest gap (-?[0-9.]+) m, ([0-9]+) replans", RegexOptions.CultureInvariant);

    public bool IsParked => Exit == 0 && Parked.IsMatch(Trace) && DroveTheRightJeep;

    /// <summary>The drive was of the case's level and jeep (as the trace's start line names them).</summary>
    public bool DroveTheRightJeep => Trace.Contains($"autopark start {Case.Level.Name} {Case.JeepName}\n", StringComparison.Ordinal);

    public float Seconds => Number(Parked, 1);

    public int Crashes => (int)Number(Parked, 2);

    public float Length => Number(Drive, 1);

    public int Reversals => (int)Number(Drive, 2);

    public int SteeringReversals => (int)Number(Drive, 3);

    public float SmallestGap => Number(Drive, 4);

    public int Replans => (int)Number(Drive, 5);

    /// <summary>The autopark lines of the trace, for a failure's message.</summary>
    public string Summary => string.Join(" | ", Trace.Split('\n').Where(l => l.Contains(" autopark ", StringComparison.Ordinal) || l.Contains(" error ", StringComparison.Ordinal)).Select(l => l.Trim()))
        + (Errors.Length > 0 ? " | stderr: " + Errors.Trim() : "");

    private float Number(Regex r, int group)
    {
        var m = r.Match(Trace);
        return m.Success ? float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : float.NaN;
    }

    /// <summary>
    /// Where the drives' folders (script, trace, save) are copied after each drive when the
    /// environment names one (VIREO_PROOF_KEEP), one folder a case, named for it.
    /// </summary>
    public static string? KeepFolder => Environment.GetEnvironmentVariable("VIREO_PROOF_KEEP") is { Length: > 0 } k ? k : null;

    private static void Keep(AutoparkCase c, string folder)
    {
        if (KeepFolder is not { } keep)
        {
            return;
        }
        var to = Path.Combine(keep, string.Concat(c.Name.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-')));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(folder))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        }
    }

    /// <summary>The drives the game kept beside the save (replays/recent), oldest first, as their files' bytes.</summary>
    public IReadOnlyList<byte[]> KeptDrives { get; init; } = Array.Empty<byte[]>();

    private static byte[][] KeptDrivesIn(string folder)
    {
        var recent = Path.Combine(folder, "replays", "recent");
        return Directory.Exists(recent) ? Directory.GetFiles(recent, "*.vrp").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray() : Array.Empty<byte[]>();
    }

    /// <summary>Runs one case in a process of its own (the game keeps process-wide state in statics).</summary>
    public static AutoparkResult Run(AutoparkCase c)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vireo-autopark-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "drive.txt");
            File.WriteAllText(script, c.Script());
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VireoParking.dll"), "--headless", "--prefs", Path.Combine(folder, "prefs.db"), "--script", script })
            {
                info.ArgumentList.Add(a);
            }
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000))
            {
                p.Kill(true);
            }
            File.WriteAllText(Path.Combine(folder, "trace.txt"), output);
            return new AutoparkResult(c, p.ExitCode, output, err.Result, clock.Elapsed.TotalSeconds) { KeptDrives = KeptDrivesIn(folder) };
        }
        finally
        {
            Keep(c, folder);
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
