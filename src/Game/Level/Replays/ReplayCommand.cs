using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Vehicle.Drives;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// <c>replay FILE</c>: drives a kept drive again through the gameplay scene (its level, its jeep,
/// its inputs step by step, nothing reaching the save) and goes on once its last step is driven.
/// Trace: <c>replay start LEVEL JEEP steps=N file=FILE</c>, then <c>replay end fingerprint=HEX</c>
/// once its last step is driven, and <c>replay diverged from HEX</c> after it when it ended elsewhere
/// than the drive (HEX the drive's; the script then fails, exit 1). A file that is no kept drive, is damaged, or does not replay in this game
/// (another version, a changed level) fails the command with the reason: <c>replay refused: …</c>.
/// </summary>
public sealed class ReplayCommand : IScriptCommand
{
    public string Verb => "replay";

    public string Usage => "replay FILE";

    public string? Check(IReadOnlyList<string> args) => args.Count == 1 ? null : "replay takes the file of a kept drive";

    public IScriptActivity Start(Runtime runtime, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(args);
        var (file, own, problem) = Open(args[0], Editor.OwnLevelStore.For(runtime).Folder);
        if (file == null)
        {
            runtime.Trace.Emit("replay", "refused: " + problem);
            throw new ScriptFailure("replay refused: " + problem, reported: true);
        }
        var session = ReplaySession.Begin(runtime, file, args[0], ReplayPurpose.Check, ownLevel: own);
        return new Activity(runtime, session);
    }

    /// <summary>
    /// Reads and checks a kept drive: the file (and, for a player's own level, that level, looked for
    /// in <paramref name="ownLevelsFolder"/> too), or null with why it cannot be replayed here.
    /// </summary>
    public static (ReplayFile? File, LevelLayout? OwnLevel, string? Problem) Open(string path, string? ownLevelsFolder)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path);
        }
        catch (DriveFormatException e)
        {
            return (null, null, $"{path}: {e.Message}");
        }
        var why = ReplayCheck.Problem(file.Header, null, ownLevelsFolder, out var own);
        return why == null ? (file, own, null) : (null, null, $"{path}: {why}");
    }

    private sealed class Activity(Runtime runtime, ReplaySession session) : IScriptActivity
    {
        /// <summary>Frames of grace beyond the drive's own length (the scene's load, its first frames).</summary>
        private const int SpareSeconds = 30;

        private double waited;

        public bool Done()
        {
            waited += runtime.Time.UnscaledDeltaTime;
            switch (session.Outcome)
            {
                case ReplayOutcome.Matched:
                    return true;
                case ReplayOutcome.Diverged:
                    throw new ScriptFailure($"replay diverged: it ended at fingerprint {PoseFingerprint.Hex(session.Fingerprint)}, the drive at {PoseFingerprint.Hex(session.File.Header.Fingerprint)}", reported: true);
                case ReplayOutcome.Cut:
                    throw new ScriptFailure("replay cut short: the level was left before its last step", reported: false);
            }
            if (waited > session.File.Header.Steps * Vireo.Engine.Time.GameTime.FixedDeltaTime + SpareSeconds)
            {
                throw new ScriptFailure($"replay did not end: {session.File.Header.Steps} steps were not driven within {SpareSeconds} s of their time (was the game paused?)");
            }
            return false;
        }
    }
}
