/*
 * Maps a mode to the static flag and current instance of its level-selection class, reading both
 * anew on each call and keeping no state of its own.
 */
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The selection scenes' process-wide flags and published levels, read for the level events.</summary>
public sealed class SelectionRecord : ISelectionRecord
{
    /// <summary>
    /// The flag and level are read independently: with the flag set but no instance, this returns
    /// true with level 0, so true alone does not promise a usable level.
    /// </summary>
    public bool WasUsed(Mode mode, out int level)
    {
        switch (mode)
        {
            case Mode.Ground:
                level = GroundLevelSelection.instance?.setCurrentLevel ?? 0;
                return GroundLevelSelection.IsGroundmode;
            case Mode.MultiStory:
                level = MultiLevelSelection.instance?.setCurrentLevel ?? 0;
                return MultiLevelSelection.IsMultilevel;
            case Mode.ParkingLot:
                level = GroundLS.instance?.setCurrentLevel ?? 0;
                return GroundLS.IsGroundLS;
            // A mode without a case here counts as unused, with level 0.
            default:
                level = 0;
                return false;
        }
    }
}
