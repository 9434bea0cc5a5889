using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The Ground level-selection scene ("GroundModeSelection"): the chosen level goes under "levelG".</summary>
public partial class GroundLevelSelection
{
    /// <summary>Number of level buttons of this scene.</summary>
    public const int LevelCount = 15;

    protected override int Levels => LevelCount;

    protected override string LockKey => Keys.GroundLevel;

    protected override ModeInfo ModeRow => ModeTable.Ground;

    protected override string LevelKey => Keys.LevelG;

    protected override void Publish() => instance = this;

    protected override void KeepPublishedLevel()
    {
        if (instance == this)
        {
            instance = new GroundLevelSelection { setCurrentLevel = setCurrentLevel };
        }
    }

    protected override void MarkChosen() => IsGroundmode = true;
}
