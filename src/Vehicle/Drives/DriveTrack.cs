using System.Numerics;

namespace Vireo.Vehicle.Drives;

/// <summary>
/// A drive as its driver made it: the pose the jeep started from, then one <see cref="DriveStep"/>
/// per physics step, and the placements that moved the jeep between steps. Held as runs of equal
/// steps, so a jeep standing still costs nothing however long it stands.
/// </summary>
public sealed class DriveTrack
{
    /// <summary>Most steps a track holds: an hour of driving at 50 steps a second.</summary>
    public const int MaxSteps = 60 * 60 * 50;

    private readonly List<(DriveStep Step, int Count)> runs = new();
    private readonly List<DrivePlacement> placements = new();

    /// <summary>The jeep's object pose before the first step.</summary>
    public Vector3 StartPosition { get; set; }

    public Quaternion StartRotation { get; set; } = Quaternion.Identity;

    /// <summary>Steps held.</summary>
    public int Count { get; private set; }

    /// <summary>Whether a step was refused because the track was full (<see cref="MaxSteps"/>).</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The runs of equal steps, in order.</summary>
    public IReadOnlyList<(DriveStep Step, int Count)> Runs => runs;

    /// <summary>The placements, by step.</summary>
    public IReadOnlyList<DrivePlacement> Placements => placements;

    /// <summary>Adds the next step; false (and nothing added) once the track holds <see cref="MaxSteps"/>.</summary>
    public bool Add(in DriveStep step)
    {
        if (Count >= MaxSteps)
        {
            Overflowed = true;
            return false;
        }
        if (runs.Count > 0 && SameBits(runs[^1].Step, step))
        {
            runs[^1] = (runs[^1].Step, runs[^1].Count + 1);
        }
        else
        {
            runs.Add((step, 1));
        }
        Count++;
        return true;
    }

    /// <summary>Adds a run of <paramref name="count"/> equal steps (reading a kept drive).</summary>
    public void AddRun(in DriveStep step, int count)
    {
        if (count <= 0 || Count + (long)count > MaxSteps)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"a run of {count} steps does not fit a track of at most {MaxSteps}");
        }
        if (runs.Count > 0 && SameBits(runs[^1].Step, step))
        {
            runs[^1] = (runs[^1].Step, runs[^1].Count + count);
        }
        else
        {
            runs.Add((step, count));
        }
        Count += count;
    }

    /// <summary>Notes a placement before step <see cref="DrivePlacement.Step"/> (steps in order).</summary>
    public void AddPlacement(in DrivePlacement p)
    {
        if (p.Step < 0 || (placements.Count > 0 && p.Step < placements[^1].Step))
        {
            throw new ArgumentOutOfRangeException(nameof(p), $"a placement before step {p.Step} comes after one before step {placements[^1].Step}");
        }
        placements.Add(p);
    }

    /// <summary>The steps one by one, in order.</summary>
    public IEnumerable<DriveStep> Steps()
    {
        foreach (var (step, count) in runs)
        {
            for (var i = 0; i < count; i++)
            {
                yield return step;
            }
        }
    }

    /// <summary>Equal to the last bit: a replay must get the very same floats.</summary>
    public static bool SameBits(in DriveStep a, in DriveStep b) =>
        a.Gear == b.Gear && a.GearReselected == b.GearReselected
        && Bits(a.Input.Throttle) == Bits(b.Input.Throttle) && Bits(a.Input.Brake) == Bits(b.Input.Brake)
        && Bits(a.Input.Steer) == Bits(b.Input.Steer) && Bits(a.Input.SteerRate) == Bits(b.Input.SteerRate)
        && a.Input.Handbrake == b.Input.Handbrake && a.Input.Gear == b.Input.Gear;

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);
}
