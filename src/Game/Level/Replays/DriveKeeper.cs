using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.State;
using Vireo.Vehicle;
using Vireo.Vehicle.Drives;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// Keeps every drive of the gameplay scene, and drives kept drives again. From the scene's first
/// physics step it keeps the driven jeep's inputs step by step (<see cref="DriveTape"/>); the drive
/// ends at the step the bar is full, at the crash that fails the level, or when the level is left
/// or the game closed — with the fingerprint of that step, before the completion replay moves the
/// jeep. It then keeps the drive in <c>replays/recent/</c> (and as the level's best run when it
/// beats the one kept) and the trace says <c>drive end fingerprint=HEX file=PATH</c>.
/// When the scene was loaded for a replay (<see cref="ReplaySession"/>), the jeep is fed the kept
/// drive instead, the instruction panel closes at the step it closed, and after the last kept step
/// the trace says <c>replay end fingerprint=HEX</c>.
/// </summary>
public sealed class DriveKeeper : Behaviour
{
    /// <summary>The scene's autopilot (its drives are kept as its; a replay of one it showed keeps it from driving).</summary>
    public Autopilot.Autopilot? Pilot;

    /// <summary>Every bay of the scene (the game's levels and a player's own; only the shown level's reports), found when the scene starts.</summary>
    public IReadOnlyList<CompFail> Goals { get; private set; } = Array.Empty<CompFail>();

    private VehicleController? jeep;
    private LevelLayout? level;
    private DriveTape? tape;
    private DriveFeed? feed;
    private ReplaySession? session;
    private bool ended;
    private int countdownStep = -1;
    private bool driverDrove;
    private bool showMe;

    /// <summary>The drive as kept once it ended (also when no file could be written), else null.</summary>
    public ReplayFile? Kept { get; private set; }

    /// <summary>Where the drive was kept, once it ended; null when it was kept in memory only.</summary>
    public string? KeptPath { get; private set; }

    /// <summary>The replay this scene drives, or null when the player drives.</summary>
    public ReplaySession? Session => session;

    /// <summary>The jeep being kept or fed.</summary>
    public VehicleController? Jeep => jeep;

    /// <summary>The level being driven (the game's or a player's own), once the scene started.</summary>
    public LevelLayout? Level => level;

    /// <summary>Physics steps of the drive so far (kept, or fed from a kept drive).</summary>
    public int StepsDriven => tape?.Steps ?? feed?.Steps ?? 0;

    /// <summary>The step the countdown started at, or −1 while it has not.</summary>
    public int CountdownStep => session != null ? (CompFail.TimeStart ? session.File.Header.CountdownStep : -1) : countdownStep;

    /// <summary>The drive driven again for the completion replay, once the drive parked.</summary>
    public GhostRun? CompletionRun { get; private set; }

    /// <summary>The player asked for this drive to be kept for good (in <c>replays/kept/</c>), as it ends.</summary>
    public bool KeepAsked { get; private set; }

    /// <summary>Where the drive was kept for good, once it was.</summary>
    public string? KeptForGoodPath { get; private set; }

    /// <summary>
    /// Keeps this drive for good once it ends (now, if it has): "Keep" on the Show me strip, for a
    /// drive of the autopilot's the player wants to watch again. A replay driven here is no drive to keep.
    /// </summary>
    public void KeepForGood()
    {
        if (session != null || KeepAsked)
        {
            return;
        }
        KeepAsked = true;
        if (ended && Kept != null)
        {
            WriteForGood();
        }
    }

