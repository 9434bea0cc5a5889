using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Game.State;
using Vireo.Vehicle.Drives;

namespace Vireo.Game.Level.Replays;

/// <summary>Why a kept drive is driven again.</summary>
public enum ReplayPurpose
{
    /// <summary>To check it ends where it ended (<c>--replay FILE</c>).</summary>
    Check,

    /// <summary>For the player to watch (a level button's Watch).</summary>
    Watch,
}

/// <summary>How a replay went.</summary>
public enum ReplayOutcome
{
    Running,

    /// <summary>Every step driven again; the fingerprint is the kept one.</summary>
    Matched,

    /// <summary>Every step driven again; the jeep went elsewhere.</summary>
    Diverged,

    /// <summary>The level was left before the last step.</summary>
    Cut,
}

/// <summary>
/// One kept drive driven again through the real gameplay scene: it sets up the saved choices the
/// scene sets itself up from (mode, level, jeep, the parking-lot layout's level) on a sheet over the
/// save (<see cref="OverlayPreferenceStore"/>), so nothing the replay does reaches the player's
/// save, and loads the scene; the scene's <see cref="DriveKeeper"/> takes it up, feeds the jeep
/// step by step and ends it with the fingerprint of the drive driven again. The sheet is lifted
/// when the replay's scene ends.
/// </summary>
public sealed class ReplaySession
{
    private IPreferenceStore? liftedTo;
    private bool wasInMemoryOnly;
    private bool wasMuted;
    private bool muting;

    private ReplaySession(ReplayFile file, string? path, ReplayPurpose purpose)
    {
        File = file;
        Path = path;
        Purpose = purpose;
    }

    public ReplayFile File { get; }

    /// <summary>The file it was read from, if any.</summary>
    public string? Path { get; }

    public ReplayPurpose Purpose { get; }

    /// <summary>The scene the replay was asked for from (a watch's Back goes there).</summary>
    public string ReturnScene { get; private set; } = SceneNames.MainMenu;

    /// <summary>Where in that scene it was asked for (a watch's Back opens it there), or null for the scene as it starts.</summary>
    public WatchPlace? ReturnPlace { get; private set; }

    public ReplayOutcome Outcome { get; private set; }

    /// <summary>The fingerprint of the drive driven again (once it ended).</summary>
    public ulong Fingerprint { get; private set; }

    /// <summary>Raised once when the replay ends (every step driven, or the level left first).</summary>
    public event Action<ReplaySession>? Ended;

    /// <summary>
    /// Sets up the replay of <paramref name="file"/> and asks for the gameplay scene (or starts the
    /// runtime in it when <paramref name="first"/>). Check the file with <see cref="ReplayCheck"/> first.
    /// </summary>
    public static ReplaySession Begin(Runtime runtime, ReplayFile file, string? path, ReplayPurpose purpose, bool first = false, LevelLayout? ownLevel = null, WatchPlace? returnPlace = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(file);
        var session = new ReplaySession(file, path, purpose) { ReturnPlace = returnPlace };
        var prefs = runtime.Prefs;
        if (Running(runtime) is { } watched && (runtime.Scenes.CurrentName is not { Length: > 0 } now || now == SceneNames.GamePlay))
        {
            // Watched again from its own end: back to where the first was asked for, and the save
            // beneath the sheet is the player's still. The sheet is the one that replay is ending
            // on; this one starts on a clean sheet, as the first did.
            session.ReturnScene = watched.ReturnScene;
            session.ReturnPlace ??= watched.ReturnPlace;
            (session.liftedTo, session.wasInMemoryOnly, session.wasMuted, session.muting) = (watched.liftedTo, watched.wasInMemoryOnly, watched.wasMuted, watched.muting);
            (watched.liftedTo, watched.muting) = (null, false);
            if (session.liftedTo != null)
            {
                prefs.Replace(new OverlayPreferenceStore(session.liftedTo));
            }
        }
        else
        {
            if (runtime.Scenes.CurrentName is { Length: > 0 } from && from != SceneNames.GamePlay)
            {
                session.ReturnScene = from;
            }
            if (prefs.Store is not OverlayPreferenceStore)
            {
                session.liftedTo = prefs.Store;
                session.wasInMemoryOnly = prefs.InMemoryOnly;
                prefs.Replace(new OverlayPreferenceStore(prefs.Store));
                prefs.InMemoryOnly = true;
            }
            // A drive driven again is no play of the player's: none of its events are counted.
            session.wasMuted = runtime.Analytics.Muted;
            session.muting = true;
            runtime.Analytics.Muted = true;
        }
        var h = file.Header;
        var mode = ModeTable.Of(h.Mode);
        var jeep = Vehicle.JeepCatalogue.All[h.Jeep];
        prefs.SetString(Keys.Modes, mode.ButtonName);
        prefs.SetInt(mode.ChosenLevelKey, h.Level);
        prefs.SetInt(Keys.JeepValue1, h.Jeep);
        prefs.SetInt(Keys.JeepNumber, h.Jeep);
        prefs.SetInt(jeep.ObjectName, 1);
        prefs.SetInt(Keys.LevelGS, h.LayoutLevel);
        if (h.OwnLevel)
        {
            if (ownLevel == null)
            {
                throw new ArgumentException($"the drive is of a player's own level ({h.LevelFile}); give that level", nameof(ownLevel));
            }
            OwnLevelPlay.Of(runtime).Play(ownLevel, OwnLevelOrigin.CommandLine);
        }
        if (h.ShowMe)
        {
            Autopilot.Autopilot.ShowNext(runtime);
        }
        Desk(runtime).Pending = session;
        runtime.Trace.Emit("replay", $"start {h.LevelName} {h.JeepName} steps={h.Steps.ToString(System.Globalization.CultureInfo.InvariantCulture)}" + (path != null ? " file=" + path : ""));
        if (first)
        {
            runtime.Start(SceneNames.GamePlay);
        }
        else
        {
            runtime.Scenes.Load(SceneNames.GamePlay);
        }
        return session;
    }

