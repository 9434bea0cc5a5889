using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// "Ghost of your best": while the setting is on (<see cref="Keys.GhostOfBest"/>) and the level
/// has a best run that replays in this game, a see-through jeep drives that run beside the player.
/// The run is driven again in a world of its own (<see cref="GhostRun"/>); the ghost is only a look
/// (<see cref="JeepLook"/>) — no body, no collider — so it touches nothing and changes nothing of the
/// player's drive. It keeps the player's time: it waits at the start until the countdown starts,
/// then drives its run from the step its own countdown started, step for step with the player's.
/// </summary>
public sealed class GhostJeep : Behaviour
{
    /// <summary>The ghost's object.</summary>
    public const string GhostName = "Ghost Jeep";

    /// <summary>The ghost's colour: a pale blue, mostly see-through.</summary>
    public static readonly Rgba Tint = new(150, 205, 255, 96);

    private DriveKeeper? keeper;
    private GhostRun? run;
    private JeepLook? look;
    private int runCountdown;

    /// <summary>The best run the ghost drives, once it drives one.</summary>
    public ReplayFile? Best { get; private set; }

    /// <summary>The ghost's look, when there is a ghost in this level.</summary>
    public JeepLook? Look => look;

    /// <summary>The run driven again, once it started.</summary>
    public GhostRun? Run => run;

    /// <summary>Why there is no ghost in this level, when the setting is on but none drives.</summary>
    public string? WhyNone { get; private set; }

    protected override void OnStart()
    {
        keeper = DriveKeeper.Of(Runtime);
        if (Prefs.GetInt(Keys.GhostOfBest) == 0 || keeper?.Level is not { } level || keeper.Jeep == null || keeper.Session != null)
        {
            return;
        }
        if (ReplayShelf.Of(Runtime) is not { } shelf)
        {
            return;
        }
        var key = ReplayShelf.LevelKey(level.Number == LevelNames.Own, level.Mode, level.Number, ReplayCheck.LevelHash(level));
        var best = shelf.Best(key, out var problem);
        if (best != null && ReplayCheck.Problem(best.Header, null, Editor.OwnLevelStore.For(Runtime).Folder) is { } why)
        {
            problem = $"the best run of {level.Name} does not replay here: {why}";
            best = null;
        }
        if (best == null)
        {
            WhyNone = problem ?? $"{level.Name} has no best run yet";
            if (problem != null)
            {
                Log("ghost: " + problem);
            }
            return;
        }
        Best = best;
        runCountdown = best.Header.CountdownStep;
        look = JeepFactory.BuildLook(Owner.Scene!, JeepCatalogue.All[best.Header.Jeep], GhostName);
        foreach (var shape in look.Shapes)
        {
            // The jeep's own colours, washed towards the tint, and see-through.
            var c = shape.Color;
            shape.Color = new Rgba((byte)((c.R + 2 * Tint.R) / 3), (byte)((c.G + 2 * Tint.G) / 3), (byte)((c.B + 2 * Tint.B) / 3), Tint.A);
        }
        if (GhostRun.WorldOf(Runtime) is not { } world)
        {
            return;
        }
        run = GhostRun.Start(best, level, world);
    }

    /// <summary>The ghost's step for the player's: its countdown started at its own step, the player's at theirs.</summary>
    public int GhostStep()
    {
        if (keeper == null)
        {
            return 0;
        }
        var steps = keeper.StepsDriven;
        var started = keeper.CountdownStep;
        if (started < 0 || runCountdown < 0)
        {
            return Math.Min(steps, Math.Max(0, runCountdown));
        }
        return runCountdown + (steps - started);
    }

    private bool failureTold;

    protected override void OnLateFrame()
    {
        if (run is { IsComplete: true, Failure: { } failure } && !failureTold)
        {
            failureTold = true;
            Log("ghost: the best run could not be driven again: " + failure);
        }
        if (look == null || run == null)
        {
            return;
        }
        // Frame i is the ghost after its step i + 1; between steps, the way the player's jeep is
        // drawn. Frames come in far quicker than they are shown: waiting for the one due makes the
        // ghost stand at the same place at the same moment whatever the machine's speed.
        var step = GhostStep();
        var to = Math.Max(0, step - 1);
        if (!run.WaitFor(to))
        {
            if (run.Count == 0)
            {
                return;
            }
            to = run.Count - 1; // past the run's end it stands where the run ended
        }
        var from = Math.Max(0, to - 1);
        var blend = to == 0 || step - 1 > to ? 1f : Time.PhysicsBlend;
        look.Show(run[from], run[to], blend);
        if (!look.Root.ActiveSelf)
        {
            look.Root.SetActive(true);
        }
    }

    protected override void OnEnded() => run?.Dispose();
}
