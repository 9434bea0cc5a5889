namespace Vireo.Game.State;

/// <summary>
/// The level-selection scenes used in this run, as a level's analytics events report them: the
/// menu keeps the record, the level reads it (the runtime's services hold it).
/// </summary>
public interface ISelectionRecord
{
    /// <summary>Whether the selection scene of <paramref name="mode"/> chose a level in this run; <paramref name="level"/> is the one it last published (0 when none is).</summary>
    bool WasUsed(Mode mode, out int level);
}
