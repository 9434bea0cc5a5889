using Vireo.Game.Level.Autopilot;

namespace Vireo.Game.Level;

// What the game's other parts add to the parking goal: the stars, the bay's feedback, the
// autopilot's "Show me", a player's own level (no coins), the bay's lines, and the moment a drive parks.
public sealed partial class CompFail
{
    /// <summary>Judges the stars of the completion when the bar is full (the game's own addition; optional).</summary>
    public Aids.LevelStars? Stars;

    /// <summary>Says why the jeep standing in the bay does not count (the game's own addition; optional).</summary>
    public BayFeedback? Feedback;

    /// <summary>The scene's autopilot: while it shows the level ("Show me") the bay pays nothing and completes nothing.</summary>
    public Autopilot.Autopilot? Pilot;

    /// <summary>False for a player's own level: parking in it earns no coins.</summary>
    public bool EarnsCoins = true;

    /// <summary>Whether the jeep in the zone is parked: the bay's lines and heading, set when the scene is built.</summary>
    public BayJudge Bay { get; } = new();

    public bool IsDone => isDone;

    /// <summary>Raised once a scene load, at the first stay report that finds the bar full (the stars judged): the drive has parked.</summary>
    public event Action<CompFail>? Parked;

    internal void RaiseParked() => Parked?.Invoke(this);
}
