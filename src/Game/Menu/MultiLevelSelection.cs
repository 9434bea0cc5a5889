/*
 * Plugs the Multi Story keys, mode row and flag into the flow inherited from LevelSelection, and
 * adds buttons 16 to 20, since the base stops at 15.
 */
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The Multi Story level-selection scene ("MultiStorySelection"): the chosen level goes under "levelM".</summary>
public partial class MultiLevelSelection
{
    /// <summary>Number of level buttons of this scene.</summary>
    public const int LevelCount = 20;

    protected override int Levels => LevelCount;

    protected override string LockKey => Keys.MultiLevel;

    protected override ModeInfo ModeRow => ModeTable.MultiStory;

    protected override string LevelKey => Keys.LevelM;

    protected override void Publish() => instance = this;

    protected override void KeepPublishedLevel()
    {
        // A newer scene may already have published its own instance; the check keeps this one's
        // end from overwriting it.
        if (instance == this)
        {
            // Only the number is copied, so the ended scene's objects are not held.
            instance = new MultiLevelSelection { setCurrentLevel = setCurrentLevel };
        }
    }

    protected override void MarkChosen() => IsMultilevel = true;

    public void Level16() => PressLevel(16);

    public void Level17() => PressLevel(17);

    public void Level18() => PressLevel(18);

    public void Level19() => PressLevel(19);

    public void Level20() => PressLevel(20);
}
