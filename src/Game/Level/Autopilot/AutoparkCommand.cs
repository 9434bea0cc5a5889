using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// <c>autopark</c>: the autopilot takes the shown player jeep from where it stands and parks it;
/// the script goes on when the completion bar is full and the level complete, when the level
/// fails, or after <see cref="TimeLimit"/> seconds of game time. Trace: <c>autopark start LEVEL
/// JEEP</c>, then <c>autopark drive …</c> (the drive's figures) and <c>autopark parked after S s,
/// N crashes</c> (the crashes since the autopilot took the wheel), or <c>autopark failed: REASON</c>
/// (the script then fails, exit 1).
/// </summary>
public sealed class AutoparkCommand : IScriptCommand
{
    /// <summary>Game seconds the autopilot is given to complete the level.</summary>
    public const float TimeLimit = 150f;

    public string Verb => "autopark";

    public string Usage => "autopark";

    public string? Check(IReadOnlyList<string> args) => args.Count == 0 ? null : "autopark takes no arguments";

    public IScriptActivity Start(Runtime runtime, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var pilot = Autopilot.Of(runtime) ?? throw Failed(runtime, $"scene \"{runtime.Scenes.CurrentName}\" has no autopilot");
        var (jeep, level, problem) = Autopilot.FindPlayer(runtime);
        if (problem != null)
        {
            throw Failed(runtime, problem);
        }
        var goal = level!.Goal ?? throw Failed(runtime, $"{level.Name} has no bay with a parking goal");
        var crashes = pilot.Host.CrashesOf(jeep!);
        runtime.Trace.Emit("autopark", $"start {level.Name} {jeep!.Owner.Name}");
        pilot.Engage(jeep, level);
        return new Drive(runtime, pilot, jeep, goal, crashes);
    }

    private static ScriptFailure Failed(Runtime runtime, string why)
    {
        runtime.Trace.Emit("autopark", "failed: " + why);
        return new ScriptFailure("autopark failed: " + why, reported: true);
    }

    private sealed class Drive(Runtime runtime, Autopilot pilot, VehicleController jeep, IParkingGoal goal, ICrashCount? crashes) : IScriptActivity
    {
        private float seconds;

        /// <summary>The crashes the jeep had had before the autopilot took it (a drive's own are counted from there).</summary>
        private readonly int before = crashes?.Hits ?? 0;

        /// <summary>Crashes since the autopilot took the wheel.</summary>
        private int Crashes => (crashes?.Hits ?? 0) - before;

        public bool Done()
        {
            seconds += runtime.Time.DeltaTime;
            if (goal.IsDone)
            {
                Figures();
                runtime.Trace.Emit("autopark", string.Format(CultureInfo.InvariantCulture, "parked after {0:0.0} s, {1} crashes", seconds, Crashes));
                pilot.Disengage();
                return true;
            }
            string? why = null;
            if (crashes is { LevelFailed: true })
            {
                why = $"the level failed after {crashes.Hits} crashes";
            }
            else if (pilot.State == AutopilotState.Failed)
            {
                why = pilot.Failure;
            }
            else if (seconds >= TimeLimit)
            {
                why = string.Format(CultureInfo.InvariantCulture, "not parked after {0:0} s", TimeLimit);
            }
            if (why == null)
            {
                return false;
            }
            Figures();
            pilot.Disengage();
            throw Failed(runtime, why);
        }

        private void Figures()
        {
            var f = pilot.Figures;
            runtime.Trace.Emit("autopark", string.Format(CultureInfo.InvariantCulture,
                "drive {0:0.0} m, {1} reversals, {2} steering reversals, smallest gap {3:0.00} m, {4} replans, jeep {5}",
                f.Length, f.Reversals, f.SteeringReversals, float.IsPositiveInfinity(f.SmallestGap) ? -1f : f.SmallestGap, f.Replans, jeep.Owner.Name));
        }
    }
}
