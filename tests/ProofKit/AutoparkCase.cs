using System.Globalization;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.ProofKit;

/// <summary>Where an autopilot drive of the proof starts from.</summary>
public enum StartPose
{
    /// <summary>The level's start, as a player finds it.</summary>
    Start,

    /// <summary>The start shifted 1 m to the side and turned 10° (the side seeded).</summary>
    Shifted,

    /// <summary>A free pose about halfway from the start to the bay, facing away from the bay.</summary>
    FacingAway,

    /// <summary>A free pose about 2.5 m beside the bay, along it.</summary>
    BesideBay,

    /// <summary>Multi Story only: standing on a ramp, up or down it (seeded).</summary>
    OnRamp,

    /// <summary>The jeep driven into the obstacle nearest its start and left touching it (one crash before the autopilot takes over).</summary>
    Touching,

    /// <summary>The autopilot engaged in the level's first 0.2 s, the instruction panel still up (a Parking Lot level still in its flight).</summary>
    FirstMoment,

    /// <summary>A free place anywhere on the level's floors, at any heading (the bench's sweep; seeded by <see cref="AutoparkCase.Sample"/>).</summary>
    Anywhere,
}

/// <summary>
/// One autopilot drive of a level, as a player's game runs it: the script lines that choose the
/// level and the jeep, load the gameplay scene, bring the jeep to its <see cref="Pose"/> and end in
/// <c>autopark</c>.
/// </summary>
public sealed record AutoparkCase(LevelLayout Level, int Jeep, string JeepName, StartPose Pose = StartPose.Start, int Sample = 0)
{
    /// <summary>The drive's name: level, jeep, and the pose where it is not the start.</summary>
    public string Name => Pose switch
    {
        StartPose.Start => $"{Level.Name}, {JeepName}",
        StartPose.Anywhere => $"{Level.Name}, {JeepName}, {Words(Pose)} #{Sample}",
        _ => $"{Level.Name}, {JeepName}, {Words(Pose)}",
    };

    /// <summary>The pose's name as the proof lists it.</summary>
    public static string Words(StartPose pose) => pose switch
    {
        StartPose.Start => "from the start",
        StartPose.Shifted => "shifted start",
        StartPose.FacingAway => "halfway, facing away",
        StartPose.BesideBay => "beside the bay",
        StartPose.OnRamp => "on a ramp",
        StartPose.Touching => "touching an obstacle",
        StartPose.Anywhere => "anywhere",
        _ => "in the first moment",
    };

    /// <summary>
    /// The lines that bring the jeep from the level's start to the pose (empty from the start), or
    /// null when the level offers no such pose (no ramp; nowhere free) — worked out once.
    /// </summary>
    public IReadOnlyList<string>? Placing => ProofPoses.Placing(this);

    /// <summary>Whether the level offers the pose at all (a ramp for <see cref="StartPose.OnRamp"/>, a free place for the others).</summary>
    public bool Applies => Placing != null;

    /// <summary>
    /// The drive's script lines, without <c>quit</c>: the first, <c>set-pref ProofDrive int MARK</c>,
    /// marks where the drive begins in a trace of several drives; after the first drive of a run,
    /// <c>align-clock</c> follows it.
    /// </summary>
    public IReadOnlyList<string> Lines(int mark = 1)
    {
        var mode = ModeTable.Of(Level.Mode);
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            $"set-pref {MarkKey} int {mark.ToString(c)}",
        };
        if (mark > 1)
        {
            // After other drives in the same run: the physics clock in the phase of a run's start, so the drive steps as it does alone.
            lines.Add("align-clock");
        }
        lines.AddRange(new[]
        {
            // No advertisement comes between the drives of a process (one after a completion would cover the next OK).
            "network off",
            $"set-pref Modes string {mode.ButtonName}",
            $"set-pref {mode.ChosenLevelKey} int {Level.Number.ToString(c)}",
            // The jeep last stepped to and the jeep confirmed, owned (the level drives the confirmed one).
            $"set-pref JeepValue1 int {Jeep.ToString(c)}",
            $"set-pref JeepNumber int {Jeep.ToString(c)}",
            $"set-pref \"{JeepName}\" int 1",
            "load GamePlay",
        });
        if (Pose == StartPose.FirstMoment)
        {
            lines.Add("frames 6");
        }
        else
        {
            // A Parking Lot level opens with its flight over the car park; the instruction panel follows it.
            lines.Add(Level.Mode == Mode.ParkingLot ? "wait 5.3" : "frames 2");
            lines.Add("press OkBut");
            lines.AddRange(Placing ?? Array.Empty<string>());
        }
        lines.Add("autopark");
        return lines;
    }

    /// <summary>The drive as a script of its own (it quits at the end).</summary>
    public string Script() => string.Join('\n', Lines().Append("quit")) + "\n";

    /// <summary>The preference key whose trace line marks where a drive begins.</summary>
    public const string MarkKey = "ProofDrive";
}
