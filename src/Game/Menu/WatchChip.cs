using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Replays;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// "Watch" on a level's button: shown while the level has a best run that replays in this game,
/// it plays that run in the gameplay scene (<see cref="ReplayPurpose.Watch"/>). A best run of
/// another version, or of a level changed since, is not offered.
/// </summary>
public sealed class WatchChip : Behaviour
{
    public const string Label = "Watch";

    public Mode Mode;
    public int Level;

    /// <summary>The chip's own object (shown or hidden by this behaviour, which sits beside it).</summary>
    [Required] public SceneObject Chip = null!;

    private ReplayFile? best;
    private string? path;

    /// <summary>The best run the chip plays, when it is shown.</summary>
    public ReplayFile? Best => best;

    protected override void OnStart() => Refresh();

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        best = null;
        if (ReplayShelf.Of(Runtime) is { } shelf)
        {
            var key = ReplayShelf.LevelKey(Mode, Level);
            var kept = shelf.Best(key, out _);
            if (kept != null && ReplayCheck.Problem(kept.Header) == null)
            {
                best = kept;
                path = shelf.BestPath(key);
            }
        }
        if (Chip.ActiveSelf != (best != null))
        {
            Chip.SetActive(best != null);
        }
    }

    public void Watch()
    {
        if (best != null)
        {
            ReplaySession.Begin(Runtime, best, path, ReplayPurpose.Watch, returnPlace: WatchPlace.Levels(Mode));
        }
    }
}