    /// <summary>The replay the gameplay scene starting now is to drive, taken (once).</summary>
    internal static ReplaySession? TakePending(Runtime runtime)
    {
        var desk = Desk(runtime);
        var s = desk.Pending;
        desk.Pending = null;
        return s;
    }

    /// <summary>The replay running in the runtime's scene, if one is.</summary>
    public static ReplaySession? Running(Runtime runtime) => Desk(runtime).Running;

    internal void Attach(Runtime runtime) => Desk(runtime).Running = this;

    internal void Finish(Runtime runtime, ReplayOutcome outcome, ulong fingerprint)
    {
        if (Outcome != ReplayOutcome.Running)
        {
            return;
        }
        Outcome = outcome;
        Fingerprint = fingerprint;
        var hex = PoseFingerprint.Hex(fingerprint);
        // The end line is the same whatever the outcome, so that it can be read alike after every replay.
        runtime.Trace.Emit("replay", outcome == ReplayOutcome.Cut ? $"cut fingerprint={hex}" : $"end fingerprint={hex}");
        if (outcome == ReplayOutcome.Diverged)
        {
            runtime.Trace.Emit("replay", $"diverged from {PoseFingerprint.Hex(File.Header.Fingerprint)}");
        }
        Ended?.Invoke(this);
    }

    /// <summary>The replay's scene ended: the save is the player's again.</summary>
    internal void Close(Runtime runtime)
    {
        var desk = Desk(runtime);
        if (desk.Running == this)
        {
            desk.Running = null;
        }
        if (liftedTo != null)
        {
            runtime.Prefs.Replace(liftedTo);
            runtime.Prefs.InMemoryOnly = wasInMemoryOnly;
            liftedTo = null;
        }
        if (muting)
        {
            runtime.Analytics.Muted = wasMuted;
            muting = false;
        }
    }

    /// <summary>A watch is left by its Back: the scene it goes to opens at <see cref="ReturnPlace"/> (taken there with <see cref="TakeReturn"/>).</summary>
    public void GoBack(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Desk(runtime).Return = ReturnPlace;
        runtime.Scenes.Load(ReturnScene);
    }

    /// <summary>Where the scene starting now is to open, a watch having gone back to it; taken (once).</summary>
    public static WatchPlace? TakeReturn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var desk = Desk(runtime);
        var place = desk.Return;
        desk.Return = null;
        return place;
    }

    private static ReplayDesk Desk(Runtime runtime)
    {
        var desk = runtime.Services.Get<ReplayDesk>();
        if (desk == null)
        {
            desk = new ReplayDesk();
            runtime.Services.Set(desk);
        }
        return desk;
    }

    /// <summary>A runtime's replays: the one asked for, the one running.</summary>
    private sealed class ReplayDesk
    {
        public ReplaySession? Pending;
        public ReplaySession? Running;
        public WatchPlace? Return;
    }
}

/// <summary>Where in the main menu a watch was asked for: the replays list (at its page), or a mode's level list.</summary>
public sealed record WatchPlace(string Panel, int Page = 0)
{
    /// <summary>The "Replays" list.</summary>
    public const string ReplaysList = "ReplaysPanel";

    public static WatchPlace Replays(int page) => new(ReplaysList, page);

    /// <summary>The level list of <paramref name="mode"/>.</summary>
    public static WatchPlace Levels(Mode mode) => new(mode switch
    {
        Mode.Ground => "GroundLevelPanel",
        Mode.ParkingLot => "ParkingLevelPanel",
        _ => "MultyLevelPanel",
    });
}
