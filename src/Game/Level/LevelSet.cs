using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>The fifty levels, by mode; entry n−1 of a list is level n.</summary>
public sealed record LevelSet(IReadOnlyList<LevelLayout> Ground, IReadOnlyList<LevelLayout> ParkingLot, IReadOnlyList<LevelLayout> MultiStory)
{
    public IReadOnlyList<LevelLayout> Of(Mode mode) => mode switch
    {
        Mode.Ground => Ground,
        Mode.ParkingLot => ParkingLot,
        _ => MultiStory,
    };
}
