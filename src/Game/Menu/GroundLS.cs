using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The Parking Lot level-selection scene ("ParkingLotSelection"): the chosen level goes under "levelGS".</summary>
public partial class GroundLS
{
    /// <summary>Number of level buttons of this scene.</summary>
    public const int LevelCount = 15;

    protected override int Levels => LevelCount;

    protected override string LockKey => Keys.GroundLS;

    protected override ModeInfo ModeRow => ModeTable.ParkingLot;

    protected override string LevelKey => Keys.LevelGS;

    protected override void Publish() => instance = this;

    protected override void KeepPublishedLevel()
    {
        if (instance == this)
        {
            instance = new GroundLS { setCurrentLevel = setCurrentLevel };
        }
    }

    protected override void MarkChosen() => IsGroundLS = true;
}