    private void WriteForGood()
    {
        if (ReplayShelf.Of(Runtime) is not { } shelf)
        {
            Runtime.Trace.Emit("drive", "not kept for good: the save is not a file");
            return;
        }
        try
        {
            KeptForGoodPath = shelf.KeepForGood(Kept!);
            Runtime.Trace.Emit("drive", "kept file=" + KeptForGoodPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Trace.Emit("drive", "not kept for good: " + e.Message);
            shelf.SayOnce(Runtime, $"the drives cannot be kept in {shelf.Folder} ({e.Message}); they are not kept while that lasts");
        }
    }

    /// <summary>The step at which the recorder began recording (the completion replay starts there), or −1.</summary>
    private int recordStart = -1;

    /// <summary>Raised once when the drive has ended and been kept.</summary>
    public event Action<DriveKeeper>? DriveEnded;

    /// <summary>The keeper of the runtime's current scene, or null.</summary>
    public static DriveKeeper? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.CurrentScene is { } scene)
        {
            foreach (var k in scene.AllComponents<DriveKeeper>())
            {
                return k;
            }
        }
        return null;
    }

    protected override void OnStart()
    {
        session = ReplaySession.TakePending(Runtime);
        var boot = Gameply_Menu.instance;
        jeep = boot?.ChosenJeep?.Get<VehicleController>();
        level = ShownLevel(boot);
        if (jeep == null || level == null)
        {
            if (session != null)
            {
                Log("replay: the gameplay scene shows no level to drive it in");
                session.Finish(Runtime, ReplayOutcome.Cut, 0);
            }
            return;
        }
        Goals = Owner.Scene!.AllComponents<CompFail>().ToList();
        foreach (var g in Goals)
        {
            g.Parked += OnParked;
        }
        if (jeep.Owner.Get<levelfailed>() is { } crashes)
        {
            crashes.Failed += OnFailed;
        }
        showMe = Pilot is { IsShowing: true };
        if (session != null)
        {
            session.Attach(Runtime);
            if (showMe)
            {
                // It drove itself then; now the kept drive does, and the show does not end the level early.
                Pilot!.CancelInvoke();
            }
            feed = new DriveFeed(session.File.Track);
            feed.Finished += OnReplayFinished;
            jeep.StepStarting += OnReplayStep;
            feed.Attach(jeep);
            return;
        }
        tape = new DriveTape(jeep);
        jeep.StepStarting += OnKeptStep;
        if (LevelVehicle.Recorder(Runtime) is { } recorder)
        {
            recorder.StateChanged += OnRecorder;
        }
    }

    private void OnRecorder(RecorderState state)
    {
        if (state == RecorderState.Recording && tape != null && !ended)
        {
            recordStart = tape.Steps;
        }
    }

    private LevelLayout? ShownLevel(Gameply_Menu? boot)
    {
        if (boot?.OwnLevel is { } own)
        {
            return own.Get<LevelInfo>()?.Layout;
        }
        var mode = ModeTable.ByButtonName(Prefs.GetString(Keys.Modes));
        if (boot == null || mode == null || boot.currentLevel < 1)
        {
            return null;
        }
        var layouts = mode.Mode switch
        {
            Mode.Ground => boot.GroundLevels,
            Mode.ParkingLot => boot.ParkingLevels,
            _ => boot.MultyStoryLevels,
        };
        return boot.currentLevel <= layouts.Length ? layouts[boot.currentLevel - 1].Get<LevelInfo>()?.Layout : null;
    }

    private void OnKeptStep(VehicleController v, DriveStep step)
    {
        if (countdownStep < 0 && CompFail.TimeStart)
        {
            countdownStep = tape!.Steps - 1;
        }
        driverDrove |= v.Driver != null && v.InputOverride == null;
    }

    private void OnReplayStep(VehicleController v, DriveStep step)
    {
        // The instruction panel closes at the step it closed in the drive (it was a press then).
        if (feed!.Steps == session!.File.Header.CountdownStep && !CompFail.TimeStart)
        {
            Gameply_Menu.instance?.OkBut();
        }
    }

    private void OnReplayFinished(ulong fingerprint)
    {
        var outcome = feed!.StartedElsewhere || fingerprint != session!.File.Header.Fingerprint ? ReplayOutcome.Diverged : ReplayOutcome.Matched;
        session!.Finish(Runtime, outcome, fingerprint);
    }

    private void OnParked(CompFail goal)
    {
        if (goal.Owner.IsShown)
        {
            var stars = goal.Stars;
            End(DriveEnd.Parked, stars?.Result ?? 0, stars?.Seconds ?? Math.Max(0f, 180f - goal.timeRemaining));
        }
    }

    private void OnFailed(levelfailed counter)
    {
        if (jeep != null && counter.Owner == jeep.Owner)
        {
            End(DriveEnd.Failed, 0, Seconds());
        }
    }

    protected override void OnQuit() => End(DriveEnd.Quit, 0, Seconds());

    protected override void OnEnded()
    {
        End(DriveEnd.Left, 0, Seconds());
        CompletionRun?.Dispose();
        if (LevelVehicle.Recorder(Runtime) is { } recorder)
        {
            recorder.StateChanged -= OnRecorder;
        }
        if (session != null)
        {
            session.Finish(Runtime, ReplayOutcome.Cut, feed?.Fingerprint ?? 0);
            session.Close(Runtime);
            feed?.Detach();
        }
    }

    /// <summary>Where a player's own level was played from: its file in "My levels", else the file it was read from.</summary>
    private string OwnLevelPath(LevelLayout own)
    {
        if (OwnLevelPlay.Of(Runtime).Name is { } name)
        {
            var path = Editor.OwnLevelStore.For(Runtime).PathOf(name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return Path.GetFullPath(own.File);
    }

    /// <summary>Seconds of the countdown used so far.</summary>
    private float Seconds()
    {
        foreach (var g in Goals)
        {
            if (g.Owner.IsShown)
            {
                return Math.Max(0f, 180f - g.timeRemaining);
            }
        }
        return 0f;
    }

    /// <summary>
    /// Writes the drive into the shelf's recent drives and offers it as the level's best. A disk
    /// that refuses (full, read-only) costs the file, never the level: the trace says so for each
    /// drive, the log once a game.
    /// </summary>
    private void Keep(ReplayShelf shelf, ReplayFile file, string hex)
    {
        try
        {
            KeptPath = shelf.KeepRecent(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Trace.Emit("drive", $"end fingerprint={hex}");
            Runtime.Trace.Emit("drive", "not kept: " + e.Message);
            shelf.SayOnce(Runtime, $"the drives cannot be kept in {shelf.Folder} ({e.Message}); they are not kept while that lasts");
            return;
        }
        Runtime.Trace.Emit("drive", $"end fingerprint={hex} file={KeptPath}");
        try
        {
            if (shelf.OfferBest(file, out var best))
            {
                var h = file.Header;
                Runtime.Trace.Emit("drive", $"best {h.LevelName} {h.Stars.ToString(CultureInfo.InvariantCulture)} stars in {Vireo.Engine.Diagnostics.Trace.Number(h.Seconds)} s file={best}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Trace.Emit("drive", "best not kept: " + e.Message);
            shelf.SayOnce(Runtime, $"the best run cannot be kept in {shelf.BestFolder} ({e.Message}); the one kept before stays");
        }
    }

    private void End(DriveEnd how, int stars, float seconds)
    {
        if (ended || tape == null || jeep == null || level == null)
        {
            return;
        }
        ended = true;
        tape.Stop();
        jeep.StepStarting -= OnKeptStep;
        if (tape.Steps == 0)
        {
            return; // left before the first step: no drive
        }
        var own = level.Number == LevelNames.Own;
        var settings = jeep.Settings;
        var index = JeepCatalogue.All.ToList().FindIndex(j => j.ObjectName == settings.ObjectName);
        var world = Vireo.Engine.Physics.PhysicsWorld.For(Runtime);
        var header = new ReplayHeader
        {
            GameVersion = GameInfo.Version,
            Recorded = DateTime.UtcNow,
            Mode = level.Mode,
            Level = level.Number,
            LevelFile = own ? OwnLevelPath(level) : level.File,
            LevelHash = ReplayCheck.LevelHash(level),
            OwnLevel = own,
            LayoutLevel = Math.Clamp(Prefs.GetInt(Keys.LevelGS), 0, ModeTable.ParkingLot.LevelCount),
            Jeep = Math.Max(0, index),
            JeepName = settings.ObjectName,
            JeepHash = ReplayCheck.JeepHash(settings),
            PhysicsStep = Vireo.Engine.Time.GameTime.FixedDeltaTime,
            WorldSteps = world.StepsPerFixedStep,
            Substeps = world.SubstepCount,
            Driver = driverDrove || showMe ? ReplayHeader.AutopilotDriver : ReplayHeader.PlayerDriver,
            ShowMe = showMe,
            End = how,
            Steps = tape.Steps,
            CountdownStep = countdownStep,
            Fingerprint = tape.Fingerprint,
            Seconds = seconds,
            Stars = how == DriveEnd.Parked ? stars : 0,
            Hits = jeep.Owner.Get<levelfailed>()?.Hits ?? 0,
        };
        Kept = new ReplayFile(header, tape.Track);
        var hex = PoseFingerprint.Hex(header.Fingerprint);
        if (ReplayShelf.Of(Runtime) is not { } shelf)
        {
            Runtime.Trace.Emit("drive", $"end fingerprint={hex}");
            Runtime.Trace.Emit("drive", "not kept: the save is not a file");
        }
        else
        {
            Keep(shelf, Kept, hex);
        }
        if (KeepAsked)
        {
            WriteForGood();
        }
        if (how == DriveEnd.Parked && LevelVehicle.Recorder(Runtime) is { } rec && GhostRun.WorldOf(Runtime) is { } ghostWorld)
        {
            // The completion replay plays the drive driven again from what the driver did, not
            // its recorded poses: from where the recording began, to the step the bar was full.
            CompletionRun = GhostRun.Start(Kept, level, ghostWorld, Math.Max(0, recordStart));
            rec.PlayInstead = CompletionRun;
        }
        if (tape.Track.Overflowed)
        {
            Log($"the drive went on longer than {DriveTrack.MaxSteps / 3000} minutes: it is kept up to then");
        }
        DriveEnded?.Invoke(this);
    }
}
