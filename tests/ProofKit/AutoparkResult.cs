using System.Globalization;
using System.Text.RegularExpressions;

namespace Vireo.ProofKit;

/// <summary>
/// What an autopilot drive gave: the exit of the script part that ran it (0 parked, 1 failed), its
/// own stretch of the trace, the game's error output, the wall time, and the drives the game kept
/// of it (replays/recent, as their files' bytes).
/// </summary>
public sealed record AutoparkResult(AutoparkCase Case, int Exit, string Trace, string Errors, double WallSeconds)
{
    private static readonly Regex Parked = new(@"autopark parked after ([0-9.]+) s, ([0-9]+) crashes", RegexOptions.CultureInvariant);
    private static readonly Regex Drive = new(@"autopark drive ([0-9.]+) m, ([0-9]+) reversals, ([0-9]+) steering reversals, smallest gap (-?[0-9.]+) m, ([0-9]+) replans", RegexOptions.CultureInvariant);

    public bool IsParked => Exit == 0 && Parked.IsMatch(Trace) && DroveTheRightJeep;

    /// <summary>The drive was of the case's level and jeep (as the trace's start line names them).</summary>
    public bool DroveTheRightJeep => Trace.Contains($"autopark start {Case.Level.Name} {Case.JeepName}\n", StringComparison.Ordinal);

    public float Seconds => Number(Parked, 1);

    /// <summary>Crashes since the autopilot took the wheel.</summary>
    public int Crashes => (int)Number(Parked, 2);

    public float Length => Number(Drive, 1);

    public int Reversals => (int)Number(Drive, 2);

    public int SteeringReversals => (int)Number(Drive, 3);

    public float SmallestGap => Number(Drive, 4);

    public int Replans => (int)Number(Drive, 5);

    /// <summary>
    /// Crashes after the autopilot took the wheel: as the parked line counts them, else the crashes
    /// the trace reports after the drive began.
    /// </summary>
    public int CrashesCaused => IsParked
        ? Crashes
        : Trace[Math.Max(0, Trace.IndexOf(" autopark start ", StringComparison.Ordinal))..].Split('\n').Count(l => l.EndsWith(" device vibrate", StringComparison.Ordinal));

    /// <summary>The drives the game kept of this drive (replays/recent), oldest first, as their files' bytes.</summary>
    public IReadOnlyList<byte[]> KeptDrives { get; init; } = Array.Empty<byte[]>();

    /// <summary>The drive's script as a file of its own: run alone it drives the same drive.</summary>
    public string Script => Case.Script();

    /// <summary>The autopark lines of the trace, for a failure's message.</summary>
    public string Summary => string.Join(" | ", Trace.Split('\n').Where(l => l.Contains(" autopark ", StringComparison.Ordinal) || l.Contains(" error ", StringComparison.Ordinal)).Select(l => l.Trim()))
        + (Errors.Length > 0 ? " | stderr: " + Errors.Trim() : "");

    private float Number(Regex r, int group)
    {
        var m = r.Match(Trace);
        return m.Success ? float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : float.NaN;
    }
}
