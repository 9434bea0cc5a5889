using System.Globalization;
using System.Text;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Planning;

/// <summary>How hard a level is for a jeep, from the planner: the drive that parks it and the room it leaves.</summary>
/// <param name="Clearance">The widest margin per side (metres, a rung of <see cref="LevelDifficulty.Ladder"/>) at which the jeep still parks; −1 when it cannot park at all.</param>
/// <param name="Length">Length of the proof drive (at <see cref="LevelDifficulty.ProofMargin"/>), metres.</param>
/// <param name="Turns">Turns of the proof drive: runs of steering one way that turn the jeep by 45° or more.</param>
/// <param name="Reversals">Changes between driving forward and reversing in the proof drive.</param>
public sealed record LevelFigures(string Level, float Clearance, float Length, int Turns, int Reversals, PlanResult Proof)
{
    public bool Parkable => Proof.Found;

    /// <summary>
    /// One number to order levels by: tight room counts most (2 / clearance), then manoeuvres
    /// (2 per reversal, ½ per turn), then distance (1 per 25 m).
    /// </summary>
    public float Score => Parkable ? 2f / Clearance + 2f * Reversals + Turns / 2f + Length / 25f : float.PositiveInfinity;
}

/// <summary>Measures levels with the parking planner: parkability, clearance, and the figures of the drive.</summary>
public static class LevelDifficulty
{
    /// <summary>The margin every jeep must be able to park with, metres per side: the tightest a level may be.</summary>
    public const float ProofMargin = 0.35f;

    /// <summary>Margins tried, metres per side, tightest first.</summary>
    public static readonly float[] Ladder = { 0.35f, 0.45f, 0.55f, 0.7f, 0.85f, 1f, 1.25f, 1.5f, 2f };

    /// <summary>Search steps allowed to the proof drive and to each wider rung (a wider rung that cannot succeed would otherwise search every pose it can reach).</summary>
    public const int ProofSteps = 400_000;
    public const int RungSteps = 100_000;

    /// <summary>The least heading change of one steering run to count as a turn, radians.</summary>
    public static readonly float TurnAngle = 45f * MathF.PI / 180f;

    /// <summary>Whether the jeep can park the level with <see cref="ProofMargin"/>, and the drive that does.</summary>
    public static PlanResult Prove(LevelLayout level, JeepSettings jeep) =>
        new ParkingPlanner(LevelFootprint.Of(level), LevelFootprint.ShapeOf(jeep)).Plan(ProofMargin, ProofSteps);

    public static LevelFigures Measure(LevelLayout level, JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(level);
        var planner = new ParkingPlanner(LevelFootprint.Of(level), LevelFootprint.ShapeOf(jeep));
        var proof = planner.Plan(ProofMargin, ProofSteps);
        if (!proof.Found)
        {
            return new LevelFigures(level.Name, -1f, 0f, 0, 0, proof);
        }
        var clearance = ProofMargin;
        foreach (var m in Ladder.Where(m => m > ProofMargin))
        {
            if (!planner.Plan(m, RungSteps).Found)
            {
                break;
            }
            clearance = m;
        }
        return new LevelFigures(level.Name, clearance, proof.Length, CountTurns(proof.Path), proof.Reversals, proof);
    }

    /// <summary>Measures many levels at once, on every core (each level's search is independent).</summary>
    public static IReadOnlyList<LevelFigures> MeasureAll(IReadOnlyList<LevelLayout> levels, JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var figures = new LevelFigures[levels.Count];
        Parallel.For(0, levels.Count, i => figures[i] = Measure(levels[i], jeep));
        return figures;
    }

    /// <summary>Runs of steering the same way (left or right) whose heading change reaches <see cref="TurnAngle"/>.</summary>
    public static int CountTurns(IReadOnlyList<PlanStep> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var turns = 0;
        var sign = 0;
        var swept = 0f;
        var counted = false;
        for (var i = 1; i < path.Count; i++)
        {
            var s = MathF.Sign(path[i].Curvature * path[i].Direction);
            if (s == 0)
            {
                continue; // a straight piece neither ends nor extends a turn
            }
            if (s != sign)
            {
                sign = s;
                swept = 0f;
                counted = false;
            }
            swept += MathF.Abs(Wrap(path[i].Pose.Yaw - path[i - 1].Pose.Yaw));
            if (!counted && swept >= TurnAngle)
            {
                turns++;
                counted = true;
            }
        }
        return turns;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2 * MathF.PI;
        }
        while (a < -MathF.PI)
        {
            a += 2 * MathF.PI;
        }
        return a;
    }

    /// <summary>The figures as a text table, one level a line.</summary>
    public static string Table(IEnumerable<LevelFigures> figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| level | clearance (m/side) | drive (m) | turns | reversals | score |");
        sb.AppendLine("|---|---|---|---|---|---|");
        foreach (var f in figures)
        {
            sb.AppendLine(f.Parkable
                ? string.Format(c, "| {0} | {1:0.00} | {2:0.0} | {3} | {4} | {5:0.0} |", f.Level, f.Clearance, f.Length, f.Turns, f.Reversals, f.Score)
                : $"| {f.Level} | cannot be parked: {f.Proof.Failure} | | | | |");
        }
        return sb.ToString();
    }
}
